using System.Buffers.Binary;
using System.Text;
using AddonCourier.Platform.Games;

namespace AddonCourier.Platform.Worlds;

/// <summary>
/// Reads the one value the program needs from a Bedrock <c>level.dat</c>: when the world was last
/// played. The file is an 8-byte header (a version and the length that follows) and a little-endian
/// NBT compound; only the root compound's own tags are walked, nested ones are skipped over.
/// </summary>
public static class LevelDat
{
    public const string FileName = "level.dat";

    // A level.dat is a few kilobytes; anything far larger is not one.
    private const int MaxBytes = 1 << 20;

    private const byte TagEnd = 0, TagByte = 1, TagShort = 2, TagInt = 3, TagLong = 4, TagFloat = 5, TagDouble = 6,
        TagByteArray = 7, TagString = 8, TagList = 9, TagCompound = 10, TagIntArray = 11, TagLongArray = 12;

    /// <summary>The world's <c>LastPlayed</c> time, or null when the file has none or cannot be read.</summary>
    public static DateTimeOffset? ReadLastPlayed(string levelDatPath) =>
        SmallFile.Read(levelDatPath, MaxBytes) is { } bytes && FindLastPlayed(bytes) is { } seconds && seconds > 0 && seconds < 253402300799
            ? DateTimeOffset.FromUnixTimeSeconds(seconds)
            : null;

    /// <summary>The root compound's <c>LastPlayed</c> long of <paramref name="file"/>, or null.</summary>
    public static long? FindLastPlayed(ReadOnlySpan<byte> file)
    {
        var reader = new Reader(file.Length >= 8 ? file[8..] : []);
        try
        {
            if (reader.Byte() != TagCompound)
            {
                return null;
            }

            reader.Skip(reader.UShort());
            while (true)
            {
                var type = reader.Byte();
                if (type == TagEnd)
                {
                    return null;
                }

                var name = reader.Name();
                if (type == TagLong && name == "LastPlayed")
                {
                    return reader.Long();
                }

                reader.SkipPayload(type, depth: 0);
            }
        }
        catch (FormatException)
        {
            return null;
        }
    }

    private ref struct Reader(ReadOnlySpan<byte> data)
    {
        // Deeper nesting than the game ever writes is taken as damage.
        private const int MaxDepth = 64;

        private readonly ReadOnlySpan<byte> data = data;
        private int at;

        public byte Byte() => Take(1)[0];

        public ushort UShort() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));

        public int Int() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

        public long Long() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));

        public string Name() => Encoding.UTF8.GetString(Take(UShort()));

        public void Skip(long count)
        {
            if (count < 0 || count > data.Length - at)
            {
                throw new FormatException("level.dat ends early");
            }

            at += (int)count;
        }

        public void SkipPayload(byte type, int depth)
        {
            if (depth > MaxDepth)
            {
                throw new FormatException("level.dat nests too deep");
            }

            switch (type)
            {
                case TagByte: Skip(1); break;
                case TagShort: Skip(2); break;
                case TagInt or TagFloat: Skip(4); break;
                case TagLong or TagDouble: Skip(8); break;
                case TagByteArray: Skip(Count(1)); break;
                case TagIntArray: Skip(Count(4)); break;
                case TagLongArray: Skip(Count(8)); break;
                case TagString: Skip(UShort()); break;
                case TagList:
                    var itemType = Byte();
                    var items = Int();
                    if (items < 0)
                    {
                        throw new FormatException("level.dat has a negative list length");
                    }

                    for (var i = 0; i < items; i++)
                    {
                        SkipPayload(itemType, depth + 1);
                    }

                    break;
                case TagCompound:
                    for (var inner = Byte(); inner != TagEnd; inner = Byte())
                    {
                        Skip(UShort());
                        SkipPayload(inner, depth + 1);
                    }

                    break;
                default: throw new FormatException($"level.dat has an unknown tag {type}");
            }
        }

        private long Count(int size)
        {
            var count = Int();
            return count < 0 ? throw new FormatException("level.dat has a negative array length") : (long)count * size;
        }

        private ReadOnlySpan<byte> Take(int count)
        {
            if (count > data.Length - at)
            {
                throw new FormatException("level.dat ends early");
            }

            var taken = data.Slice(at, count);
            at += count;
            return taken;
        }
    }
}
