using System.Collections.Concurrent;
using AddonCourier.Engine.Rendering;
using StbImageSharp;

namespace AddonCourier.Desktop.Rendering;

/// <summary>
/// Decodes PNG and JPEG pictures into RGBA textures with StbImageSharp. Files named to
/// <see cref="Preload"/> are decoded on the thread pool; the next <see cref="LoadFile"/> of each
/// takes that texture, pixels and all, ready for its first upload, or without pixels when they were
/// not to be kept (later loads read the file anew, as without a preload). A large picture loaded
/// without a preload is decoded to check it, but its pixels are held only until the next garbage
/// collection unless asked for before: a full-screen picture that waits to be shown (an ad's) costs
/// its encoded bytes, and is decoded again when drawn. Safe to use from any thread.
/// </summary>
public sealed class ImageLoader : ITextureLoader
{
    // Pictures up to this many pixels (a megabyte decoded) keep theirs, as most are drawn soon after
    // loading and decoding them again would fall in that frame; only larger ones wait undecoded.
    private const int HeldPixels = 512 * 512;

    private readonly ConcurrentDictionary<string, Task<Texture?>> preloaded = new(StringComparer.Ordinal);

    public void Preload(string path, bool keepPixels)
    {
        ArgumentNullException.ThrowIfNull(path);
        var full = Path.GetFullPath(path);
        var keep = keepPixels ? Keep.Pixels : Keep.Nothing;
        preloaded.TryAdd(full, Task.Run(() => TextureFiles.Load(new Preloading(this, keep), full)));
    }

    public Texture? Load(byte[] data, string? name = null) => Load(data, name, Keep.UntilCollected);

    public Texture? LoadFile(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return preloaded.TryRemove(Path.GetFullPath(path), out var pending) ? pending.GetAwaiter().GetResult() : TextureFiles.Load(this, path);
    }

    private static Texture? Load(byte[] data, string? name, Keep keep)
    {
        ArgumentNullException.ThrowIfNull(data);
        try
        {
            // The encoded bytes are kept (a few kilobytes against megabytes decoded), so the renderer
            // can let the decoded pixels go once uploaded and have them decoded again if needed.
            var image = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
            if (image.Width <= 0 || image.Height <= 0)
            {
                return null;
            }

            if (keep == Keep.Pixels || image.Width * image.Height <= HeldPixels)
            {
                return new Texture(image.Width, image.Height, () => Decode(data), name, image.Data);
            }

            if (keep == Keep.Nothing)
            {
                return new Texture(image.Width, image.Height, () => Decode(data), name);
            }

            var decoded = new WeakReference<byte[]?>(image.Data);
            return new Texture(image.Width, image.Height, () => Reuse(decoded) ?? Decode(data), name);
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NotSupportedException)
        {
            return null;
        }
    }

    private static byte[] Decode(byte[] data) => ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha).Data;

    // The pixels decoded when the picture was checked, once, if no collection took them since.
    private static byte[]? Reuse(WeakReference<byte[]?> decoded)
    {
        if (!decoded.TryGetTarget(out var pixels))
        {
            return null;
        }

        decoded.SetTarget(null);
        return pixels;
    }

    private enum Keep
    {
        // The pixels decoded stay with the texture until it is uploaded.
        Pixels,

        // Large pictures hold them weakly, until the next garbage collection.
        UntilCollected,

        // Large pictures let them go at once: decoded only to check the file.
        Nothing,
    }

    // The preload's own loader: the texture keeps what the preload was asked to keep.
    private sealed class Preloading(ImageLoader owner, Keep keep) : ITextureLoader
    {
        public Texture? Load(byte[] data, string? name = null) => ImageLoader.Load(data, name, keep);

        public Texture? LoadFile(string path) => owner.LoadFile(path);
    }
}
