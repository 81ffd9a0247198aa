namespace AddonCourier.Engine.IO;

/// <summary>
/// Writes a whole file so that readers see either the old content or the new one, never a part:
/// the content goes to a temporary file in the same folder and the temporary file is renamed over
/// the target. A failure leaves the target as it was and no temporary file behind.
/// </summary>
public static class AtomicFile
{
    /// <summary>Replaces <paramref name="path"/> with <paramref name="bytes"/> (flushed to disk), creating its folder when needed.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var (fullPath, temp) = Prepare(path);
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            KeepPermissions(fullPath, temp);
            PutInPlace(temp, fullPath);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// Replaces <paramref name="path"/> with a copy of <paramref name="source"/>, checked for length
    /// before the rename. Cancelling stops the copy between blocks and removes the temporary file.
    /// </summary>
    /// <exception cref="OperationCanceledException"><paramref name="cancel"/> was cancelled first.</exception>
    public static void Copy(string source, string path, CancellationToken cancel = default)
    {
        ArgumentException.ThrowIfNullOrEmpty(source);
        var (fullPath, temp) = Prepare(path);
        try
        {
            long copied;
            using (var input = OpenToCopy(source))
            using (var output = CreateCopy(temp, input.Length))
            {
                copied = CopyBlocks(input, output, cancel);
            }

            if (copied != new FileInfo(source).Length)
            {
                throw new IOException($"The copy of \"{source}\" came out short.");
            }

            KeepPermissions(fullPath, temp);
            PutInPlace(temp, fullPath);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Opens <paramref name="path"/> to be read through once by <see cref="CopyBlocks"/>.</summary>
    public static FileStream OpenToCopy(string path) =>
        new(path, new FileStreamOptions { Mode = FileMode.Open, Access = FileAccess.Read, Share = FileShare.Read, BufferSize = 0, Options = FileOptions.SequentialScan });

    /// <summary>
    /// Creates the new file <paramref name="path"/> to take a copy of <paramref name="length"/> bytes
    /// from <see cref="CopyBlocks"/>. The space is reserved up front, so a full disk fails before
    /// anything is written and the copy runs as fast as <see cref="File.Copy(string, string)"/>.
    /// </summary>
    public static FileStream CreateCopy(string path, long length)
    {
        try
        {
            return new(path, new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None, BufferSize = 0, PreallocationSize = length });
        }
        catch (IOException ex) when (!OperatingSystem.IsWindows() && ex.GetType() == typeof(IOException) && ex.HResult == GenericIoError && !File.Exists(path))
        {
            // .NET reports a reservation that did not fit as a plain I/O error and removes the
            // file; say what the system said, no space left, as a write that filled the disk does.
            throw new IOException(ex.Message, UnixNoSpace);
        }
    }

    /// <summary>Copies <paramref name="input"/> to its end, checking <paramref name="cancel"/> between blocks; returns the bytes written.</summary>
    public static long CopyBlocks(Stream input, Stream output, CancellationToken cancel)
    {
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(output);
        // Blocks of a megabyte, or of the file's size when it is smaller: the copy of a small addon
        // then leaves no megabyte among the managed heap's large objects, which only a full
        // collection gives back.
        var size = input.CanSeek ? (int)Math.Clamp(input.Length - input.Position, 16 * 1024, 1 << 20) : 1 << 20;
        var buffer = new byte[size];
        long total = 0;
        int read;
        while ((read = input.Read(buffer)) > 0)
        {
            cancel.ThrowIfCancellationRequested();
            output.Write(buffer, 0, read);
            total += read;
        }

        cancel.ThrowIfCancellationRequested();
        return total;
    }

    /// <summary>Whether <paramref name="fileName"/> is one of the temporary names this class writes under ("name.&lt;32 hex digits&gt;.tmp").</summary>
    public static bool IsTemporaryName(string fileName) => TemporaryNames.IsBeside(fileName);

    private static (string FullPath, string Temp) Prepare(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var fullPath = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(fullPath) ?? throw new ArgumentException($"\"{path}\" has no folder.", nameof(path));
        Directory.CreateDirectory(folder);

        // Same folder, so the rename never crosses file systems.
        return (fullPath, Path.Combine(folder, TemporaryNames.Beside(Path.GetFileName(fullPath))));
    }

    private const int UnixNoSpace = 28;
    private const int GenericIoError = unchecked((int)0x80131620);

    // The rename puts a new file in the old one's place: it takes the old one's permissions, so a
    // read-only or private file stays so.
    private static void KeepPermissions(string fullPath, string temp)
    {
        if (OperatingSystem.IsWindows() || !File.Exists(fullPath))
        {
            return;
        }

        File.SetUnixFileMode(temp, File.GetUnixFileMode(fullPath));
    }

    /// <summary>
    /// Puts the finished temporary file in the target's place. Linux renames it over the target.
    /// On Windows a rename over a file fails where Linux's succeeds (a read-only file, or one that
    /// another program holds open, as scanners and indexers do), so an existing file is replaced
    /// with the system's own replace call, which also keeps the file's attributes and security;
    /// a read-only file stays read-only, as a Linux file keeps its mode.
    /// </summary>
    internal static void PutInPlace(string temp, string fullPath)
    {
        if (OperatingSystem.IsWindows() && File.Exists(fullPath))
        {
            ReplaceOnWindows(temp, fullPath);
            return;
        }

        File.Move(temp, fullPath, overwrite: true);
    }

    private static void ReplaceOnWindows(string temp, string fullPath)
    {
        var attributes = File.GetAttributes(fullPath);
        var readOnly = (attributes & FileAttributes.ReadOnly) != 0;
        if (readOnly)
        {
            File.SetAttributes(fullPath, attributes & ~FileAttributes.ReadOnly);
        }

        try
        {
            File.Replace(temp, fullPath, destinationBackupFileName: null, ignoreMetadataErrors: true);
        }
        catch (IOException) when (File.Exists(temp))
        {
            // Some volumes (network shares, a few file systems) cannot replace; the file is then still
            // untouched, and a plain rename over it is the way left.
            File.Move(temp, fullPath, overwrite: true);
        }
        finally
        {
            if (readOnly && File.Exists(fullPath))
            {
                File.SetAttributes(fullPath, File.GetAttributes(fullPath) | FileAttributes.ReadOnly);
            }
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
