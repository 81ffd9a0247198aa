using AddonCourier.Engine.IO;

namespace AddonCourier.Platform.Native;

/// <summary>
/// Saves a copy of a file into a folder under a name of the user's: never over an existing file
/// (it adds " (1)", " (2)", ...), and never leaving a partial file, because it copies under a
/// temporary name in the same folder and renames once the copy is complete and checked.
/// </summary>
public static class AddonSaver
{
    private const int MaxNumberedNames = 1000;
    private const string TemporarySuffix = ".part";

    /// <summary>Returns the path of the saved copy. Cancelling stops the copy and removes its partial file.</summary>
    /// <exception cref="AddonSaveException">The save failed; nothing was left behind.</exception>
    /// <exception cref="OperationCanceledException"><paramref name="cancel"/> was cancelled first; nothing was left behind.</exception>
    public static string Save(string sourcePath, string saveName, string folder, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(sourcePath);
        ArgumentNullException.ThrowIfNull(folder);
        var name = FileNameFor(saveName ?? string.Empty, sourcePath);
        if (string.IsNullOrEmpty(sourcePath) || !File.Exists(sourcePath))
        {
            throw Missing(sourcePath);
        }

        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            var reason = ex is UnauthorizedAccessException ? "permission denied" : ex.Message;
            throw new AddonSaveException(new InstallFailure(InstallFailureKind.FolderNotWritable, folder, reason, $"Cannot create the folder \"{folder}\": {ex.Message}"), ex);
        }

        var temporary = Path.Combine(folder, TemporaryNames.Hidden(TemporarySuffix));
        // Removed the moment the program is told to end, wherever the copy is (even in the final flush).
        using var removeWhenCancelled = cancel.Register(() => TryDelete(temporary));
        try
        {
            CopyChecked(sourcePath, temporary, name, folder, cancel);
            return MoveToFreeName(temporary, folder, name);
        }
        finally
        {
            TryDelete(temporary);
        }
    }

    /// <summary>
    /// The file name to save under: <paramref name="saveName"/> with the source's extension added when
    /// it has none; the source's own name when no save name is given.
    /// </summary>
    /// <exception cref="AddonSaveException">The save name is not a plain file name.</exception>
    public static string FileNameFor(string saveName, string sourcePath)
    {
        ArgumentNullException.ThrowIfNull(saveName);
        if (saveName.Length == 0)
        {
            // The download path gives no name of its own: keep the working copy's.
            var own = Path.GetFileName(sourcePath ?? string.Empty);
            return own.Length > 0 ? own : throw new AddonSaveException("There is no name to save the addon under.");
        }

        if (!FileNames.IsPlain(saveName))
        {
            throw new AddonSaveException($"The save name \"{saveName}\" is not a plain file name.");
        }

        var extension = Path.GetExtension(sourcePath ?? string.Empty);
        return HasExtension(saveName) || extension.Length == 0 ? saveName : saveName + extension;
    }

    private static bool HasExtension(string name)
    {
        // "Addon v1.2" has no extension of its own; "Addon.zip" has one.
        var extension = Path.GetExtension(name);
        return extension.Length > 1 && extension.Length <= 10 && extension.Skip(1).All(char.IsAsciiLetterOrDigit) && extension.Skip(1).Any(char.IsAsciiLetter);
    }

    /// <summary>Whether <paramref name="fileName"/> is one of the temporary names a save writes under.</summary>
    public static bool IsTemporaryName(string fileName) => TemporaryNames.IsHidden(fileName, TemporarySuffix);

    private static void CopyChecked(string sourcePath, string temporary, string name, string folder, CancellationToken cancel)
    {
        long expected;
        long copied;
        try
        {
            using var source = AtomicFile.OpenToCopy(sourcePath);
            using var target = AtomicFile.CreateCopy(temporary, source.Length);
            expected = source.Length;
            AtomicFile.CopyBlocks(source, target, cancel);
            target.Flush(flushToDisk: true);
            copied = target.Length;
        }
        catch (FileNotFoundException ex)
        {
            throw Missing(sourcePath, ex);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new AddonSaveException(InstallFailure.Writing(folder, name, ex), ex);
        }

        if (copied != expected || new FileInfo(temporary).Length != expected)
        {
            throw new AddonSaveException($"The copy of \"{name}\" is incomplete ({copied} of {expected} bytes).");
        }
    }

    private static string MoveToFreeName(string temporary, string folder, string name)
    {
        var stem = Path.GetFileNameWithoutExtension(name);
        var extension = Path.GetExtension(name);
        if (!HasExtension(name))
        {
            stem = name;
            extension = string.Empty;
        }

        for (var number = 0; number < MaxNumberedNames; number++)
        {
            var candidate = Path.Combine(folder, number == 0 ? name : $"{stem} ({number}){extension}");
            if (File.Exists(candidate) || Directory.Exists(candidate))
            {
                continue;
            }

            try
            {
                // Without overwrite the move fails if another writer took the name in the meantime.
                File.Move(temporary, candidate, overwrite: false);
                return candidate;
            }
            catch (IOException) when (File.Exists(candidate) || Directory.Exists(candidate))
            {
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                throw new AddonSaveException(InstallFailure.Writing(folder, name, ex), ex);
            }
        }

        throw new AddonSaveException($"There are too many files named like \"{name}\" in \"{folder}\".");
    }

    private static AddonSaveException Missing(string sourcePath, Exception? inner = null) =>
        new(new InstallFailure(InstallFailureKind.Other, sourcePath, "the file does not exist", $"The addon file to save does not exist: \"{sourcePath}\"."), inner);

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path))
            {
                File.Delete(path);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Nothing more can be done; the name marks it as ours.
        }
    }
}
