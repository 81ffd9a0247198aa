/*
 * Settles on a font path by trying sources in order and stopping at the first that yields a file.
 * The fontconfig query and the folder scan report failure as null, which moves the search on; only
 * `Find` words the reason. Nothing is cached, so a call without a requested path starts `fc-match`
 * again and may walk the font tree.
 */
using System.Diagnostics;

namespace AddonCourier.Desktop.Rendering;

/// <summary>
/// Finds the font file to draw text with: the one given as an option, else the one fontconfig names
/// for a family, else DejaVuSans.ttf found under the system's font folder.
/// </summary>
public static class FontLocator
{
    public const string DefaultFamily = "DejaVu Sans";

    /// <summary>The font file's path, or null (with the reason in <paramref name="problem"/>).</summary>
    public static string? Find(string? requestedPath, out string problem, string family = DefaultFamily, string fontRoot = "/usr/share/fonts")
    {
        problem = "";
        // A requested path is final: if it is missing, the search ends here with no fallback to
        // another font.
        if (!string.IsNullOrEmpty(requestedPath))
        {
            if (File.Exists(requestedPath))
            {
                return requestedPath;
            }

            problem = $"The font file \"{requestedPath}\" does not exist";
            return null;
        }

        var matched = AskFontconfig(family);
        // fontconfig names its closest match even when the family is not installed, so the answer
        // may be another font or another format.
        if (matched is not null && File.Exists(matched) && IsTrueType(matched))
        {
            return matched;
        }

        var scanned = Scan(fontRoot, "DejaVuSans.ttf");
        if (scanned is not null)
        {
            return scanned;
        }

        problem = $"No font for \"{family}\" was found (fontconfig gave none and {fontRoot} has no DejaVuSans.ttf)";
        return null;
    }

    /// <summary>
    /// Judges by extension alone, in any case: "a.ttf" passes, "a.pfb" does not.
    /// </summary>
    private static bool IsTrueType(string path) =>
        Path.GetExtension(path).ToUpperInvariant() is ".TTF" or ".OTF" or ".TTC";

    private static string? AskFontconfig(string family)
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
            // Passed as its own argument, so the space in "DejaVu Sans" needs no quoting.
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
            // Thrown when `fc-match` cannot be started, for example where fontconfig is not
            // installed.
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
