namespace AddonCourier.Platform.Games;

/// <summary>Reads the game's small files (a manifest, a world's name or level.dat) that a player or another tool may have left too large or unreadable.</summary>
internal static class SmallFile
{
    /// <summary>The file's bytes; null when it is missing, larger than <paramref name="maxBytes"/> (it is then not read), or cannot be read.</summary>
    public static byte[]? Read(string path, long maxBytes)
    {
        try
        {
            var info = new FileInfo(path);
            return !info.Exists || info.Length > maxBytes ? null : File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
