using System.Text.RegularExpressions;
using AddonCourier.Engine.Core;

namespace AddonCourier.Platform.Native;

/// <summary>
/// The installer plugin of the desktop. <see cref="ApplyMod"/> saves the working copy into the
/// user's Downloads folder, off the main thread, and reports exactly once through the callback
/// object on the main thread. Minecraft counts as installed when the system has an application
/// for the addon's file type or the configured launcher command is on PATH. Apps are found and
/// started by their desktop id or command, never through a shell.
/// </summary>
public sealed partial class DesktopPluginMinecraft : IPluginMinecraft
{
    private static readonly TimeSpan queryTimeout = TimeSpan.FromSeconds(5);

    private readonly string downloadsFolder;
    private readonly DesktopPluginOptions options;
    private readonly IProcessLauncher launcher;
    private DeviceActivity? activity;
    private volatile IMcPluginCallback? callback;

    public DesktopPluginMinecraft(string downloadsFolder, DesktopPluginOptions? options = null, IProcessLauncher? launcher = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(downloadsFolder);
        this.downloadsFolder = downloadsFolder;
        this.options = options ?? new DesktopPluginOptions();
        this.launcher = launcher ?? new SystemProcessLauncher();
    }

    /// <summary>The save that runs now, if any (tests wait on it).</summary>
    public Task? PendingSave { get; private set; }

    public void Init(DeviceActivity activity)
    {
        ArgumentNullException.ThrowIfNull(activity);
        this.activity = activity;
    }

    public void SetCallbacks(IMcPluginCallback callback) => this.callback = callback;

    public void ApplyMod(string fullPath, string saveName, string authority)
    {
        var world = (activity ?? throw new InvalidOperationException("The installer plugin was not initialised.")).World;

        // Off the frame and tracked: a program ending mid-save cancels it and waits for its partial file to go.
        PendingSave = BackgroundWork.Run(
            world,
            cancel =>
            {
                try
                {
                    return (Saved: (string?)AddonSaver.Save(fullPath, saveName, downloadsFolder, cancel), Failure: (InstallFailure?)null);
                }
                catch (AddonSaveException ex)
                {
                    return (null, ex.Failure);
                }
            },
            finished =>
            {
                // Any other fault of the save, or the program ending, arrives here as the task's end.
                var (saved, failure) = finished.IsCompletedSuccessfully
                    ? finished.Result
                    : (null, InstallFailure.Other("The addon could not be saved: " + (finished.Exception?.GetBaseException().Message ?? "the program is ending.")));
                if (saved is not null)
                {
                    world.Log.Info($"Saved the addon as \"{saved}\"");
                }

                // The callback is read when the result is delivered: the last one registered receives it.
                Report(world, saved, failure);
            });
    }

    public bool IsMcpeInstalled()
    {
        if (!string.IsNullOrWhiteSpace(options.MinecraftLauncherCommand) && CommandLocator.Find(options.MinecraftLauncherCommand, options.SearchPath) is not null)
        {
            return true;
        }

        if (OperatingSystem.IsWindows())
        {
            return HasWindowsAssociation(options.AddonExtension);
        }

        if (OperatingSystem.IsMacOS())
        {
            return false;
        }

        return HasXdgDefaultApplication(options.AddonMimeType);
    }

    public bool IsAppInstalled(string packageName) =>
        IsValidAppName(packageName) && (FindCommand(packageName) is not null || FindDesktopEntry(packageName) is not null);

    public void OpenAppByName(string packageName)
    {
        if (!IsValidAppName(packageName))
        {
            Log($"\"{packageName}\" is not an application name.");
            return;
        }

        string? error;
        if (FindCommand(packageName) is { } command)
        {
            error = launcher.Start(command, []);
        }
        else if (FindDesktopEntry(packageName) is { } entry)
        {
            error = FindCommand("gtk-launch") is { } gtkLaunch
                ? launcher.Start(gtkLaunch, [Path.GetFileName(entry)])
                : FindCommand("gio") is { } gio
                    ? launcher.Start(gio, ["launch", entry])
                    : "neither gtk-launch nor gio is installed to start it.";
        }
        else
        {
            error = "it is not installed.";
        }

        if (error is not null)
        {
            Log($"Cannot open the application \"{packageName}\": {error}");
        }
    }

    /// <summary>
    /// Teaches the freedesktop shared MIME database of <paramref name="dataHome"/> (the user's
    /// XDG data folder) that files ending in the addon's extension are of the addon's type, so
    /// that the system's opener hands them to the application registered for it. Returns null,
    /// or why it could not.
    /// </summary>
    public string? RegisterAddonFileType(string dataHome)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataHome);
        var mimeFolder = Path.Combine(dataHome, "mime");
        var packages = Path.Combine(mimeFolder, "packages");
        var definition = $"""
            <?xml version="1.0" encoding="UTF-8"?>
            <mime-info xmlns="http://www.freedesktop.org/standards/shared-mime-info">
              <mime-type type="{options.AddonMimeType}">
                <comment>Minecraft addon</comment>
                <glob pattern="*{options.AddonExtension}"/>
              </mime-type>
            </mime-info>

            """;
        try
        {
            Directory.CreateDirectory(packages);
            var target = Path.Combine(packages, "addoncourier-addon.xml");
            var temporary = target + ".part";
            File.WriteAllText(temporary, definition);
            File.Move(temporary, target, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"Cannot write the file type into \"{packages}\": {ex.Message}";
        }

        if (FindCommand("update-mime-database") is not { } update)
        {
            return "update-mime-database is not installed.";
        }

        var result = launcher.Run(update, [mimeFolder], queryTimeout);
        return result.Succeeded ? null : $"update-mime-database failed: {result.Error}";
    }

    /// <summary>The mime type the system should know for the addon's extension.</summary>
    public string MimeTypeFor(string fileName) =>
        string.Equals(Path.GetExtension(fileName), options.AddonExtension, StringComparison.OrdinalIgnoreCase) ? options.AddonMimeType : "application/octet-stream";

    private void Report(World world, string? saved, InstallFailure? failure)
    {
        var target = callback;
        if (target is null)
        {
            world.Log.Warning(failure is null ? "The installer plugin has no callback to report the save to." : $"The installer plugin has no callback to report this error to: {failure.Message}");
            return;
        }

        if (failure is null)
        {
            target.OnSaved(saved!);
        }
        else
        {
            target.OnFailed(failure);
        }
    }

    private bool HasXdgDefaultApplication(string mimeType)
    {
        if (FindCommand("xdg-mime") is not { } xdgMime)
        {
            return false;
        }

        var result = launcher.Run(xdgMime, ["query", "default", mimeType], queryTimeout);
        return result.Succeeded && result.Output.Trim().EndsWith(".desktop", StringComparison.Ordinal);
    }

    private static bool HasWindowsAssociation(string extension) => OperatingSystem.IsWindows() && WindowsShell.HasApplicationFor(extension);

    private string? FindCommand(string name) => CommandLocator.Find(name, options.SearchPath);

    private string? FindDesktopEntry(string packageName)
    {
        foreach (var folder in options.ApplicationFolders ?? DefaultApplicationFolders())
        {
            var candidate = Path.Combine(folder, packageName + ".desktop");
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    private static IEnumerable<string> DefaultApplicationFolders()
    {
        var home = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(home))
        {
            home = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }

        yield return Path.Combine(home, "applications");
        var dirs = Environment.GetEnvironmentVariable("XDG_DATA_DIRS");
        foreach (var dir in (string.IsNullOrEmpty(dirs) ? "/usr/local/share:/usr/share" : dirs).Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            yield return Path.Combine(dir, "applications");
        }
    }

    // A package name or desktop id: no path, no option-like leading dash, nothing a program could misread.
    private static bool IsValidAppName(string name) => !string.IsNullOrEmpty(name) && AppName().IsMatch(name);

    private void Log(string line)
    {
        if (activity is { } current)
        {
            current.World.Log.Error(line);
        }
    }

    [GeneratedRegex("^[A-Za-z0-9][A-Za-z0-9._+-]*$")]
    private static partial Regex AppName();
}
