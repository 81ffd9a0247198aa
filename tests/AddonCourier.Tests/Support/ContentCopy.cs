using AddonCourier.TestSupport;

namespace AddonCourier.Tests.Support;

/// <summary>A copy of the shipped content folder with one file left out or changed, as a damaged or tampered install would have it.</summary>
internal static class ContentCopy
{
    public static readonly string Assets = Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>Copies the content folder into <paramref name="temp"/> without <paramref name="relative"/> (a path with slashes) and returns the copy's path.</summary>
    public static string Without(TempFolder temp, string relative) => Copy(temp, relative, null);

    /// <summary>Copies the content folder into <paramref name="temp"/> with the text of <paramref name="relative"/> changed by <paramref name="edit"/>, and returns the copy's path.</summary>
    public static string WithEdited(TempFolder temp, string relative, Func<string, string> edit) => Copy(temp, relative, edit);

    private static string Copy(TempFolder temp, string relative, Func<string, string>? edit)
    {
        var target = temp.Sub("content");
        foreach (var file in Directory.EnumerateFiles(Assets, "*", SearchOption.AllDirectories))
        {
            var inside = Path.GetRelativePath(Assets, file).Replace(Path.DirectorySeparatorChar, '/');
            var copy = Path.Combine(target, inside);
            if (inside == relative)
            {
                if (edit is not null)
                {
                    Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
                    File.WriteAllText(copy, edit(File.ReadAllText(file)));
                }

                continue;
            }

            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }

        return target;
    }
}
