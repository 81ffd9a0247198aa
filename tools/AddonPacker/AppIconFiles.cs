using System.Buffers.Binary;
using System.Text;

namespace AddonPacker;

/// <summary>
/// The program's icon as the packages want it, all from the one drawn icon: PNGs for the Linux icon
/// theme, an Apple icon file for the macOS bundle and a Windows icon file for the executable (both
/// of those hold PNG pictures, which every supported system version reads).
/// </summary>
public static class AppIconFiles
{
    /// <summary>The sizes the Linux packages put into the hicolor theme.</summary>
    public static readonly int[] ThemeSizes = [48, 128, 256];

    // Apple's element types and the pixel size each holds ("@2x" types hold twice their point size).
    private static readonly (string Type, int Size)[] icnsElements =
    [
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024),
        ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512),
    ];

    private static readonly int[] icoSizes = [16, 32, 48, 256];

    /// <summary>Every file by name: icon-48.png, icon-128.png, icon-256.png, AppIcon.icns (16 to 1024 px), AppIcon.ico.</summary>
    public static IEnumerable<(string Name, byte[] Data)> All()
    {
        var icon = Icons.AppIcon();
        var pictures = new Dictionary<int, byte[]>();
        byte[] Png(int size)
        {
            if (!pictures.TryGetValue(size, out var png))
            {
                // Above the drawn 256 px the icon is drawn again at that size; below, it is reduced.
                var picture = size == icon.Width ? icon
                    : size > icon.Width && size % icon.Width == 0 ? Icons.AppIcon(size / icon.Width)
                    : icon.Resized(size, size);
                png = PngWriter.Encode(picture);
                pictures[size] = png;
            }

            return png;
        }

        foreach (var size in ThemeSizes)
        {
            yield return ($"icon-{size}.png", Png(size));
        }

        yield return ("AppIcon.icns", Icns(icnsElements.Select(e => (e.Type, Png(e.Size)))));
        yield return ("AppIcon.ico", Ico(icoSizes.Select(s => (s, Png(s)))));
    }

    /// <summary>An Apple icon file: "icns" and its length, then each element's type, length and PNG (lengths big-endian, counting their 8-byte headers).</summary>
    public static byte[] Icns(IEnumerable<(string Type, byte[] Png)> elements)
    {
        ArgumentNullException.ThrowIfNull(elements);
        using var body = new MemoryStream();
        foreach (var (type, png) in elements)
        {
            WriteIcnsHeader(body, type, png.Length + 8);
            body.Write(png);
        }

        using var file = new MemoryStream();
        WriteIcnsHeader(file, "icns", (int)body.Length + 8);
        body.WriteTo(file);
        return file.ToArray();
    }

    /// <summary>A Windows icon file: a directory of 16-byte entries (a size of 256 is written as 0), then the PNGs.</summary>
    public static byte[] Ico(IEnumerable<(int Size, byte[] Png)> pictures)
    {
        ArgumentNullException.ThrowIfNull(pictures);
        var list = pictures.ToList();
        using var file = new MemoryStream();
        var header = new byte[6];
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(2), 1);
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(4), (ushort)list.Count);
        file.Write(header);
        var offset = 6 + (16 * list.Count);
        foreach (var (size, png) in list)
        {
            var entry = new byte[16];
            entry[0] = (byte)(size >= 256 ? 0 : size);
            entry[1] = entry[0];
            BinaryPrimitives.WriteUInt16LittleEndian(entry.AsSpan(4), 1);
            BinaryPrimitives.WriteUInt16LittleEndian(entry.AsSpan(6), 32);
            BinaryPrimitives.WriteInt32LittleEndian(entry.AsSpan(8), png.Length);
            BinaryPrimitives.WriteInt32LittleEndian(entry.AsSpan(12), offset);
            file.Write(entry);
            offset += png.Length;
        }

        foreach (var (_, png) in list)
        {
            file.Write(png);
        }

        return file.ToArray();
    }

    private static void WriteIcnsHeader(Stream stream, string type, int length)
    {
        stream.Write(Encoding.ASCII.GetBytes(type));
        var size = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(size, length);
        stream.Write(size);
    }
}
