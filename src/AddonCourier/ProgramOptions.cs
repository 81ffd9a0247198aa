using AddonCourier.Core;
using AddonCourier.Desktop.Hosting;
using AddonCourier.Engine.IO;
using AddonCourier.Install;

namespace AddonCourier;

/// <summary>
/// The program's command line read once: the configured values with their <c>--set</c> overrides,
/// the folders, the window host's options and the app's own (<c>--tour</c>, and the windowless game-folder commands). Unknown options and bad
/// values are collected in <see cref="Problems"/>; a bad <c>app.json</c> throws <see cref="ConfigException"/>.
/// </summary>
public sealed class ProgramOptions
{
    private ProgramOptions(ConfigDocument config, AppFolders folders, HostOptions host, string? tourFolder, List<string> problems, bool listGameFolders, string? installToGame)
    {
        ListGameFolders = listGameFolders;
        InstallToGame = installToGame;
        Config = config;
        Folders = folders;
        Host = host;
        TourFolder = tourFolder;
        Problems = problems;
    }

    public ConfigDocument Config { get; }

    public AppFolders Folders { get; }

    public HostOptions Host { get; }

    /// <summary>Where <c>--tour</c> writes its pictures, or null for a normal run.</summary>
    public string? TourFolder { get; }

    public IReadOnlyList<string> Problems { get; }

    /// <summary><c>--list-game-folders</c>: print the game folders found, open no window.</summary>
    public bool ListGameFolders { get; }

    /// <summary><c>--install-to-game FOLDER</c>: install into that game folder, open no window.</summary>
    public string? InstallToGame { get; }

    public static ProgramOptions Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        // The content folder holds app.json, which names the package the other folders are kept under.
        var content = FoldersFrom(AppFolders.DefaultPackageId, args).ContentFolder;
        var config = ConfigDocument.Load(Path.Combine(content, AppSetup.ConfigFileName));
        config.CheckLimits();
        var rest = config.ApplyOverrides(args);
        ConfiguredPaths.Check(config);
        var tour = TakeOption(rest, "--tour");
        var installToGame = TakeOption(rest, GameFolderCommands.InstallOption);
        var listGameFolders = rest.Remove(GameFolderCommands.ListOption);
        var folders = FoldersFrom(config.Get<string>("packageId"), rest);
        var host = HostOptions.Parse(folders.RemainingArguments);
        host.IconPath = Path.Combine(folders.ContentFolder, config.Get<string>("content.icon"));
        host.SettingsFolder = folders.ConfigFolder;
        host.ContentFolder = folders.ContentFolder;
        host.AppId = folders.PackageId;
        var problems = host.Errors.Concat(host.Remaining.Select(a => a == GameFolderCommands.InstallOption
            ? $"{a} needs the game's com.mojang folder."
            : $"Unknown option \"{a}\".")).ToList();
        if (host.FontPath is { } font && !File.Exists(font))
        {
            problems.Add($"The font file \"{font}\" does not exist.");
        }

        if (installToGame is not null && (installToGame.Length == 0 || installToGame.StartsWith("--", StringComparison.Ordinal)))
        {
            problems.Add($"{GameFolderCommands.InstallOption} needs the game's com.mojang folder, not \"{installToGame}\".");
        }

        if (listGameFolders && installToGame is not null)
        {
            problems.Add($"{GameFolderCommands.ListOption} and {GameFolderCommands.InstallOption} do not go together.");
        }

        return new ProgramOptions(config, folders, host, tour, problems, listGameFolders, installToGame);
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
