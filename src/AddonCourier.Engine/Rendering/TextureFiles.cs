namespace AddonCourier.Engine.Rendering;

/// <summary>
/// Reads picture files for every <see cref="ITextureLoader"/> alike: a missing or unreadable file
/// is no picture, so a loader only has to decode bytes.
/// </summary>
public static class TextureFiles
{
    /// <summary>The picture in the file at <paramref name="path"/> as <paramref name="loader"/> reads it, or null.</summary>
    public static Texture? Load(ITextureLoader loader, string path)
    {
        ArgumentNullException.ThrowIfNull(loader);
        try
        {
            return File.Exists(path) ? loader.Load(File.ReadAllBytes(path), Path.GetFileName(path)) : null;
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }
}
