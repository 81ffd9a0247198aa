using System.Collections.Concurrent;
using AddonCourier.Engine.Rendering;
using StbImageSharp;

namespace AddonCourier.Desktop.Rendering;

/// <summary>
/// Decodes PNG and JPEG pictures into RGBA textures with StbImageSharp. Files named to
/// <see cref="Preload"/> are decoded on the thread pool; the next <see cref="LoadFile"/> of each
/// takes that texture (later ones decode anew, as without a preload). Safe to use from any thread.
/// </summary>
public sealed class ImageLoader : ITextureLoader
{
    private readonly ConcurrentDictionary<string, Task<Texture?>> preloaded = new(StringComparer.Ordinal);

    public void Preload(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var full = Path.GetFullPath(path);
        preloaded.TryAdd(full, Task.Run(() => TextureFiles.Load(this, full)));
    }

    public Texture? Load(byte[] data, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        try
        {
            // The encoded bytes are kept (a few kilobytes against megabytes decoded), so the renderer
            // can let the decoded pixels go once uploaded and have them decoded again if needed.
            var image = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
            return image.Width > 0 && image.Height > 0
                ? new Texture(image.Width, image.Height, () => ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha).Data, name, image.Data)
                : null;
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NotSupportedException)
        {
            return null;
        }
    }

    public Texture? LoadFile(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return preloaded.TryRemove(Path.GetFullPath(path), out var pending) ? pending.GetAwaiter().GetResult() : TextureFiles.Load(this, path);
    }
}
