/*
 * Checks that AtomicFile replaces a target completely or leaves it as it was, with no temporary
 * file left beside it. Each test works in its own temp folder and lists the target's directory
 * afterwards, since a leftover would show up there. The name check covers how such leftovers are
 * told from other files.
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
        var path = temp.Combine("deep", "er", "file.bin");
        AtomicFile.WriteAllBytes(path, [1, 2, 3]);
        // The shorter second write would leave bytes 2 and 3 behind if it wrote over the old file
        // in place.
        AtomicFile.WriteAllBytes(path, [4]);
        Assert.Equal([4], File.ReadAllBytes(path));
        Assert.Equal([path], Directory.GetFiles(temp.Combine("deep", "er")));
    }

    [Fact]
    public void ACancelledCopyLeavesTheTargetAsItWasAndNoTemporaryFile()
    {
        var source = temp.Combine("source.bin");
        File.WriteAllBytes(source, new byte[3 << 20]);
        var path = temp.Combine("out", "copy.bin");
        AtomicFile.WriteAllBytes(path, [7]);
        using var cancel = new CancellationTokenSource();
        // Cancelled before the copy starts, so the outcome does not depend on timing.
        cancel.Cancel();
        Assert.ThrowsAny<OperationCanceledException>(() => AtomicFile.Copy(source, path, cancel.Token));
        Assert.Equal([7], File.ReadAllBytes(path));
        Assert.Equal([path], Directory.GetFiles(temp.Combine("out")));

        AtomicFile.Copy(source, path);
        Assert.Equal(3 << 20, new FileInfo(path).Length);
    }

    /// <summary>
    /// A match needs a non-empty name, a dot, 32 lowercase hex digits and a final ".tmp"; each
    /// false case breaks one of these.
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
}
