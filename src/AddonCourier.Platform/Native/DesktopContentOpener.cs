using System.ComponentModel;
using System.Diagnostics;

namespace AddonCourier.Platform.Native;

/// <summary>
/// Opens a file with the system's default application: <c>xdg-open</c> on Linux and <c>open</c> on
/// macOS, with the path as their one argument, or the shell association on Windows. It never waits
/// for the opened program; a launch that fails, or an opener that reports that no application took
/// the file, is logged as an error on the main thread and reported to the caller's refusal handler.
/// </summary>
public sealed class DesktopContentOpener : IContentOpener
{
    private readonly IProcessLauncher launcher;
    private readonly string? openCommand;

    /// <param name="launcher">Starts the opener program; the system's by default.</param>
    /// <param name="openCommand">The opener program to run with the path; the platform's usual one when null.</param>
    public DesktopContentOpener(IProcessLauncher? launcher = null, string? openCommand = null)
    {
        this.launcher = launcher ?? new SystemProcessLauncher();
        this.openCommand = openCommand;
    }

    public void OpenContent(DeviceActivity activity, string filePath) => OpenContent(activity, filePath, _ => { });

    public void OpenContent(DeviceActivity activity, string filePath, Action<string> refused)
    {
        ArgumentNullException.ThrowIfNull(activity);
        ArgumentNullException.ThrowIfNull(refused);
        var log = activity.World.Log;
        var mainThread = activity.World.MainThread;
        void Refuse(string reason) => mainThread.Post(() => refused(reason));
        if (string.IsNullOrEmpty(filePath))
        {
            log.Error("There is no file to open.");
            Refuse("there is no file to open.");
            return;
        }

        if (openCommand is null && OperatingSystem.IsWindows())
        {
            OpenWithAssociation(activity, filePath, Refuse);
            return;
        }

        var command = openCommand ?? (OperatingSystem.IsMacOS() ? "open" : "xdg-open");
        var error = launcher.Start(command, [filePath], code =>
        {
            if (code != 0)
            {
                var reason = Describe(command, code);
                mainThread.Post(() => log.Error($"No application could open \"{filePath}\": {reason}"));
                Refuse(reason);
            }
        });
        if (error is not null)
        {
            log.Error($"Cannot open \"{filePath}\": {error}");
            Refuse(error);
        }
    }

    private static string Describe(string command, int code) => Path.GetFileName(command) == "xdg-open"
        ? code switch
        {
            2 => "the file was not found.",
            3 => "a tool that xdg-open needs is missing.",
            4 => "no application takes this kind of file, or it failed to start.",
            _ => $"xdg-open ended with code {code}.",
        }
        : $"{command} ended with code {code}.";

    private static void OpenWithAssociation(DeviceActivity activity, string filePath, Action<string> refuse)
    {
        try
        {
            // The shell association is how Windows opens a document (ShellExecuteEx, with the file as
            // its one argument, no command interpreter reading it); the path in Windows' own form.
            using var process = Process.Start(new ProcessStartInfo(Path.GetFullPath(filePath)) { UseShellExecute = true });
        }
        catch (Win32Exception ex)
        {
            activity.World.Log.Error($"No application could open \"{filePath}\": {ex.Message}");
            refuse(ex.Message);
        }
        catch (InvalidOperationException ex)
        {
            activity.World.Log.Error($"Cannot open \"{filePath}\": {ex.Message}");
            refuse(ex.Message);
        }
    }
}
