using AddonCourier.Engine.IO;

namespace AddonCourier.Desktop.Rendering;

/// <summary>
/// Where a system keeps its fonts, as <see cref="FontLocator"/> searches them: the folders in the
/// order they are tried (on Linux searched through, elsewhere looked into), and, for tests, what
/// stands in for fontconfig and for the check that a font has the letters the program needs.
/// </summary>
/// <param name="Os">Whose conventions apply.</param>
/// <param name="Folders">The system's font folders, first tried first.</param>
/// <param name="Fontconfig">Gives the file of a family (Linux only); fc-match when null.</param>
/// <param name="HasLetters">Whether a font file has the program's letters; read from the file when null.</param>
public sealed record FontSystem(HostOs Os, IReadOnlyList<string> Folders, Func<string, string?>? Fontconfig = null, Func<string, bool>? HasLetters = null)
{
    /// <summary>This machine's.</summary>
    public static FontSystem Current { get; } = new(AppFolders.CurrentOs, CurrentFolders(AppFolders.CurrentOs));

    private static string[] CurrentFolders(HostOs os)
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        switch (os)
        {
            case HostOs.Windows:
                var windows = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
                if (windows.Length == 0)
                {
                    windows = Path.Combine(Environment.GetEnvironmentVariable("WINDIR") ?? @"C:\Windows", "Fonts");
                }

                // Fonts a user installed for themselves only.
                var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
                return local.Length > 0 ? [windows, Path.Combine(local, "Microsoft", "Windows", "Fonts")] : [windows];
            case HostOs.MacOS:
                return [Path.Combine(home, "Library", "Fonts"), "/Library/Fonts", "/System/Library/Fonts", "/System/Library/Fonts/Supplemental"];
            default:
                return ["/usr/share/fonts"];
        }
    }
}
