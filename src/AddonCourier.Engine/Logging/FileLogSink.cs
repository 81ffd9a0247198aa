using System.Text;

namespace AddonCourier.Engine.Logging;

/// <summary>
/// Every line, of every level, into this run's log file: <see cref="FileName"/> in the log folder,
/// with the runs before it kept beside it as "addoncourier.1.log" (the last) to
/// "addoncourier.4.log". A file stops at <see cref="MaxBytes"/> with a line that says so, so that
/// a program left running cannot fill the disk. Lines are buffered, and written out when an error
/// comes, when the buffer is full and when the sink is flushed or disposed (at exit), so logging
/// costs the frame no disk write. Safe to call from any thread.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string FileName = "addoncourier.log";

    /// <summary>How many runs' files are kept, this one included.</summary>
    public const int KeptRuns = 5;

    /// <summary>The size at which a run's file stops.</summary>
    public const long MaxBytes = 1024 * 1024;

    private static readonly Encoding utf8 = new UTF8Encoding(false);
    private readonly Lock gate = new();
    private readonly StreamWriter writer;
    private readonly long maxBytes;
    private long written;
    private bool full;
    private bool disposed;

    private FileLogSink(string path, StreamWriter writer, long maxBytes)
    {
        Path = path;
        this.writer = writer;
        this.maxBytes = maxBytes;
    }

    /// <summary>The file this run writes.</summary>
    public string Path { get; }

    /// <summary>
    /// Moves the earlier runs' files one place down (dropping the oldest) and opens a new file in
    /// <paramref name="folder"/>, created if need be, starting with <paramref name="header"/>. Null,
    /// with the reason in <paramref name="problem"/>, when the folder cannot be written.
    /// </summary>
    public static FileLogSink? Open(string folder, string header, out string? problem, long maxBytes = MaxBytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentNullException.ThrowIfNull(header);
        try
        {
            Directory.CreateDirectory(folder);
            Rotate(folder);
            var path = System.IO.Path.Combine(folder, FileName);
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.None);
            var sink = new FileLogSink(path, new StreamWriter(stream, utf8, 16 * 1024) { AutoFlush = false }, maxBytes);
            sink.Append(header);
            problem = null;
            return sink;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = $"No log file in \"{folder}\": {ex.Message}";
            return null;
        }
    }

    /// <summary>The name of the file kept for the run <paramref name="age"/> runs back (0 for this one).</summary>
    public static string NameOf(int age) => age == 0 ? FileName : $"addoncourier.{age}.log";

    private static void Rotate(string folder)
    {
        for (var age = KeptRuns - 1; age >= 1; age--)
        {
            var from = System.IO.Path.Combine(folder, NameOf(age - 1));
            if (!File.Exists(from))
            {
                continue;
            }

            try
            {
                File.Move(from, System.IO.Path.Combine(folder, NameOf(age)), overwrite: true);
            }
            catch (IOException)
            {
                // Another copy of the program still holds it (Windows): this run's file replaces it instead.
            }
        }
    }

    public void Write(LogLevel level, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        lock (gate)
        {
            Append(text);
            if (level == LogLevel.Error)
            {
                FlushLocked();
            }
        }
    }

    /// <summary>Writes the buffered lines to the file.</summary>
    public void Flush()
    {
        lock (gate)
        {
            FlushLocked();
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed)
            {
                return;
            }

            FlushLocked();
            disposed = true;
            writer.Dispose();
        }
    }

    private void Append(string text)
    {
        if (full || disposed)
        {
            return;
        }

        var size = utf8.GetByteCount(text) + 1;
        if (written + size > maxBytes)
        {
            TryWriteLine($"The log stops here: this run's file reached its limit of {maxBytes / 1024} KiB.");
            full = true;
            FlushLocked();
            return;
        }

        written += size;
        TryWriteLine(text);
    }

    private void TryWriteLine(string text)
    {
        try
        {
            writer.WriteLine(text);
        }
        catch (IOException)
        {
            // A full disk loses log lines, not the program.
            full = true;
        }
    }

    private void FlushLocked()
    {
        if (disposed)
        {
            return;
        }

        try
        {
            writer.Flush();
        }
        catch (IOException)
        {
            // A full disk loses log lines, not the program.
            full = true;
        }
    }
}
