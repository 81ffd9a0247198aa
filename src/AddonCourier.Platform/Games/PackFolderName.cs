using System.Text;
using AddonCourier.Engine.IO;

namespace AddonCourier.Platform.Games;

/// <summary>A pack's name made into a folder name that every system accepts.</summary>
public static class PackFolderName
{
    private const int MaxLength = 64;

    /// <summary>
    /// Drops the game's colour codes ("§a"), turns characters that Windows, macOS or Linux refuse in
    /// a file name into "_", trims spaces and dots at the ends (Windows drops them), keeps clear of
    /// Windows's device names and of hidden names, and cuts the result to 64 characters.
    /// </summary>
    public static string From(string packName)
    {
        ArgumentNullException.ThrowIfNull(packName);
        var text = new StringBuilder(packName.Length);
        for (var i = 0; i < packName.Length; i++)
        {
            var c = packName[i];
            if (c == '§')
            {
                i++;
                continue;
            }

            text.Append(c is '<' or '>' or ':' or '"' or '/' or '\\' or '|' or '?' or '*' || char.IsControl(c) ? '_' : c);
        }

        var name = text.ToString().Trim().Trim('.', ' ');
        if (name.Length > MaxLength)
        {
            // Never cut a surrogate pair in two.
            var cut = char.IsHighSurrogate(name[MaxLength - 1]) ? MaxLength - 1 : MaxLength;
            name = name[..cut].TrimEnd('.', ' ');
        }

        if (name.Length == 0)
        {
            return "pack";
        }

        return FileNames.IsWindowsDeviceName(name) ? "_" + name : name;
    }
}
