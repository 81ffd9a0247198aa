using AddonCourier.TestSupport;

namespace AddonCourier.Tests.Support;

/// <summary>A copy of the shipped content folder with one file left out, as a damaged or tampered install would have it.</summary>
internal static class ContentCopy
{
    public static readonly string Assets = Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>Copies the content folder into <paramref name="temp"/> without <paramref name="relative"/> (a path with slashes) and returns the copy's path.</summary>
    public static string Without(TempFolder temp, string relative)
    {
        var target = temp.Sub("content");
        foreach (var file in Directory.EnumerateFiles(Assets, "*", SearchOption.AllDirectories))
        {
            var inside = Path.GetRelativePath(Assets, file).Replace(Path.DirectorySeparatorChar, '/');
            if (inside == relative)
            {
                continue;
            }

            var copy = Path.Combine(target, inside);
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }

        return target;
    }
}
