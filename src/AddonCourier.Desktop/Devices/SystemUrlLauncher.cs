using System.ComponentModel;
using System.Diagnostics;
using AddonCourier.Engine.Devices;
using AddonCourier.Engine.Logging;

namespace AddonCourier.Desktop.Devices;

/// <summary>
/// Opens web and mail addresses, and folders, with the system's opener. Only http, https and mailto
/// addresses and existing folders are opened; the address goes to the opener as one argument,
/// never through a shell, and the launcher does not wait for the opener to finish.
/// </summary>
public sealed class SystemUrlLauncher : IUrlLauncher
{
    private static readonly string[] allowedSchemes = ["http", "https", "mailto"];

    private readonly Logger log;
    private readonly string? opener;

    /// <param name="log">Where refusals and failures are reported.</param>
    /// <param name="opener">The program given the address; null for the system's own (xdg-open, open, or the Windows shell).</param>
    public SystemUrlLauncher(Logger log, string? opener = null)
    {
        this.log = log;
        this.opener = opener;
    }

    /// <summary>True when the address is an absolute http, https or mailto address.</summary>
    public static bool IsAllowed(string? address)
    {
        if (string.IsNullOrWhiteSpace(address) || address.Any(char.IsControl)
            || !Uri.TryCreate(address, UriKind.Absolute, out var uri) || !allowedSchemes.Contains(uri.Scheme))
        {
            return false;
        }

        return uri.Scheme == "mailto" || !string.IsNullOrEmpty(uri.Host);
    }

    public bool Open(string address)
    {
        if (!IsAllowed(address))
        {
            log.Error($"Refused to open \"{address}\": only http, https and mailto addresses are opened");
            return false;
        }

        return Start(address);
    }

    /// <summary>Shows an existing folder, given by its full path, with the same opener and no shell.</summary>
    public bool OpenFolder(string folder)
    {
        if (string.IsNullOrWhiteSpace(folder) || folder.Any(char.IsControl) || !Path.IsPathFullyQualified(folder) || !Directory.Exists(folder))
        {
            log.Error($"Refused to open the folder \"{folder}\": it is not an existing folder");
            return false;
        }

        return Start(Path.GetFullPath(folder));
    }

    private bool Start(string argument)
    {
        try
        {
            using var process = Process.Start(StartInfo(argument));
            return true;
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log.Error($"Could not open \"{argument}\": {ex.Message}");
            return false;
        }
    }

    private ProcessStartInfo StartInfo(string address)
    {
        if (opener is null && OperatingSystem.IsWindows())
        {
            // The shell opens the address itself; no cmd.exe in between.
            return new ProcessStartInfo(address) { UseShellExecute = true };
        }

        var program = opener ?? (OperatingSystem.IsMacOS() ? "open" : "xdg-open");
        var start = new ProcessStartInfo(program) { UseShellExecute = false, CreateNoWindow = true };
        start.ArgumentList.Add(address);
        return start;
    }
}
