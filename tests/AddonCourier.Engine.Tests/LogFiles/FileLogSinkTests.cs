/*
 * Writes logs through FileLogSink into a temporary folder and reads the files back by age, where
 * age 0 is the newest run. The tests cover rotation between runs, buffering until an error or
 * disposal, the size limit, and a folder that cannot be made. xUnit builds the class anew for each
 * test, so no test sees another's files.
 */
using AddonCourier.Engine.Logging;
using AddonCourier.TestSupport;

namespace AddonCourier.Engine.Tests.LogFiles;

public sealed class FileLogSinkTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    private string Folder => temp.Combine("logs");

    private string Read(int age) => ReadShared(Path.Combine(Folder, FileLogSink.NameOf(age)));

    private static string ReadShared(string path)
    {
        // The sink may still hold the file open for writing, so the reader has to share write and
        // delete access or the open would fail on Windows.
        using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete));
        return reader.ReadToEnd();
    }

    private FileLogSink Open(long maxBytes = FileLogSink.MaxBytes) =>
        FileLogSink.Open(Folder, "header", out var problem, maxBytes) ?? throw new InvalidOperationException(problem);

    [Fact]
    public void EachRunHasAFileOfItsOwnAndOnlyTheLastFewAreKept()
    {
        // Two runs more than are kept, so runs 1 and 2 must be gone at the end.
        for (var run = 1; run <= FileLogSink.KeptRuns + 2; run++)
        {
            using var sink = Open();
            sink.Write(LogLevel.Info, $"run {run}");
        }

        var last = FileLogSink.KeptRuns + 2;
        Assert.Equal(FileLogSink.KeptRuns, Directory.GetFiles(Folder).Length);
        for (var age = 0; age < FileLogSink.KeptRuns; age++)
        {
            // Age counts back from the newest: age 0 holds run KeptRuns + 2, age 1 the run before
            // it.
            Assert.Equal($"header\nrun {last - age}\n", Read(age).ReplaceLineEndings("\n"));
        }
    }

    [Fact]
    public void LinesWaitInTheBufferUntilAnErrorOrTheEnd()
    {
        var sink = Open();
        sink.Write(LogLevel.Info, "quiet");
        sink.Write(LogLevel.Warning, "careful");
        // Even the header is still in the buffer here.
        Assert.Equal(string.Empty, Read(0));

        sink.Write(LogLevel.Error, "broken");
        Assert.Equal("header\nquiet\ncareful\nbroken\n", Read(0).ReplaceLineEndings("\n"));

        sink.Write(LogLevel.Info, "after");
        sink.Dispose();
        Assert.EndsWith("broken\nafter\n", Read(0).ReplaceLineEndings("\n"), StringComparison.Ordinal);
    }

    [Fact]
    public void AFileStopsAtItsSizeWithALineThatSaysSo()
    {
        using (var sink = Open(maxBytes: 4096))
        {
            for (var i = 0; i < 1000; i++)
            {
                sink.Write(LogLevel.Info, $"line {i} of a program that goes on and on");
            }
        }

        var text = Read(0);
        // The closing line may go past the 4096 limit, hence the 100 characters of slack.
        Assert.InRange(text.Length, 4000, 4096 + 100);
        Assert.EndsWith("The log stops here: this run's file reached its limit of 4 KiB.", text.TrimEnd(), StringComparison.Ordinal);
    }

    [Fact]
    public void AFolderThatCannotBeMadeGivesTheReasonAndNoSink()
    {
        // A plain file stands where the parent folder would have to be, so creating "logs" below
        // it fails.
        File.WriteAllText(temp.Combine("file"), "in the way");
        using var sink = FileLogSink.Open(temp.Combine("file", "logs"), "header", out var problem);
        Assert.Null(sink);
        Assert.StartsWith($"No log file in \"{temp.Combine("file", "logs")}\": ", problem, StringComparison.Ordinal);
    }
}
