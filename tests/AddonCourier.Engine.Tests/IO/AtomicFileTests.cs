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
        AtomicFile.WriteAllBytes(path, [4]);
        Assert.Equal([4], File.ReadAllBytes(path));
        Assert.Equal([path], Directory.GetFiles(temp.Combine("deep", "er")));
    }
}
