using AddonCourier.Ads;
using AddonCourier.Core;
using AddonCourier.Desktop;
using AddonCourier.Desktop.Hosting;
using AddonCourier.Engine.IO;
using AddonCourier.Engine.Logging;
using AddonCourier.Engine.Net;
using AddonCourier.Engine.Ui;
using AddonCourier.Scenes;

namespace AddonCourier;

public static class Program
{
    public static int Main(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (args.Contains("--version"))
        {
            Console.Out.WriteLine(AppVersion.Line);
            return 0;
        }

        if (args.Contains("--demo"))
        {
            return DemoProgram.Run(args.Where(a => a != "--demo").ToArray());
        }

        var log = new Logger(new ConsoleLogSink());
        try
        {
            // The content folder holds app.json, which names the package the other folders are kept under.
            var content = AppFolders.FromEnvironment(AppFolders.DefaultPackageId, args).ContentFolder;
            var config = ConfigDocument.Load(Path.Combine(content, AppSetup.ConfigFileName));
            var rest = config.ApplyOverrides(args);
            var tour = TakeOption(rest, "--tour");
            var folders = AppFolders.FromEnvironment(config.Get<string>("packageId"), rest);
            var options = HostOptions.Parse(folders.RemainingArguments);
            options.IconPath = Path.Combine(folders.ContentFolder, config.Get<string>("content.icon"));
            var problems = options.Errors.Concat(options.Remaining.Select(a => $"Unknown option \"{a}\".")).ToList();
            if (problems.Count > 0)
            {
                problems.ForEach(log.Error);
                return 2;
            }

            // The app is set up and its boot set opened while SDL opens the window.
            using var host = WindowHost.Create(options, log, built =>
            {
                var world = built.World;
                AppSetup.Install(world, config, folders, AppSetup.CreateDesktopDevices(world, config, folders));
                built.UiDumpProducer = () => UiDump.Create(world);
                AddMilestones(built);
                if (tour is not null)
                {
                    ScreenTour.Begin(world, tour, path => built.WriteScreenshot(path));
                }

                AppSetup.Start(world);
            });
            if (host is null)
            {
                return 1;
            }

            var exitCode = host.Run();
            host.World.GetService<HttpService>()?.Dispose();
            return exitCode;
        }
        catch (ConfigException ex)
        {
            log.Error(ex.Message);
            return 2;
        }
    }

    // The moments of start-up that --print-milestones reports: the ad keys in hand (the ads
    // manager's initialisation wait starts there), the ads manager ready, the policy screen taking touches.
    private static void AddMilestones(WindowHost host)
    {
        // The ads manager lives from the boot set on; looked up only while these are printed.
        host.AddMilestone("ad keys ready", () => host.World.Sets.FindFirst<AdsManager>()?.AdmobConfigModel is not null);
        host.AddMilestone("ads manager ready", () => host.World.Sets.FindFirst<AdsManager>()?.IsAdmobReady == true);
        host.AddMilestone("policy screen ready", () => AppCore.Instance?.WindowsManager?.privacyPolicyScreen is { BlocksTouches: true, Alpha: >= 1 });
    }

    /// <summary>Removes "--name value" (or "--name=value") from <paramref name="args"/> and returns the value.</summary>
    private static string? TakeOption(List<string> args, string name)
    {
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] == name && i + 1 < args.Count)
            {
                var value = args[i + 1];
                args.RemoveRange(i, 2);
                return value;
            }

            if (args[i].StartsWith(name + "=", StringComparison.Ordinal))
            {
                var value = args[i][(name.Length + 1)..];
                args.RemoveAt(i);
                return value;
            }
        }

        return null;
    }
}
