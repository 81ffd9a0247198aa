using System.Buffers.Binary;
using System.IO.Hashing;
using System.Text;
using static AddonCourier.TestSupport.AddonFixture;

namespace AddonCourier.TestSupport;

/// <summary>
/// Addons damaged as the zip reader alone would not notice (sizes, checksums, encryption, counts,
/// overflowing sizes, broken escapes), each with the words its refusal must say. They are written
/// byte by byte as stored (uncompressed) zips, so each header field can be set at will.
/// </summary>
public static class DamagedAddons
{
    /// <summary>Each damage by name, with the words its refusal must say.</summary>
    public static IReadOnlyList<(string Name, string Reason)> Cases { get; } =
    [
        ("data longer than its declared size", "more data than its declared size"),
        ("data shorter than its declared size", "ends before its declared size"),
        ("a wrong CRC-32", "does not match its CRC-32"),
        ("an encrypted entry", "is encrypted"),
        ("an entry of 2^63-1 bytes after a first", "expands beyond"),
        ("a wrong entry count at the end", "is not a zip archive that can be read"),
        ("a negative zip64 size", "declares a negative size"),
        ("a broken surrogate escape in the manifest", "not valid Unicode"),
        ("a control character in a name", "has a control character (U+0001) in its name"),
    ];

    /// <summary><see cref="Cases"/> as rows of a test's table: the damage's name, then the words of its refusal.</summary>
    public static IEnumerable<object[]> Rows => Cases.Select(c => new object[] { c.Name, c.Reason });

    /// <summary>A one-pack addon (its manifest at the top) damaged as <paramref name="name"/> says.</summary>
    public static byte[] Build(string name)
    {
        var pack = BehaviourPack();
        var manifest = new RawEntry("manifest.json", pack[0].Data);
        var thing = new RawEntry("items/thing.json", pack[1].Data);
        return name switch
        {
            "data longer than its declared size" => Raw([manifest, thing with { Declared = 3 }]),
            "data shorter than its declared size" => Raw([manifest, thing with { Declared = thing.Data.Length + 40, Stored = thing.Data.Length }]),
            "a wrong CRC-32" => Raw([manifest, thing with { Crc = 12345 }]),
            "an encrypted entry" => Raw([manifest, thing with { Flags = 1 }]),
            "an entry of 2^63-1 bytes after a first" => Raw([manifest, thing with { Zip64Size = long.MaxValue }]),
            "a wrong entry count at the end" => Raw([manifest, thing], count: 5),
            "a negative zip64 size" => Raw([manifest, thing with { Zip64Size = -5 }]),
            "a broken surrogate escape in the manifest" => Zip(Pack(Manifest("Bad \\uD800 name", BehaviourUuid))),
            "a control character in a name" => Zip([.. pack, ("items/a\u0001b.json", "{}"u8.ToArray())]),
            _ => throw new ArgumentOutOfRangeException(nameof(name)),
        };
    }

    /// <summary>One entry of a hand-written zip: the bytes it stores, and the header fields to state otherwise.</summary>
    public sealed record RawEntry(string Name, byte[] Data)
    {
        public long? Declared { get; init; }

        /// <summary>How many of <see cref="Data"/>'s bytes are stored; all when null.</summary>
        public int? Stored { get; init; }

        public uint? Crc { get; init; }

        public ushort Flags { get; init; }

        /// <summary>When set, the sizes are 0xFFFFFFFF and this uncompressed size is in a zip64 extra field.</summary>
        public long? Zip64Size { get; init; }
    }

    /// <summary>A stored zip of <paramref name="entries"/>; <paramref name="count"/> overrides the entry count of its end record.</summary>
    public static byte[] Raw(IReadOnlyList<RawEntry> entries, int? count = null)
    {
        ArgumentNullException.ThrowIfNull(entries);
        using var zip = new MemoryStream();
        var central = new MemoryStream();
        foreach (var entry in entries)
        {
            var offset = (uint)zip.Position;
            var stored = entry.Data.AsSpan(0, entry.Stored ?? entry.Data.Length).ToArray();
            var name = Encoding.UTF8.GetBytes(entry.Name);
            var crc = entry.Crc ?? Crc32.HashToUInt32(entry.Data);
            var size = entry.Zip64Size is null ? (uint)(entry.Declared ?? entry.Data.Length) : uint.MaxValue;
            var compressed = entry.Zip64Size is null ? (uint)stored.Length : uint.MaxValue;
            var extra = entry.Zip64Size is { } wide ? Zip64Extra(wide, stored.Length) : [];
            zip.Write(Header(0x04034b50, local: true, entry.Flags, crc, compressed, size, name, extra, 0));
            zip.Write(stored);
            central.Write(Header(0x02014b50, local: false, entry.Flags, crc, compressed, size, name, extra, offset));
        }

        var start = (uint)zip.Position;
        central.Position = 0;
        central.CopyTo(zip);
        var end = new byte[22];
        BinaryPrimitives.WriteUInt32LittleEndian(end, 0x06054b50);
        BinaryPrimitives.WriteUInt16LittleEndian(end.AsSpan(8), (ushort)(count ?? entries.Count));
        BinaryPrimitives.WriteUInt16LittleEndian(end.AsSpan(10), (ushort)(count ?? entries.Count));
        BinaryPrimitives.WriteUInt32LittleEndian(end.AsSpan(12), (uint)central.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(end.AsSpan(16), start);
        zip.Write(end);
        return zip.ToArray();
    }

    private static byte[] Zip64Extra(long size, long compressed)
    {
        var extra = new byte[20];
        BinaryPrimitives.WriteUInt16LittleEndian(extra, 0x0001);
        BinaryPrimitives.WriteUInt16LittleEndian(extra.AsSpan(2), 16);
        BinaryPrimitives.WriteInt64LittleEndian(extra.AsSpan(4), size);
        BinaryPrimitives.WriteInt64LittleEndian(extra.AsSpan(12), compressed);
        return extra;
    }

    private static byte[] Header(uint signature, bool local, ushort flags, uint crc, uint compressed, uint size, byte[] name, byte[] extra, uint offset)
    {
        var fixedPart = local ? 30 : 46;
        var header = new byte[fixedPart + name.Length + extra.Length];
        var span = header.AsSpan();
        BinaryPrimitives.WriteUInt32LittleEndian(span, signature);
        var at = 4;
        if (!local)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(span[at..], 45);
            at += 2;
        }

        BinaryPrimitives.WriteUInt16LittleEndian(span[at..], 45);
        BinaryPrimitives.WriteUInt16LittleEndian(span[(at + 2)..], flags);
        BinaryPrimitives.WriteUInt32LittleEndian(span[(at + 10)..], crc);
        BinaryPrimitives.WriteUInt32LittleEndian(span[(at + 14)..], compressed);
        BinaryPrimitives.WriteUInt32LittleEndian(span[(at + 18)..], size);
        BinaryPrimitives.WriteUInt16LittleEndian(span[(at + 22)..], (ushort)name.Length);
        BinaryPrimitives.WriteUInt16LittleEndian(span[(at + 24)..], (ushort)extra.Length);
        if (!local)
        {
            BinaryPrimitives.WriteUInt32LittleEndian(span[42..], offset);
        }

        name.CopyTo(span[fixedPart..]);
        extra.CopyTo(span[(fixedPart + name.Length)..]);
        return header;
    }
}
