using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace AddonPacker;

/// <summary>
/// Writes a zip archive whose bytes depend only on its entries: entries in the order added, one
/// fixed timestamp, no extra fields, no platform attributes. Each entry is deflated, or stored
/// when deflating does not make it smaller.
/// </summary>
/// <remarks>
/// Kept in place of <see cref="System.IO.Compression.ZipArchive"/>: that one writes the platform it
/// runs on as the "made by" host and, on Unix, file permissions as external attributes, and sets
/// the UTF-8 name flag only for names that need it, so the packed addon would not come out the same
/// bytes on every machine, nor the same as the one shipped.
/// </remarks>
public sealed class ZipWriter
{
    /// <summary>The timestamp of every entry: 2026-01-01 00:00:00 in MS-DOS form.</summary>
    private const ushort DosDate = ((2026 - 1980) << 9) | (1 << 5) | 1;
    private const ushort DosTime = 0;

    private readonly List<(string Name, byte[] Data)> entries = [];

    public void Add(string name, byte[] data)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(data);
        if (entries.Any(e => e.Name == name))
        {
            throw new ArgumentException($"The archive already has an entry \"{name}\".", nameof(name));
        }

        entries.Add((name, data));
    }

    public void Add(string name, string text) => Add(name, Encoding.UTF8.GetBytes(text));

    public byte[] ToArray()
    {
        using var output = new MemoryStream();
        var central = new MemoryStream();
        foreach (var (name, data) in entries)
        {
            var nameBytes = Encoding.UTF8.GetBytes(name);
            var crc = System.IO.Hashing.Crc32.HashToUInt32(data);
            var deflated = Deflate(data);
            var stored = deflated.Length >= data.Length;
            var body = stored ? data : deflated;
            var method = (ushort)(stored ? 0 : 8);
            var offset = (uint)output.Position;

            WriteUInt32(output, 0x04034b50);
            WriteUInt16(output, 20);
            WriteUInt16(output, 0x0800); // names are UTF-8
            WriteUInt16(output, method);
            WriteUInt16(output, DosTime);
            WriteUInt16(output, DosDate);
            WriteUInt32(output, crc);
            WriteUInt32(output, (uint)body.Length);
            WriteUInt32(output, (uint)data.Length);
            WriteUInt16(output, (ushort)nameBytes.Length);
            WriteUInt16(output, 0);
            output.Write(nameBytes);
            output.Write(body);

            WriteUInt32(central, 0x02014b50);
            WriteUInt16(central, 20); // made by: MS-DOS, zip 2.0, so no host-specific attributes
            WriteUInt16(central, 20);
            WriteUInt16(central, 0x0800);
            WriteUInt16(central, method);
            WriteUInt16(central, DosTime);
            WriteUInt16(central, DosDate);
            WriteUInt32(central, crc);
            WriteUInt32(central, (uint)body.Length);
            WriteUInt32(central, (uint)data.Length);
            WriteUInt16(central, (ushort)nameBytes.Length);
            WriteUInt16(central, 0); // extra
            WriteUInt16(central, 0); // comment
            WriteUInt16(central, 0); // disk
            WriteUInt16(central, 0); // internal attributes
            WriteUInt32(central, 0); // external attributes
            WriteUInt32(central, offset);
            central.Write(nameBytes);
        }

        var centralOffset = (uint)output.Position;
        central.Position = 0;
        central.CopyTo(output);
        WriteUInt32(output, 0x06054b50);
        WriteUInt16(output, 0);
        WriteUInt16(output, 0);
        WriteUInt16(output, (ushort)entries.Count);
        WriteUInt16(output, (ushort)entries.Count);
        WriteUInt32(output, (uint)central.Length);
        WriteUInt32(output, centralOffset);
        WriteUInt16(output, 0);
        return output.ToArray();
    }

    private static byte[] Deflate(byte[] data)
    {
        using var buffer = new MemoryStream();
        using (var deflate = new DeflateStream(buffer, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            deflate.Write(data);
        }

        return buffer.ToArray();
    }

    private static void WriteUInt16(Stream s, ushort v)
    {
        Span<byte> b = stackalloc byte[2];
        BinaryPrimitives.WriteUInt16LittleEndian(b, v);
        s.Write(b);
    }

    private static void WriteUInt32(Stream s, uint v)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(b, v);
        s.Write(b);
    }
}
