using System.Buffers;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.InteropServices;
using AddonCourier.Engine.Rendering;
using StbImageSharp;

namespace AddonCourier.Desktop.Rendering;

/// <summary>
/// Decodes PNG and JPEG pictures into RGBA textures, PNGs a row at a time (<see cref="PngDecoder"/>)
/// and the rest with StbImageSharp, into native memory that is given back as soon as the texture lets
/// its pixels go (<see cref="NativePixels"/>). Files named to <see cref="Preload"/> are decoded on the
/// thread pool; the next <see cref="LoadFile"/> of each takes that texture, pixels and all, ready for
/// its first upload, or without pixels when they were not to be kept (later loads read the file anew,
/// as without a preload). A large picture loaded without a preload is read through to check it and
/// holds no pixels: a full-screen picture that waits to be shown (an ad's) costs its encoded bytes,
/// and is decoded when drawn, ahead of time through <see cref="Texture.Prefetch"/> where its screen
/// knows it is coming. A picture larger than <see cref="PictureLimits"/> is refused from its header,
/// as a damaged one is: no texture. Safe to use from any thread.
/// </summary>
public sealed unsafe class ImageLoader : ITextureLoader
{
    // Pictures up to this many pixels (a megabyte decoded) keep theirs, as most are drawn soon after
    // loading and decoding them again would fall in that frame; only larger ones wait undecoded.
    private const int HeldPixels = 512 * 512;

    private readonly ConcurrentDictionary<string, Task<Texture?>> preloaded = new(StringComparer.Ordinal);

    public void Preload(string path, bool keepPixels)
    {
        ArgumentNullException.ThrowIfNull(path);
        var full = Path.GetFullPath(path);
        preloaded.TryAdd(full, Task.Run(() => TextureFiles.Load(new Preloading(this, keepPixels), full)));
    }

    public Texture? Load(byte[] data, string? name = null) => Load(data, name, keepPixels: false);

    public Texture? LoadFile(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return preloaded.TryRemove(Path.GetFullPath(path), out var pending) ? pending.GetAwaiter().GetResult() : TextureFiles.Load(this, path);
    }

    private static Texture? Load(byte[] data, string? name, bool keepPixels)
    {
        ArgumentNullException.ThrowIfNull(data);
        try
        {
            // The encoded bytes are kept (a few kilobytes against megabytes decoded), so the renderer
            // can let the decoded pixels go once uploaded and have them decoded again if needed.
            // A large PNG that waits undecoded is only read through, never held whole.
            if (!keepPixels && PngDecoder.IsPng(data) && PngDecoder.Size(data) is { } size && (long)size.Width * size.Height > HeldPixels)
            {
                PngDecoder.Check(data);
                return new Texture(size.Width, size.Height, () => Decode(data), name);
            }

            IMemoryOwner<byte>? image = Decode(data, out var width, out var height);
            try
            {
                if (keepPixels || width * height <= HeldPixels)
                {
                    var held = new Texture(width, height, () => Decode(data), name, image);
                    image = null; // the texture holds them now
                    return held;
                }
            }
            finally
            {
                image?.Dispose();
            }

            return new Texture(width, height, () => Decode(data), name);
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NotSupportedException)
        {
            return null;
        }
    }

    private static NativePixels Decode(byte[] data) => Decode(data, out _, out _);

    // PNGs are inflated row by row into their pixels (PngDecoder); the rest, JPEG and the PNGs it
    // leaves, go through StbImageSharp's own decoder, short of its last step, which copies the pixels
    // into a managed array: the block it decoded into is taken as it is, and given back as it was allocated.
    [SuppressMessage("Reliability", "CA2000:Dispose objects before losing scope", Justification = "The decoded pixels are returned; the analyzer, following PngDecoder.Decode, counts a throw in the pixels' constructor as pixels lost.")]
    private static NativePixels Decode(byte[] data, out int width, out int height)
    {
        if (PngDecoder.IsPng(data) && PngDecoder.Decode(data, out width, out height) is { } png)
        {
            return png;
        }

        // A PNG's header was read and held to the limits above; another picture's is read here, so
        // that StbImageSharp never allocates for one larger than the program takes.
        if (!PngDecoder.IsPng(data))
        {
            using var header = new MemoryStream(data, writable: false);
            var info = ImageInfo.FromStream(header) ?? throw new InvalidOperationException(StbImage.stbi__g_failure_reason ?? "The picture is of no kind the program reads.");
            PictureLimits.Check(info.Width, info.Height);
        }

        using var stream = new MemoryStream(data, writable: false);
        int w, h, channels;
        var decoded = StbImage.stbi__load_and_postprocess_8bit(new StbImage.stbi__context(stream), &w, &h, &channels, (int)ColorComponents.RedGreenBlueAlpha);
        if (decoded == null)
        {
            throw new InvalidOperationException(StbImage.stbi__g_failure_reason ?? "The picture cannot be decoded.");
        }

        if (w <= 0 || h <= 0)
        {
            FreeDecoded((nint)decoded);
            throw new InvalidOperationException("The picture has no pixels.");
        }

        (width, height) = (w, h);
        return new NativePixels((nint)decoded, w * h * 4, &FreeDecoded);
    }

    private static void FreeDecoded(nint block) => Marshal.FreeHGlobal(block);

    // The preload's own loader: the texture keeps what the preload was asked to keep.
    private sealed class Preloading(ImageLoader owner, bool keepPixels) : ITextureLoader
    {
        public Texture? Load(byte[] data, string? name = null) => ImageLoader.Load(data, name, keepPixels);

        public Texture? LoadFile(string path) => owner.LoadFile(path);
    }
}
