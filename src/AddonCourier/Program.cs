using AddonCourier.Ads;
using AddonCourier.Core;
using AddonCourier.Desktop.Demo;
using AddonCourier.Desktop.Hosting;
using AddonCourier.Engine.Logging;
using AddonCourier.Engine.Net;
using AddonCourier.Engine.Ui;
using AddonCourier.Scenes;

namespace AddonCourier;

/// <summary>The composition root of the program: read the command line, build the app into a window, run it.</summary>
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
            var options = ProgramOptions.Parse(args);
            if (options.Problems.Count > 0)
            {
                foreach (var problem in options.Problems)
                {
                    log.Error(problem);
                }

                return 2;
            }

            // The app is set up and its boot set opened while SDL opens the window.
            using var host = WindowHost.Create(options.Host, log, built => Build(built, options));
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

    private static void Build(WindowHost host, ProgramOptions options)
    {
        var world = host.World;
        AppSetup.Install(world, options.Config, options.Folders, AppSetup.CreateDesktopDevices(world, options.Config, options.Folders));
        host.Diagnostics.UiDumpProducer = () => UiDump.Create(world);
        AddMilestones(host);
        if (options.TourFolder is { } tour)
        {
            ScreenTour.Begin(world, tour, path => host.Diagnostics.WriteScreenshot(path));
        }

        AppSetup.Start(world);
    }

    // The moments of start-up that --print-milestones reports: the ad keys in hand (the ads
    // manager's initialisation wait starts there), the ads manager ready, the policy screen taking touches.
    private static void AddMilestones(WindowHost host)
    {
        // The ads manager lives from the boot set on; looked up only while these are printed.
        var diagnostics = host.Diagnostics;
        diagnostics.AddMilestone("ad keys ready", () => host.World.Sets.FindFirst<AdsManager>()?.AdmobConfigModel is not null);
        diagnostics.AddMilestone("ads manager ready", () => host.World.Sets.FindFirst<AdsManager>()?.IsAdmobReady == true);
        diagnostics.AddMilestone("policy screen ready", () => AppCore.Instance?.WindowsManager?.privacyPolicyScreen is { BlocksTouches: true, Alpha: >= 1 });
    }
}
