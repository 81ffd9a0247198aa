namespace AddonCourier.Engine.Rendering;

/// <summary>
/// Turns encoded pictures (PNG, JPEG) into textures. The window host decodes them; the headless
/// host only reads their size and hands back a blank texture of that size.
/// </summary>
public interface ITextureLoader
{
    /// <summary>The picture in <paramref name="data"/>, or null when it is not one this loader can read.</summary>
    Texture? Load(byte[] data, string? name = null);

    /// <summary>The picture in a file, or null when the file is missing or not a picture.</summary>
    Texture? LoadFile(string path);

    /// <summary>
    /// Starts decoding a file that <see cref="LoadFile"/> will be asked for soon, off the calling
    /// thread where the loader can; the next LoadFile of the same path takes the result. With
    /// <paramref name="keepPixels"/> the texture comes with its pixels, ready to be drawn; without,
    /// the file is only checked, and the pixels are made when first asked for or prefetched (for a
    /// picture shown later, if at all). Loaders that decode quickly ignore it.
    /// </summary>
    void Preload(string path, bool keepPixels)
    {
    }
}
