using System.Buffers.Binary;

namespace AddonCourier.Engine.Rendering;

/// <summary>
/// The headless host's loader: decodes nothing, reads the size from a PNG or JPEG header and
/// returns a blank (transparent) texture of that size, so layouts that depend on it still work. As
/// a decoded picture's, its pixels are made only when asked for or prefetched.
/// </summary>
public sealed class HeadlessTextureLoader : ITextureLoader
{
    private static ReadOnlySpan<byte> PngSignature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public Texture? Load(byte[] data, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        return ReadSize(data) is var (width, height) ? new Texture(width, height, () => new byte[width * height * 4], name) : null;
    }

    public Texture? LoadFile(string path) => TextureFiles.Load(this, path);

    /// <summary>Width and height from a PNG or JPEG header, or null.</summary>
    public static (int Width, int Height)? ReadSize(ReadOnlySpan<byte> data)
    {
        if (data.Length >= 24 && data[..8].SequenceEqual(PngSignature) && data.Slice(12, 4).SequenceEqual("IHDR"u8))
        {
            var width = BinaryPrimitives.ReadInt32BigEndian(data.Slice(16, 4));
            var height = BinaryPrimitives.ReadInt32BigEndian(data.Slice(20, 4));
            return width > 0 && height > 0 ? (width, height) : null;
        }

        return data.Length >= 4 && data[0] == 0xFF && data[1] == 0xD8 ? ReadJpegSize(data) : null;
    }

    private static (int Width, int Height)? ReadJpegSize(ReadOnlySpan<byte> data)
    {
        var i = 2;
        while (i + 9 < data.Length)
        {
            if (data[i] != 0xFF)
            {
                return null;
            }

            var marker = data[i + 1];
            if (marker == 0xFF)
            {
                i++;
                continue;
            }

            var length = BinaryPrimitives.ReadUInt16BigEndian(data.Slice(i + 2, 2));
            // Start-of-frame markers carry the size; C4 (huffman table) and C8 and CC are not frames.
            if (marker is >= 0xC0 and <= 0xCF && marker is not (0xC4 or 0xC8 or 0xCC))
            {
                var height = BinaryPrimitives.ReadUInt16BigEndian(data.Slice(i + 5, 2));
                var width = BinaryPrimitives.ReadUInt16BigEndian(data.Slice(i + 7, 2));
                return width > 0 && height > 0 ? (width, height) : null;
            }

            i += 2 + length;
        }

        return null;
    }
}
