using System.Text;
using System.Text.RegularExpressions;
using AddonCourier.Platform.Games;

namespace AddonCourier.Tests.Support;

/// <summary>A pack of the carried addon as a player's game folder may hold it already: in a folder of its own name, at another version.</summary>
internal static partial class KeptPacks
{
    /// <summary>Writes <paramref name="pack"/>'s manifest at <paramref name="version"/> ("2.5.0") into the pack folder <paramref name="name"/> of the game folder, and returns that folder.</summary>
    public static string Place(string game, AddonPack pack, string name, string version)
    {
        var folder = Directory.CreateDirectory(Path.Combine(PackInstaller.PacksFolder(game, pack.Kind), name)).FullName;
        var manifest = Encoding.UTF8.GetString(pack.Files.Single(f => f.Path == PackManifest.FileName).Data);
        File.WriteAllText(Path.Combine(folder, PackManifest.FileName), WithVersion(manifest, version));
        return folder;
    }

    /// <summary>The manifest's text with its first version, the header's, set to <paramref name="version"/> ("2.5.0").</summary>
    public static string WithVersion(string manifest, string version) =>
        HeaderVersion().Replace(manifest, $"\"version\": [{version.Replace(".", ", ", StringComparison.Ordinal)}]", 1);

    [GeneratedRegex("\"version\":\\s*\\[[^\\]]*\\]")]
    private static partial Regex HeaderVersion();
}
