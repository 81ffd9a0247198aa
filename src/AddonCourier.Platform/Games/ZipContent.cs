using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using System.Text;
using AddonCourier.Engine.IO;

namespace AddonCourier.Platform.Games;

/// <summary>
/// Reads the entries of one zip of an addon, each checked before it counts as read: a name that
/// stays inside its folder and that every system can hold, no encryption, data that ends exactly
/// at its declared size and matches its CRC-32, and room in the addon's budget. Anything else is a
/// refusal that names the entry and what is wrong with it; no exception of the zip reader escapes.
/// </summary>
internal static class ZipContent
{
    private const int Block = 1 << 20;

    /// <summary>The files of the zip <paramref name="data"/>, folder entries left out; <paramref name="isNested"/> picks the entries that are archives of their own.</summary>
    public static List<PackFile> Read(byte[] data, string where, AddonBudget budget, Func<string, bool> isNested, CancellationToken cancel)
    {
        // The count the zip declares is claimed before its directory is read into memory; the zip
        // reader then checks that the directory holds that many.
        if (DeclaredEntries(data) is { } declared)
        {
            budget.ClaimEntries(declared);
        }

        ZipArchive archive;
        try
        {
            archive = new ZipArchive(new MemoryStream(data, writable: false), ZipArchiveMode.Read);
            _ = archive.Entries.Count;
        }
        catch (Exception ex) when (IsReadFault(ex))
        {
            throw AddonRefusedException.Damaged($"{where} is not a zip archive that can be read.", ex);
        }

        using (archive)
        {
            var files = new List<PackFile>(archive.Entries.Count);
            foreach (var entry in archive.Entries)
            {
                cancel.ThrowIfCancellationRequested();
                var path = CheckedName(entry.FullName, where);
                if (path is null)
                {
                    continue;
                }

                var nested = isNested(path);
                if (nested)
                {
                    // A nested pack is counted by its own entries, not as one more.
                    budget.ClaimEntries(-1);
                }

                files.Add(new PackFile(path, Expand(entry, path, where, budget, nested, cancel)));
            }

            return files;
        }
    }

    // The entry's path made plain ('/' between names, no "." parts), or null for a folder entry.
    // Refused: an absolute path or a drive, a ".." part, a control character, and a name that
    // Windows cannot hold, since the same addon must install on every system.
    internal static string? CheckedName(string fullName, string where)
    {
        var shown = Shown(fullName);
        foreach (var c in fullName)
        {
            if (char.IsControl(c))
            {
                throw AddonRefusedException.Damaged($"the entry \"{shown}\" of {where} has a control character (U+{(int)c:X4}) in its name.");
            }
        }

        var name = fullName.Replace('\\', '/');
        if (name.StartsWith('/') || (name.Length >= 2 && name[1] == ':' && char.IsAsciiLetter(name[0])))
        {
            throw AddonRefusedException.Damaged($"the entry \"{shown}\" of {where} has an absolute path.");
        }

        var parts = name.Split('/', StringSplitOptions.RemoveEmptyEntries).Where(p => p != ".").ToList();
        if (parts.Contains(".."))
        {
            throw AddonRefusedException.Damaged($"the entry \"{shown}\" of {where} climbs out of its folder with \"..\".");
        }

        foreach (var part in parts)
        {
            if (FileNames.WhyWindowsRefuses(part) is { } why)
            {
                throw AddonRefusedException.Damaged($"the entry \"{shown}\" of {where} has a name that Windows cannot hold (\"{part}\" has {why}).");
            }
        }

        return name.EndsWith('/') || parts.Count == 0 ? null : string.Join('/', parts);
    }

    // Control characters written as \u0001, so that the message shows them.
    private static string Shown(string name)
    {
        if (!name.Any(char.IsControl))
        {
            return name;
        }

        var text = new StringBuilder(name.Length + 8);
        foreach (var c in name)
        {
            text.Append(char.IsControl(c) ? $"\\u{(int)c:X4}" : c.ToString());
        }

        return text.ToString();
    }

    private static byte[] Expand(ZipArchiveEntry entry, string path, string where, AddonBudget budget, bool nested, CancellationToken cancel)
    {
        var named = $"the entry \"{path}\" of {where}";
        if (entry.IsEncrypted)
        {
            throw AddonRefusedException.Damaged($"{named} is encrypted.");
        }

        var length = entry.Length;
        if (length < 0 || entry.CompressedLength < 0)
        {
            throw AddonRefusedException.Damaged($"{named} declares a negative size.");
        }

        if (nested)
        {
            budget.ClaimNested(length, path);
        }
        else
        {
            budget.ClaimFile(length, path);
        }

        if (length > Array.MaxLength)
        {
            throw AddonRefusedException.Damaged($"{named} is larger than one file can be here.");
        }

        var data = new byte[length];
        int read = 0;
        try
        {
            using var stream = entry.Open();
            while (read < data.Length)
            {
                cancel.ThrowIfCancellationRequested();
                var n = stream.Read(data, read, Math.Min(Block, data.Length - read));
                if (n == 0)
                {
                    break;
                }

                read += n;
            }

            if (read == data.Length && stream.Read(new byte[1], 0, 1) > 0)
            {
                throw AddonRefusedException.Damaged($"{named} holds more data than its declared size ({length} bytes).");
            }
        }
        catch (Exception ex) when (IsReadFault(ex))
        {
            throw AddonRefusedException.Damaged($"{named} cannot be expanded: its data is broken.", ex);
        }

        if (read < data.Length)
        {
            throw AddonRefusedException.Damaged($"{named} ends before its declared size ({read} of {length} bytes).");
        }

        if (Crc32.HashToUInt32(data) != entry.Crc32)
        {
            throw AddonRefusedException.Damaged($"{named} does not match its CRC-32 checksum.");
        }

        return data;
    }

    // Whatever the zip reader throws on broken data is the addon's damage; only a cancel or our own refusal goes through.
    private static bool IsReadFault(Exception ex) => ex is not (OperationCanceledException or AddonRefusedException or OutOfMemoryException);

    // The entry count of the zip's end record (or its zip64 record), or null when there is none to read.
    private static long? DeclaredEntries(byte[] data)
    {
        const int EndSize = 22;
        var span = data.AsSpan();
        var lowest = Math.Max(0, span.Length - EndSize - ushort.MaxValue);
        for (var at = span.Length - EndSize; at >= lowest; at--)
        {
            if (BinaryPrimitives.ReadUInt32LittleEndian(span[at..]) != 0x06054b50)
            {
                continue;
            }

            long count = BinaryPrimitives.ReadUInt16LittleEndian(span[(at + 10)..]);
            const int LocatorSize = 20;
            if (count == ushort.MaxValue && at >= LocatorSize && BinaryPrimitives.ReadUInt32LittleEndian(span[(at - LocatorSize)..]) == 0x07064b50)
            {
                var record = BinaryPrimitives.ReadUInt64LittleEndian(span[(at - LocatorSize + 8)..]);
                if (record <= (ulong)(span.Length - 56) && BinaryPrimitives.ReadUInt32LittleEndian(span[(int)record..]) == 0x06064b50)
                {
                    var wide = BinaryPrimitives.ReadUInt64LittleEndian(span[((int)record + 32)..]);
                    count = wide > long.MaxValue ? long.MaxValue : (long)wide;
                }
            }

            return count;
        }

        return null;
    }
}
