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

            using var host = WindowHost.Create(options, log);
            if (host is null)
            {
                return 1;
            }

            var world = host.World;
            AppSetup.Install(world, config, folders, AppSetup.CreateDesktopDevices(world, config, folders));
            host.UiDumpProducer = () => UiDump.Create(world);
            if (tour is not null)
            {
                ScreenTour.Begin(world, tour, path => host.WriteScreenshot(path));
            }

            AppSetup.Start(world);
            var exitCode = host.Run();
            world.GetService<HttpService>()?.Dispose();
            return exitCode;
        }
        catch (ConfigException ex)
        {
            log.Error(ex.Message);
            return 2;
        }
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
