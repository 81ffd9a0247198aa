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

    // What a mail link may ask of the mail program besides its addresses: no attachment of any name.
    private static readonly string[] mailFields = ["subject", "body", "cc", "bcc", "to", "in-reply-to"];

    /// <summary>
    /// True when the address is an absolute http or https address with a host, or a mailto address
    /// that names a recipient and asks for nothing but the fields of a new mail (never a file to
    /// attach); and holds no control and no bidirectional formatting character, as written or
    /// percent-encoded, which could make the address read as another.
    /// </summary>
    public static bool IsAllowed(string? address)
    {
        // Decoding changes only the percent-encoded characters, so the decoded address has the written ones too.
        if (string.IsNullOrWhiteSpace(address) || HasHiddenCharacters(Decoded(address))
            || !Uri.TryCreate(address, UriKind.Absolute, out var uri) || !allowedSchemes.Contains(uri.Scheme))
        {
            return false;
        }

        return uri.Scheme == "mailto" ? IsPlainMail(address["mailto:".Length..]) : !string.IsNullOrEmpty(uri.Host);
    }

    private static bool IsPlainMail(string rest)
    {
        var question = rest.IndexOf('?', StringComparison.Ordinal);
        var recipients = Decoded(question < 0 ? rest : rest[..question]);
        if (!recipients.Contains('@', StringComparison.Ordinal))
        {
            return false;
        }

        if (question < 0)
        {
            return true;
        }

        foreach (var field in rest[(question + 1)..].Split('&'))
        {
            // The app writes "?subject:&body:", fields with a colon and no value.
            var equals = field.IndexOf('=', StringComparison.Ordinal);
            var name = Decoded(equals < 0 ? field : field[..equals]).TrimEnd(':').Trim();
            if (name.Length > 0 && !mailFields.Contains(name, StringComparer.OrdinalIgnoreCase))
            {
                return false;
            }
        }

        return true;
    }

    private static string Decoded(string text)
    {
        try
        {
            return Uri.UnescapeDataString(text);
        }
        catch (UriFormatException)
        {
            return text;
        }
    }

    private static bool HasHiddenCharacters(string text)
    {
        foreach (var c in text)
        {
            if (char.IsControl(c) || c is (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069') or '\u200E' or '\u200F' or '\u061C')
            {
                return true;
            }
        }

        return false;
    }

    public bool Open(string address)
    {
        if (!IsAllowed(address))
        {
            log.Error($"Refused to open \"{address}\": only http, https and plain mailto addresses are opened, with no hidden characters");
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
