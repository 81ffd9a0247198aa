using AddonCourier.Core;
using AddonCourier.Desktop.Hosting;
using AddonCourier.Engine.IO;

namespace AddonCourier;

/// <summary>
/// The program's command line read once: the configured values with their <c>--set</c> overrides,
/// the folders, the window host's options and the app's own (<c>--tour</c>). Unknown options and bad
/// values are collected in <see cref="Problems"/>; a bad <c>app.json</c> throws <see cref="ConfigException"/>.
/// </summary>
public sealed class ProgramOptions
{
    private ProgramOptions(ConfigDocument config, AppFolders folders, HostOptions host, string? tourFolder, List<string> problems)
    {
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

    public static ProgramOptions Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        // The content folder holds app.json, which names the package the other folders are kept under.
        var content = AppFolders.FromEnvironment(AppFolders.DefaultPackageId, args).ContentFolder;
        var config = ConfigDocument.Load(Path.Combine(content, AppSetup.ConfigFileName));
        var rest = config.ApplyOverrides(args);
        ConfiguredPaths.Check(config);
        var tour = TakeOption(rest, "--tour");
        var folders = AppFolders.FromEnvironment(config.Get<string>("packageId"), rest);
        var host = HostOptions.Parse(folders.RemainingArguments);
        host.IconPath = Path.Combine(folders.ContentFolder, config.Get<string>("content.icon"));
        var problems = host.Errors.Concat(host.Remaining.Select(a => $"Unknown option \"{a}\".")).ToList();
        if (host.FontPath is { } font && !File.Exists(font))
        {
            problems.Add($"The font file \"{font}\" does not exist.");
        }

        return new ProgramOptions(config, folders, host, tour, problems);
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
