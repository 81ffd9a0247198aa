using AddonCourier.Ads;
using AddonCourier.Core;
using AddonCourier.Desktop.Demo;
using AddonCourier.Desktop.Devices;
using AddonCourier.Desktop.Hosting;
using AddonCourier.Engine.IO;
using AddonCourier.Engine.Logging;
using AddonCourier.Engine.Net;
using AddonCourier.Engine.Ui;
using AddonCourier.Install;
using AddonCourier.Scenes;

namespace AddonCourier;

/// <summary>The composition root of the program: read the command line, build the app into a window, run it.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (args.Contains(ProgramOptions.VersionOption))
        {
            Console.Out.WriteLine(AppVersion.Line);
            return 0;
        }

        // A mistake on the command line is the caller's, at a terminal: no box to click away.
        var mistakes = ProgramOptions.Check(args);
        if (mistakes.Count > 0)
        {
            return CommandLineMistake(null, mistakes);
        }

        var logFolder = AppFolders.FromEnvironment(AppFolders.DefaultPackageId, args).LogFolder;
        if (args.Contains(ProgramOptions.HelpOption))
        {
            CommandLineHelp.WriteHelp(Console.Out, logFolder);
            return 0;
        }

        if (args.Contains(ProgramOptions.ManPageOption))
        {
            CommandLineHelp.WriteManPage(Console.Out);
            return 0;
        }

        // The windowless commands for scripts leave the log files of the window's runs as they are.
        string? logProblem = null;
        using var file = Windowless(args) ? null : FileLogSink.Open(logFolder, AppVersion.Line, out logProblem);
        var console = args.Contains(ProgramOptions.VerboseOption) ? new ConsoleLogSink() : new ConsoleLogSink(LogLevel.Warning, TraceLines.Prefixes);
        var log = file is null ? new Logger(console) : new Logger(console, file);
        if (logProblem is not null)
        {
            log.Warning(logProblem);
        }

        // A crash still leaves its lines, and its exception, in the file (the runtime prints it on the console itself).
        AppDomain.CurrentDomain.UnhandledException += (_, e) => file?.Write(LogLevel.Error, e.ExceptionObject.ToString() ?? "An unhandled exception.");

        if (args.Contains(ProgramOptions.DemoOption))
        {
            return DemoProgram.Run(args.Where(a => a != ProgramOptions.DemoOption).ToArray(), log);
        }

        try
        {
            var options = ProgramOptions.Parse(args);

            // Windowless commands for scripts and support: their messages go to the terminal only.
            if (options.WorldCommand is not null)
            {
                return WorldCommands.Run(options, Console.Out, Console.Error);
            }

            if (options.IsWindowless)
            {
                return GameFolderCommands.Run(options, Console.Out, Console.Error);
            }

            // The app is set up and its boot set opened while SDL opens the window; the lines of a
            // window that cannot open are kept for the message box.
            var opening = new MemoryLogSink();
            log.AddSink(opening);
            using var host = WindowHost.Create(options.Host, log, built => Build(built, options));
            log.RemoveSink(opening);
            if (host is null)
            {
                // A loop, not LINQ: in the native build each operator over the entry type is code of its own.
                var errors = new List<string>();
                foreach (var entry in opening.Entries)
                {
                    if (entry.Level == LogLevel.Error)
                    {
                        errors.Add(entry.Text);
                    }
                }

                ShowStopMessage(errors);
                return 1;
            }

            if (host.Font is null)
            {
                // Boxes in place of letters would leave the user nothing to read.
                return Stop(log, [host.FontProblem], 2);
            }

            var exitCode = host.Run();
            host.World.GetService<HttpService>()?.Dispose();
            return exitCode;
        }
        catch (CommandLineException ex)
        {
            return CommandLineMistake(log, ex.Mistakes);
        }
        catch (ConfigException ex)
        {
            return Stop(log, [ex.Message], 2);
        }
    }

    private static bool Windowless(string[] args) =>
        args.Any(a => windowlessOptions.Any(o => a == o || a.StartsWith(o + "=", StringComparison.Ordinal)));

    private static readonly string[] windowlessOptions =
        [GameFolderCommands.ListOption, GameFolderCommands.InstallOption, WorldCommands.ListOption, WorldCommands.ActivateOption, WorldCommands.RemoveOption];

    /// <summary>Says what is wrong with the command line, and how to see the options, on standard error only.</summary>
    private static int CommandLineMistake(Logger? log, IReadOnlyList<string> mistakes)
    {
        foreach (var mistake in mistakes)
        {
            if (log is null)
            {
                Console.Error.WriteLine(mistake);
            }
            else
            {
                log.Error(mistake);
            }
        }

        Console.Error.WriteLine(CommandLineHelp.Hint);
        return 2;
    }

    /// <summary>Reports why the program stops, on standard error and in a message box, and returns the exit code.</summary>
    private static int Stop(Logger log, IReadOnlyList<string> lines, int exitCode)
    {
        foreach (var line in lines)
        {
            log.Error(line);
        }

        ShowStopMessage(lines);
        return exitCode;
    }

    private static void ShowStopMessage(IEnumerable<string> lines)
    {
        var text = string.Join('\n', lines);
        if (text.Length > 0)
        {
            StopMessageBox.Show("AddonCourier", text);
        }
    }

    private static void Build(WindowWorld host, ProgramOptions options)
    {
        var world = host.World;
        // The tour's pictures are compared picture by picture between builds: its ads are always the same.
        var random = options.TourFolder is null ? null : new Random(ScreenTour.AdSeed);
        AppSetup.Install(world, options.Config, options.Folders, AppSetup.CreateDesktopDevices(world, options.Config, options.Folders, random));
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
    private static void AddMilestones(WindowWorld host)
    {
        // The ads manager lives from the boot set on; looked up only while these are printed.
        var diagnostics = host.Diagnostics;
        diagnostics.AddMilestone("ad keys ready", () => host.World.Sets.FindFirst<AdsManager>()?.AdmobConfigModel is not null);
        diagnostics.AddMilestone("ads manager ready", () => host.World.Sets.FindFirst<AdsManager>()?.IsAdmobReady == true);
        diagnostics.AddMilestone("policy screen ready", () => AppCore.Instance?.WindowsManager?.privacyPolicyScreen is { BlocksTouches: true, Alpha: >= 1 });
    }
}
