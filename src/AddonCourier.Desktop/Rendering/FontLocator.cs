using System.Diagnostics;
using AddonCourier.Engine.IO;

namespace AddonCourier.Desktop.Rendering;

/// <summary>
/// Finds the font file to draw text with: the one given as an option; else the one the package
/// carries, <c>fonts/DejaVuSans.ttf</c> in its content folder; else one of the system's. On Linux
/// that is what fontconfig names for DejaVu Sans, or DejaVuSans.ttf under /usr/share/fonts; on
/// Windows and macOS the system's own font folders, DejaVu Sans first, then a font of the system
/// that also has Cyrillic letters. A font that cannot be read or lacks them is passed over.
/// </summary>
public static class FontLocator
{
    public const string DefaultFamily = "DejaVu Sans";

    /// <summary>The font file the packages carry, under their content folder.</summary>
    public const string PackagedFont = "fonts/DejaVuSans.ttf";

    private const string DejaVuFile = "DejaVuSans.ttf";

    // Letters of both languages the program speaks.
    private const string NeededLetters = "AaZzАаЖжЯя";

    // Fonts every system of the kind has, each with Latin and Cyrillic, in the order they are tried.
    private static readonly string[] windowsFonts = ["segoeui.ttf", "arial.ttf", "tahoma.ttf", "verdana.ttf"];
    private static readonly string[] macFonts = ["Arial Unicode.ttf", "Arial.ttf", "Verdana.ttf", "Helvetica.ttc"];

    /// <summary>
    /// The font file's path, or null with what to do, in the words of the system it runs on, in
    /// <paramref name="problem"/>.
    /// </summary>
    /// <param name="requestedPath">The --font option's file, which is taken as it is.</param>
    /// <param name="contentFolder">The package content folder, or null for none.</param>
    /// <param name="problem">Empty when a font was found.</param>
    /// <param name="system">Where the system keeps its fonts; this machine's when null.</param>
    public static string? Find(string? requestedPath, string? contentFolder, out string problem, FontSystem? system = null)
    {
        problem = "";
        if (!string.IsNullOrEmpty(requestedPath))
        {
            if (File.Exists(requestedPath))
            {
                return requestedPath;
            }

            problem = $"The font file \"{requestedPath}\" does not exist";
            return null;
        }

        system ??= FontSystem.Current;
        foreach (var candidate in Candidates(contentFolder, system))
        {
            if (File.Exists(candidate) && IsTrueType(candidate) && (system.HasLetters ?? HasNeededLetters)(candidate))
            {
                return candidate;
            }
        }

        problem = NoFontMessage(system);
        return null;
    }

    /// <summary>The files tried, in order (some may not exist).</summary>
    internal static IEnumerable<string> Candidates(string? contentFolder, FontSystem system)
    {
        if (!string.IsNullOrEmpty(contentFolder))
        {
            yield return Path.Combine(contentFolder, "fonts", DejaVuFile);
        }

        if (system.Os == HostOs.Linux)
        {
            if ((system.Fontconfig ?? AskFontconfig)(DefaultFamily) is { } matched)
            {
                yield return matched;
            }

            foreach (var folder in system.Folders)
            {
                if (Scan(folder, DejaVuFile) is { } scanned)
                {
                    yield return scanned;
                }
            }

            yield break;
        }

        foreach (var name in (string[])[DejaVuFile, .. system.Os == HostOs.Windows ? windowsFonts : macFonts])
        {
            foreach (var folder in system.Folders)
            {
                yield return Path.Combine(folder, name);
            }
        }
    }

    /// <summary>What the user is told when no font at all can be had, for the system the program runs on.</summary>
    public static string NoFontMessage(FontSystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        var folders = string.Join(", ", system.Folders);
        return system.Os switch
        {
            HostOs.Windows =>
                $"No font to draw text with was found: the program's own font (assets\\fonts\\DejaVuSans.ttf beside AddonCourier.exe) is missing, and the Windows fonts folder ({folders}) has none of DejaVu Sans, Segoe UI, Arial, Tahoma or Verdana. Unpack the whole AddonCourier folder from its zip again, or give a TrueType font with --font FILE.",
            HostOs.MacOS =>
                $"No font to draw text with was found: the program's own font (Contents/Resources/assets/fonts/DejaVuSans.ttf in AddonCourier.app) is missing, and the system's font folders ({folders}) have none of DejaVu Sans, Arial Unicode, Arial, Verdana or Helvetica. Download AddonCourier.app again, or give a TrueType font with --font FILE.",
            _ =>
                $"No font to draw text with was found: the program's own font (assets/fonts/DejaVuSans.ttf) is missing, and neither fontconfig nor {folders} has DejaVu Sans. Install the DejaVu fonts (on Debian and Ubuntu: sudo apt install fonts-dejavu-core), or give a TrueType font with --font FILE.",
        };
    }

    /// <summary>
    /// Judges by extension alone, in any case: "a.ttf" passes, "a.pfb" does not.
    /// </summary>
    private static bool IsTrueType(string path) =>
        Path.GetExtension(path).ToUpperInvariant() is ".TTF" or ".OTF" or ".TTC";

    private static bool HasNeededLetters(string path)
    {
        using var font = TrueTypeGlyphProvider.Load(path, out _);
        return font is not null && font.HasLetters(NeededLetters);
    }

    internal static string? AskFontconfig(string family)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                CreateNoWindow = true,
            };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}");
            start.ArgumentList.Add(family);
            using var process = Process.Start(start);
            if (process is null)
            {
                return null;
            }

            var output = process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(5000))
            {
                process.Kill();
                return null;
            }

            return process.ExitCode == 0 && output.Length > 0 ? output.Trim() : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    private static string? Scan(string root, string fileName)
    {
        try
        {
            // Enumeration is lazy and ends at the first hit; unreadable subfolders are skipped
            // rather than ending the scan.
            return Directory.Exists(root)
                ? Directory.EnumerateFiles(root, fileName, new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true }).FirstOrDefault()
                : null;
        }
        catch (IOException)
        {
            return null;
        }
    }
}
