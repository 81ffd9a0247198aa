using System.Collections;

namespace AddonCourier.Engine.IO;

/// <summary>
/// The folders the program reads and writes: the package content folder (read-only content shipped
/// beside the executable), the data folder, the config folder and the user's Downloads folder, plus
/// the package identifier under which the per-user folders live, and the folder of the log files.
/// Every folder can be redirected by
/// a command-line option or an environment variable, so tests and second copies never touch the
/// user's real folders.
/// </summary>
public sealed class AppFolders
{
    public const string DefaultPackageId = "com.addoncourier.app";

    public const string ContentOption = "--content-dir";
    public const string DataOption = "--data-dir";
    public const string ConfigOption = "--config-dir";
    public const string DownloadsOption = "--downloads-dir";
    public const string LogOption = "--log-dir";

    public const string ContentVariable = "ADDONCOURIER_CONTENT_DIR";
    public const string DataVariable = "ADDONCOURIER_DATA_DIR";
    public const string ConfigVariable = "ADDONCOURIER_CONFIG_DIR";
    public const string DownloadsVariable = "ADDONCOURIER_DOWNLOADS_DIR";
    public const string LogVariable = "ADDONCOURIER_LOG_DIR";

    public AppFolders(string packageId, string contentFolder, string dataFolder, string configFolder, string downloadsFolder, IReadOnlyList<string>? remainingArguments = null, string? logFolder = null)
    {
        CheckPackageId(packageId);
        ArgumentException.ThrowIfNullOrEmpty(contentFolder);
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        ArgumentException.ThrowIfNullOrEmpty(configFolder);
        ArgumentException.ThrowIfNullOrEmpty(downloadsFolder);
        PackageId = packageId;
        ContentFolder = contentFolder;
        DataFolder = dataFolder;
        ConfigFolder = configFolder;
        DownloadsFolder = downloadsFolder;
        LogFolder = logFolder ?? Path.Combine(dataFolder, "logs");
        RemainingArguments = remainingArguments ?? [];
    }

    /// <summary>The package identifier, e.g. "com.addoncourier.app".</summary>
    public string PackageId { get; }

    /// <summary>Read-only content shipped with the program ("assets" beside the executable).</summary>
    public string ContentFolder { get; }

    /// <summary>The program's own per-user data.</summary>
    public string DataFolder { get; }

    /// <summary>Where the settings store keeps its file.</summary>
    public string ConfigFolder { get; }

    /// <summary>The user's Downloads folder, where saved files are meant to be found.</summary>
    public string DownloadsFolder { get; }

    /// <summary>Where the log files of the last runs are kept.</summary>
    public string LogFolder { get; }

    /// <summary>The command-line arguments that were not folder options, in their order.</summary>
    public IReadOnlyList<string> RemainingArguments { get; }

    /// <summary>
    /// Works the folders out from the command line and the environment only (the current process
    /// environment when <paramref name="env"/> is null). Options win over variables, variables over
    /// the platform's usual places. Options are <c>--content-dir PATH</c> or <c>--content-dir=PATH</c>.
    /// </summary>
    public static AppFolders FromEnvironment(string packageId, IReadOnlyList<string> args, IDictionary? env = null) =>
        FromEnvironment(packageId, args, env ?? Environment.GetEnvironmentVariables(), CurrentOs, AppContext.BaseDirectory, OperatingSystem.IsWindows() ? KnownFolders.Downloads : null);

    /// <summary>
    /// The same, with the platform and the executable's folder given, and on Windows what the system
    /// names as the Downloads known folder (<paramref name="windowsDownloads"/>; null, or a null
    /// answer, falls back to Downloads in the user's profile).
    /// </summary>
    public static AppFolders FromEnvironment(string packageId, IReadOnlyList<string> args, IDictionary env, HostOs os, string baseDirectory, Func<string?>? windowsDownloads = null)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(env);
        CheckPackageId(packageId);

        var options = new Dictionary<string, string>(StringComparer.Ordinal);
        var rest = new List<string>();
        string[] known = [ContentOption, DataOption, ConfigOption, DownloadsOption, LogOption];
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            var name = known.FirstOrDefault(k => arg == k || arg.StartsWith(k + "=", StringComparison.Ordinal));
            if (name is null)
            {
                rest.Add(arg);
                continue;
            }

            string? value = arg.Length > name.Length ? arg[(name.Length + 1)..] : (i + 1 < args.Count ? args[++i] : null);
            if (string.IsNullOrEmpty(value))
            {
                throw new ArgumentException($"{name} needs a folder path.", nameof(args));
            }

            options[name] = value;
        }

        // A redirected folder may be given relative to the working folder.
        string? Pick(string option, string variable)
        {
            var given = options.TryGetValue(option, out var fromArgs) ? fromArgs : NonEmpty(Read(env, variable));
            return given is null ? null : Path.TrimEndingDirectorySeparator(Path.GetFullPath(given));
        }

        var home = Home(env, os);
        var content = Pick(ContentOption, ContentVariable) ?? DefaultContent(os, baseDirectory);
        var data = Pick(DataOption, DataVariable) ?? Path.Combine(DataBase(env, os, home), packageId);
        var config = Pick(ConfigOption, ConfigVariable) ?? Path.Combine(ConfigBase(env, os, home), packageId);
        var downloads = Pick(DownloadsOption, DownloadsVariable)
            ?? (os == HostOs.Windows ? NonEmpty(windowsDownloads?.Invoke()) : null)
            ?? Downloads(env, os, home);
        var log = Pick(LogOption, LogVariable) ?? LogBase(env, os, home);
        return new AppFolders(packageId, content, data, config, downloads, rest, log);
    }

    /// <summary>
    /// "assets" beside the executable; in a macOS application bundle, where the executable lies in
    /// Contents/MacOS, the bundle keeps its content in Contents/Resources instead.
    /// </summary>
    private static string DefaultContent(HostOs os, string baseDirectory)
    {
        var folder = new DirectoryInfo(Path.TrimEndingDirectorySeparator(baseDirectory));
        if (os == HostOs.MacOS && folder.Name == "MacOS" && folder.Parent is { Name: "Contents" } contents)
        {
            return Path.Combine(contents.FullName, "Resources", "assets");
        }

        return Path.Combine(baseDirectory, "assets");
    }

    public static HostOs CurrentOs =>
        OperatingSystem.IsWindows() ? HostOs.Windows : OperatingSystem.IsMacOS() ? HostOs.MacOS : HostOs.Linux;

    /// <summary>
    /// Whether <paramref name="packageId"/> is a reverse-DNS-like id (com.example.addon): two or more
    /// parts joined by dots, each an ASCII letter followed by ASCII letters, digits, '_' or '-', at
    /// most 150 characters in all. Such an id is one plain folder name on every system.
    /// </summary>
    public static bool IsValidPackageId(string? packageId)
    {
        if (string.IsNullOrEmpty(packageId) || packageId.Length > 150)
        {
            return false;
        }

        var parts = 0;
        foreach (var part in packageId.Split('.'))
        {
            if (part.Length == 0 || !char.IsAsciiLetter(part[0]))
            {
                return false;
            }

            foreach (var c in part)
            {
                if (!char.IsAsciiLetterOrDigit(c) && c is not ('_' or '-'))
                {
                    return false;
                }
            }

            parts++;
        }

        return parts >= 2;
    }

    private static void CheckPackageId(string packageId)
    {
        // It becomes a folder name, so it must stay one plain path segment.
        ArgumentException.ThrowIfNullOrWhiteSpace(packageId);
        if (!IsValidPackageId(packageId))
        {
            throw new ArgumentException($"\"{packageId}\" is not a valid package identifier.", nameof(packageId));
        }
    }

    private static string Home(IDictionary env, HostOs os) =>
        NonEmpty(Read(env, os == HostOs.Windows ? "USERPROFILE" : "HOME"))
        ?? NonEmpty(Read(env, "HOME"))
        ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    private static string DataBase(IDictionary env, HostOs os, string home) => os switch
    {
        HostOs.Windows => NonEmpty(Read(env, "LOCALAPPDATA")) ?? Path.Combine(home, "AppData", "Local"),
        HostOs.MacOS => Path.Combine(home, "Library", "Application Support"),
        _ => XdgAbsolute(Read(env, "XDG_DATA_HOME")) ?? Path.Combine(home, ".local", "share"),
    };

    private static string ConfigBase(IDictionary env, HostOs os, string home) => os switch
    {
        HostOs.Windows => NonEmpty(Read(env, "APPDATA")) ?? Path.Combine(home, "AppData", "Roaming"),
        HostOs.MacOS => Path.Combine(home, "Library", "Preferences"),
        _ => XdgAbsolute(Read(env, "XDG_CONFIG_HOME")) ?? Path.Combine(home, ".config"),
    };

    // Logs are state, not data: each system's own place for them, named after the program rather than the package.
    private static string LogBase(IDictionary env, HostOs os, string home) => os switch
    {
        HostOs.Windows => Path.Combine(NonEmpty(Read(env, "LOCALAPPDATA")) ?? Path.Combine(home, "AppData", "Local"), "AddonCourier", "logs"),
        HostOs.MacOS => Path.Combine(home, "Library", "Logs", "AddonCourier"),
        _ => Path.Combine(XdgAbsolute(Read(env, "XDG_STATE_HOME")) ?? Path.Combine(home, ".local", "state"), "addoncourier"),
    };

    private static string Downloads(IDictionary env, HostOs os, string home)
    {
        if (os != HostOs.Linux)
        {
            return Path.Combine(home, "Downloads");
        }

        var fromEnv = XdgAbsolute(ExpandHome(Read(env, "XDG_DOWNLOAD_DIR"), home));
        if (fromEnv is not null)
        {
            return fromEnv;
        }

        var userDirs = Path.Combine(XdgAbsolute(Read(env, "XDG_CONFIG_HOME")) ?? Path.Combine(home, ".config"), "user-dirs.dirs");
        return XdgAbsolute(ExpandHome(ReadUserDirsDownload(userDirs), home)) ?? Path.Combine(home, "Downloads");
    }

    /// <summary>The value of the XDG_DOWNLOAD_DIR line of a user-dirs.dirs file, unquoted, or null.</summary>
    internal static string? ReadUserDirsDownload(string file)
    {
        string[] lines;
        try
        {
            if (!File.Exists(file))
            {
                return null;
            }

            lines = File.ReadAllLines(file);
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }

        foreach (var raw in lines)
        {
            var line = raw.Trim();
            if (!line.StartsWith("XDG_DOWNLOAD_DIR=", StringComparison.Ordinal))
            {
                continue;
            }

            var value = line["XDG_DOWNLOAD_DIR=".Length..].Trim();
            if (value.Length >= 2 && value[0] == '"' && value[^1] == '"')
            {
                value = value[1..^1];
            }

            return value;
        }

        return null;
    }

    private static string? ExpandHome(string? value, string home)
    {
        if (string.IsNullOrEmpty(value))
        {
            return null;
        }

        // The file only ever uses $HOME (or ${HOME}) at the start; nothing else is expanded.
        foreach (var token in new[] { "${HOME}", "$HOME" })
        {
            if (value.StartsWith(token, StringComparison.Ordinal))
            {
                return home + value[token.Length..];
            }
        }

        return value;
    }

    // XDG values that are not absolute paths are to be ignored.
    private static string? XdgAbsolute(string? value) => !string.IsNullOrEmpty(value) && Path.IsPathRooted(value) ? value : null;

    private static string? Read(IDictionary env, string name) => env.Contains(name) ? env[name] as string : null;

    private static string? NonEmpty(string? value) => string.IsNullOrEmpty(value) ? null : value;
}
