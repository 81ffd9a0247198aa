using AddonCourier.Core;
using AddonCourier.Desktop.Hosting;
using AddonCourier.Engine.IO;
using AddonCourier.Install;

namespace AddonCourier;

/// <summary>
/// The program's command line read once: the configured values with their <c>--set</c> overrides,
/// the folders, the window host's options and the app's own (<c>--tour</c>, <c>--verbose</c>, and the
/// windowless game-folder commands). <see cref="Table"/> is every option the program accepts; <c>--help</c>
/// and the manual page are written from it, and an option that is not in it is refused before
/// anything else is read. A wrong command line throws <see cref="CommandLineException"/>; a bad
/// <c>app.json</c> throws <see cref="ConfigException"/>.
/// </summary>
public sealed class ProgramOptions
{
    public const string HelpOption = "--help";
    public const string VersionOption = "--version";
    public const string ManPageOption = "--man-page";
    public const string DemoOption = "--demo";
    public const string VerboseOption = "--verbose";
    public const string TourOption = "--tour";

    /// <summary>The options that <c>Program</c> answers before anything is read (a damaged package still answers them); the parser passes over them.</summary>
    public static IReadOnlyList<string> EarlyOptions { get; } = [HelpOption, VersionOption, ManPageOption, DemoOption];

    /// <summary>Every option, in the order <c>--help</c> lists them.</summary>
    public static IReadOnlyList<ProgramOption> Table { get; } =
    [
        new(HelpOption, null, "print this list of options and exit"),
        new(VersionOption, null, "print \"AddonCourier VERSION\" and exit"),
        new(VerboseOption, null, "print every log line on the console, not only warnings and errors",
            "print every log line on the console: information to standard output, warnings and errors to standard error. Without it the console shows warnings and errors only, and leaves out the trace lines (the screens' hide steps, the ads' misses, the connection check); the log file has every line either way."),
        new("--set", "NAME=VALUE", "override one value of assets/app.json for this run (--set popupDelay=1.5)",
            "override one value of assets/app.json for this run; NAME is the value's path in the file, members joined by dots (--set popupDelay=1.5, --set vireo.testMode=false). An unknown name, a value of the wrong kind, an addon name that is not a plain file name, or a content path that leaves the content folder stops the program with a message."),
        new("--screen", "WxH", "emulate a device screen of W x H pixels",
            "emulate a device screen of W x H pixels: the window takes that size, not the one kept from the last run."),
        new("--dpi", "N", "emulate the screen's dots per inch",
            "emulate the screen's dots per inch (otherwise 96 per unit of the display's scale)."),
        new("--safe-area", "X,Y,W,H", "emulate the safe area, in pixels from the bottom-left corner"),
        new("--frames", "N", "run N frames back to back, with no idle waits, and exit"),
        new("--screenshot", "FILE", "write a PNG of the last frame before exiting"),
        new("--ui-dump", "FILE", "keep FILE up to date with the visible UI tree as JSON",
            "keep FILE up to date with the visible UI tree as JSON, rewritten whole whenever the UI changes: the frame, the window's size and each node's path, name, kind, text, rectangle in window pixels, alpha and whether it takes touches."),
        new("--font", "FILE", "draw text with this TrueType font (otherwise fontconfig's \"DejaVu Sans\")"),
        new("--hidden", null, "keep the window hidden (for measurements)"),
        new("--print-first-frame", null, "print \"first frame after N ms\" to standard error"),
        new("--print-milestones", null, "print \"NAME after N ms\" to standard error at each start-up milestone",
            "print \"NAME after N ms\" (from the start of the process) to standard error when each start-up milestone is first reached: \"ad keys ready\", \"ads manager ready\", \"policy screen ready\"."),
        new("--print-frame-stats", null, "print a summary of each frame's CPU time to standard error at exit",
            "at exit (also on SIGTERM or SIGINT), print to standard error a summary of each frame's CPU time on the main thread: count, median, 99th percentile and maximum of all frames and of the frames from the first press, and the five longest frames."),
        new(TourOption, "FOLDER", "click through every screen in both languages, save a PNG of each into FOLDER, exit"),
        new(DemoOption, null, "show the window host's own demo screen instead of the program"),
        new(GameFolderCommands.ListOption, null, "print the game folders found (folder, a tab, its label); no window"),
        new(GameFolderCommands.InstallOption, "FOLDER", "install the addon into the game's com.mojang FOLDER; no window",
            "install the packed addon into the game's com.mojang folder FOLDER without a window and print what it did. Exit status 0 when installed or already installed, 3 when FOLDER is not a game folder, 4 when the addon is refused, 5 when the folder cannot be written, 143 or 130 when SIGTERM or SIGINT stopped it."),
        new(WorldCommands.ListOption, "FOLDER", "print the worlds of the game's com.mojang FOLDER (folder, shown name, last played); no window"),
        new(WorldCommands.ActivateOption, "FOLDER WORLD", "turn the installed addon on in WORLD (its folder or shown name) of the game FOLDER; no window",
            "turn the addon, installed in the game's com.mojang folder FOLDER, on in its world WORLD (the world's folder name, or its shown name when no other world has it): its packs go on the world's behaviour and resource pack lists, whose earlier files are kept beside them the first time. Exit status as for --install-to-game, 2 when WORLD names no world or several, 6 when the world is open in Minecraft (nothing is written)."),
        new(WorldCommands.RemoveOption, "FOLDER", "take the addon out of the game's com.mojang FOLDER and all its worlds; no window",
            "take the addon out of the game's com.mojang folder FOLDER: its packs (found by uuid, whatever their folders are called) and their entries on the pack lists of every world there. Exit status as for --install-to-game, 6 when a world that names the addon is open in Minecraft (nothing is written)."),
        new(AppFolders.ContentOption, "DIR", $"read the package content from DIR (or ${AppFolders.ContentVariable})"),
        new(AppFolders.DataOption, "DIR", $"keep the addon's working copy in DIR (or ${AppFolders.DataVariable})"),
        new(AppFolders.ConfigOption, "DIR", $"keep settings.json in DIR (or ${AppFolders.ConfigVariable})"),
        new(AppFolders.DownloadsOption, "DIR", $"save manual installs into DIR (or ${AppFolders.DownloadsVariable})"),
        new(AppFolders.LogOption, "DIR", $"write the log files into DIR (or ${AppFolders.LogVariable})"),
        new(ManPageOption, null, "print the manual page (roff, for man) and exit"),
    ];

    private ProgramOptions(ConfigDocument config, AppFolders folders, HostOptions host, string? tourFolder, bool listGameFolders, string? installToGame, WorldCommand? worldCommand)
    {
        ListGameFolders = listGameFolders;
        InstallToGame = installToGame;
        WorldCommand = worldCommand;
        Config = config;
        Folders = folders;
        Host = host;
        TourFolder = tourFolder;
    }

    public ConfigDocument Config { get; }

    public AppFolders Folders { get; }

    public HostOptions Host { get; }

    /// <summary>Where <c>--tour</c> writes its pictures, or null for a normal run.</summary>
    public string? TourFolder { get; }

    /// <summary><c>--list-game-folders</c>: print the game folders found, open no window.</summary>
    public bool ListGameFolders { get; }

    /// <summary><c>--install-to-game FOLDER</c>: install into that game folder, open no window.</summary>
    public string? InstallToGame { get; }

    /// <summary><c>--list-worlds</c>, <c>--activate-in-world</c> or <c>--remove-from-game</c>: the world command to run instead of a window.</summary>
    public WorldCommand? WorldCommand { get; }

    /// <summary>Whether the options name a command that runs without a window.</summary>
    public bool IsWindowless => ListGameFolders || InstallToGame is not null || WorldCommand is not null;

    /// <summary>The option of <see cref="Table"/> named <paramref name="name"/>, or null.</summary>
    public static ProgramOption? Find(string name) => Table.FirstOrDefault(o => o.Name == name);

    /// <summary>
    /// Checks the command line against <see cref="Table"/> alone: every argument a known option,
    /// each value given. Returns the mistakes, none for a command line the parser may read.
    /// </summary>
    public static List<string> Check(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var mistakes = new List<string>();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            var equals = arg.StartsWith("--", StringComparison.Ordinal) ? arg.IndexOf('=', StringComparison.Ordinal) : -1;
            var name = equals > 0 ? arg[..equals] : arg;
            if (Find(name) is not { } option)
            {
                mistakes.Add($"Unknown option \"{name}\".");
                continue;
            }

            if (option.Value is null)
            {
                if (equals > 0)
                {
                    mistakes.Add($"The option {name} takes no value.");
                }

                continue;
            }

            for (var taken = 0; taken < option.ValueCount; taken++)
            {
                var value = taken == 0 && equals > 0 ? arg[(equals + 1)..] : i + 1 < args.Count ? args[++i] : null;
                if (string.IsNullOrEmpty(value))
                {
                    mistakes.Add($"The option {name} needs {(option.ValueCount == 1 ? "a value" : "its values")}: {option.Usage}.");
                    break;
                }
            }
        }

        return mistakes;
    }

    /// <exception cref="CommandLineException">An unknown option, a missing or wrong value.</exception>
    /// <exception cref="ConfigException">The package's app.json cannot be used.</exception>
    public static ProgramOptions Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var mistakes = Check(args);
        if (mistakes.Count > 0)
        {
            throw new CommandLineException(mistakes);
        }

        // The content folder holds app.json, which names the package the other folders are kept under.
        var content = FoldersFrom(AppFolders.DefaultPackageId, args).ContentFolder;
        var config = ConfigDocument.Load(Path.Combine(content, AppSetup.ConfigFileName));
        config.CheckLimits();

        // What the package's own file gets wrong is the package's fault; what --set brings in is the command line's.
        ConfiguredPaths.Check(config);
        List<string> rest;
        try
        {
            rest = config.ApplyOverrides(args);
            ConfiguredPaths.Check(config);
        }
        catch (ConfigException ex)
        {
            throw new CommandLineException(ex.Message, ex);
        }

        var tour = TakeOption(rest, TourOption);
        var installToGame = TakeOption(rest, GameFolderCommands.InstallOption);
        var listGameFolders = rest.Remove(GameFolderCommands.ListOption);
        var worldCommands = new[]
        {
            TakeOption(rest, WorldCommands.ListOption) is { } listed ? new WorldCommand(WorldCommands.ListOption, listed, null) : null,
            TakeOption(rest, WorldCommands.ActivateOption, out var world) is { } activated ? new WorldCommand(WorldCommands.ActivateOption, activated, world) : null,
            TakeOption(rest, WorldCommands.RemoveOption) is { } removed ? new WorldCommand(WorldCommands.RemoveOption, removed, null) : null,
        }.OfType<WorldCommand>().ToList();
        rest.Remove(VerboseOption);
        rest.RemoveAll(a => EarlyOptions.Contains(a));
        var folders = FoldersFrom(config.Get<string>("packageId"), rest);
        var host = HostOptions.Parse(folders.RemainingArguments);
        host.IconPath = Path.Combine(folders.ContentFolder, config.Get<string>("content.icon"));
        host.SettingsFolder = folders.ConfigFolder;
        host.ContentFolder = folders.ContentFolder;
        host.AppId = folders.PackageId;

        // Anything left is an option of the table that no reader took: a fault of this program, said as plainly.
        var problems = host.Errors.Concat(host.Remaining.Select(a => $"The option \"{a}\" is not read by this build.")).ToList();
        if (host.FontPath is { } font && !File.Exists(font))
        {
            problems.Add($"The font file \"{font}\" does not exist.");
        }

        if (installToGame is not null && installToGame.StartsWith("--", StringComparison.Ordinal))
        {
            problems.Add($"{GameFolderCommands.InstallOption} needs the game's com.mojang folder, not \"{installToGame}\".");
        }

        var windowless = worldCommands.Select(c => c.Option).Concat(listGameFolders ? [GameFolderCommands.ListOption] : []).Concat(installToGame is null ? [] : [GameFolderCommands.InstallOption]).ToList();
        if (windowless.Count > 1)
        {
            problems.Add($"{string.Join(" and ", windowless)} do not go together.");
        }

        if (problems.Count > 0)
        {
            throw new CommandLineException(problems);
        }

        return new ProgramOptions(config, folders, host, tour, listGameFolders, installToGame, worldCommands.FirstOrDefault());
    }

    // A folder option without its path is a bad value like any other: a message, not a crash.
    private static AppFolders FoldersFrom(string packageId, IReadOnlyList<string> args)
    {
        try
        {
            return AppFolders.FromEnvironment(packageId, args);
        }
        catch (ArgumentException ex)
        {
            throw new ConfigException(ex.Message.Replace($" (Parameter '{ex.ParamName}')", string.Empty, StringComparison.Ordinal), ex);
        }
    }

    /// <summary>Removes "--name value second" (or "--name=value second") from <paramref name="args"/> and returns both values.</summary>
    private static string? TakeOption(List<string> args, string name, out string? second)
    {
        second = null;
        var index = args.FindIndex(a => a == name || a.StartsWith(name + "=", StringComparison.Ordinal));
        var first = TakeOption(args, name);
        if (first is not null && index >= 0 && index < args.Count)
        {
            second = args[index];
            args.RemoveAt(index);
        }

        return first;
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
