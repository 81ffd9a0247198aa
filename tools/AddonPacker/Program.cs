/*
 * Turns command-line arguments into generated files or a check of an existing addon, and reports
 * the result as an exit code: 0 for success, 1 for a failed read, write or check, 2 for bad usage
 * or no assets folder. Run handles --check and icons first, as neither needs the assets folder,
 * and settles that folder before it writes anything else. The bytes are built in memory and go
 * through Write, which creates folders and replaces existing files.
 */
namespace AddonPacker;

/// <summary>
/// Writes the content of AddonCourier that is generated rather than typed: the packed addon and the
/// pictures. Commands: "all" (the default), "addon", "images", each with an optional
/// "--assets DIR"; "icons --out DIR", which writes the packages' icon files; and "--check FILE",
/// which validates a .mcaddon.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        try
        {
            return Run(args, Console.Out, Console.Error);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine(ex.Message);
            return 1;
        }
    }

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        if (args.Count > 0 && args[0] == "--check")
        {
            return args.Count == 2 ? Check(args[1], output, error) : Usage(error);
        }

        if (args.Count > 0 && args[0] == "icons")
        {
            return args.Count == 3 && args[1] == "--out" ? WriteIcons(args[2], output) : Usage(error);
        }

        // A first argument starting with "--" is an option, so the command falls back to "all".
        // With "--assets out" the loop below starts at index 0; with "images --assets out" it
        // starts at 1, past the command.
        var command = args.Count > 0 && !args[0].StartsWith("--", StringComparison.Ordinal) ? args[0] : "all";
        string? assets = null;
        for (var i = args.Count > 0 && args[0] == command ? 1 : 0; i < args.Count; i++)
        {
            // A trailing --assets without a value ends in the usage text; if the option is
            // repeated, the last folder wins.
            if (args[i] == "--assets" && i + 1 < args.Count)
            {
                assets = args[++i];
            }
            else
            {
                return Usage(error);
            }
        }

        assets ??= FindAssets();
        if (assets is null)
        {
            error.WriteLine("Cannot find the repository's assets folder; give it with --assets DIR.");
            return 2;
        }

        switch (command)
        {
            case "all":
                WriteAddon(assets, output);
                WritePictures(assets, output);
                return 0;
            case "addon":
                WriteAddon(assets, output);
                return 0;
            case "images":
                WritePictures(assets, output);
                return 0;
            // An unknown command word passes the parsing above and is turned away only here, after
            // the assets lookup.
            default:
                return Usage(error);
        }
    }

    /// <summary>Every generated file, by its path under the assets folder.</summary>
    public static IEnumerable<(string Path, byte[] Data)> Outputs()
    {
        // Paths and bytes here must stay in step with WriteAddon and WritePictures, which build
        // the same files separately. Items are made as the caller reaches them, so a second
        // enumeration builds them again.
        yield return ($"addons/{AddonContent.FileName}", AddonContent.Build());
        foreach (var (path, picture) in Pictures())
        {
            yield return (path, PngWriter.Encode(picture));
        }
    }

    public static IEnumerable<(string Path, Canvas Picture)> Pictures() =>
        Screenshots.All().Concat(Icons.All()).Concat(AdPictures.All());

    private static void WriteAddon(string assets, TextWriter output) =>
        Write(assets, $"addons/{AddonContent.FileName}", AddonContent.Build(), output);

    private static void WritePictures(string assets, TextWriter output)
    {
        foreach (var (path, picture) in Pictures())
        {
            Write(assets, path, PngWriter.Encode(picture), output);
        }
    }

    private static int WriteIcons(string folder, TextWriter output)
    {
        foreach (var (name, data) in AppIconFiles.All())
        {
            Write(folder, name, data, output);
        }

        return 0;
    }

    private static void Write(string assets, string relative, byte[] data, TextWriter output)
    {
        var path = Path.Combine(assets, relative);
        // The relative path can hold subfolders such as "addons/", which may not exist yet; an
        // existing folder is left as it is.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, data);
        output.WriteLine($"wrote {relative} ({data.Length} bytes)");
    }

    private static int Check(string file, TextWriter output, TextWriter error)
    {
        byte[] data;
        // Caught here rather than in Main so that the message names the file and goes to the
        // writer passed in.
        try
        {
            data = File.ReadAllBytes(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"cannot read {file}: {ex.Message}");
            return 1;
        }

        var errors = AddonChecker.Check(data);
        foreach (var e in errors)
        {
            error.WriteLine($"error: {e}");
        }

        if (errors.Count > 0)
        {
            error.WriteLine($"{file}: {errors.Count} problem(s)");
            return 1;
        }

        output.WriteLine($"{file}: ok");
        return 0;
    }

    private static string? FindAssets()
    {
        // Climbs from the current directory until a folder holds the solution file, so the tool
        // works from any subfolder. Parent is null at the root, which ends the search. The assets
        // folder itself is not tested for, since Write creates it.
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "AddonCourier.slnx")))
            {
                return Path.Combine(dir.FullName, "assets");
            }
        }

        return null;
    }

    /// <summary>
    /// Returns the exit code so that callers can print the text and leave in one statement.
    /// </summary>
    private static int Usage(TextWriter error)
    {
        error.WriteLine("usage: AddonPacker [all|addon|images] [--assets DIR]");
        error.WriteLine("       AddonPacker icons --out DIR");
        error.WriteLine("       AddonPacker --check FILE.mcaddon");
        return 2;
    }
}
