/*
 * Checks that AtomicFile replaces a file whole or leaves it as it was, with no temporary file left
 * beside it. The file tests work in a TempFolder made for each case and list the target's folder
 * afterwards, so a leftover of any name would fail them. Cancelling is tried before a copy starts
 * and, through CancellingStream, in the middle of one.
 */
using AddonCourier.Engine.IO;
using AddonCourier.TestSupport;

namespace AddonCourier.Engine.Tests.IO;

public sealed class AtomicFileTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    [Fact]
    public void ReplacesTheFileCreatesItsFolderAndLeavesNoTemporaryFiles()
    {
        // Neither folder exists before the first write. The second write is shorter, so bytes left
        // from the first would show.
        var path = temp.Combine("deep", "er", "file.bin");
        AtomicFile.WriteAllBytes(path, [1, 2, 3]);
        AtomicFile.WriteAllBytes(path, [4]);
        Assert.Equal([4], File.ReadAllBytes(path));
        Assert.Equal([path], Directory.GetFiles(temp.Combine("deep", "er")));
    }

    [Fact]
    public void ACancelledCopyLeavesTheTargetAsItWasAndNoTemporaryFile()
    {
        var source = temp.Combine("source.bin");
        // 3 << 20 is 3 MiB (3,145,728 bytes); the length check at the end expects the same number.
        File.WriteAllBytes(source, new byte[3 << 20]);
        var path = temp.Combine("out", "copy.bin");
        AtomicFile.WriteAllBytes(path, [7]);
        using var cancel = new CancellationTokenSource();
        cancel.Cancel();
        Assert.ThrowsAny<OperationCanceledException>(() => AtomicFile.Copy(source, path, cancel.Token));
        Assert.Equal([7], File.ReadAllBytes(path));
        Assert.Equal([path], Directory.GetFiles(temp.Combine("out")));

        // The same copy without the token succeeds, so only the cancel stopped the first one.
        AtomicFile.Copy(source, path);
        Assert.Equal(3 << 20, new FileInfo(path).Length);
    }

    [Fact]
    public void ACancelDuringACopyStopsItAtTheNextBlockNotAtTheEnd()
    {
        // The program is told to end while the first megabyte is read: no more is copied.
        using var cancel = new CancellationTokenSource();
        using var input = new CancellingStream(new MemoryStream(new byte[8 << 20]), cancel);
        using var output = new MemoryStream();

        Assert.ThrowsAny<OperationCanceledException>(() => AtomicFile.CopyBlocks(input, output, cancel.Token));
        // The cancel comes during the first read, so that one block of up to 1 MiB may still be
        // written, out of 8 MiB.
        Assert.True(output.Length <= 1 << 20, $"{output.Length} bytes were copied after the cancel");
    }

    /// <summary>
    /// A match needs a non-empty name, a dot, 32 lowercase hex digits and ".tmp" at the very end.
    /// Upper case digits, a missing name or a further extension are refused.
    /// </summary>
    [Theory]
    [InlineData("settings.json.0123456789abcdef0123456789abcdef.tmp", true)]
    [InlineData("courier satchel.mcaddon.ffffffffffffffffffffffffffffffff.tmp", true)]
    [InlineData("settings.json.tmp", false)]
    [InlineData("settings.json.0123456789ABCDEF0123456789ABCDEF.tmp", false)]
    [InlineData(".0123456789abcdef0123456789abcdef.tmp", false)]
    [InlineData("notes.0123456789abcdef0123456789abcdef.tmp.txt", false)]
    public void OnlyItsOwnTemporaryNamesAreRecognised(string name, bool ours) =>
        Assert.Equal(ours, AtomicFile.IsTemporaryName(name));

    // A source whose first read is where the program is told to end.
    private sealed class CancellingStream(Stream inner, CancellationTokenSource cancel) : Stream
    {
        public override bool CanRead => true;

        public override bool CanSeek => inner.CanSeek;

        public override bool CanWrite => false;

        public override long Length => inner.Length;

        public override long Position { get => inner.Position; set => inner.Position = value; }

        /// <summary>
        /// Cancels first but still returns the data, so the copy stops only if the copier itself
        /// looks at the token. Stream's other read methods end up here by default.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count)
        {
            cancel.Cancel();
            return inner.Read(buffer, offset, count);
        }

        public override void Flush()
        {
        }

        public override long Seek(long offset, SeekOrigin origin) => inner.Seek(offset, origin);

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                inner.Dispose();
            }

            base.Dispose(disposing);
        }
    }
}
