/*
 * Checks how InstallFailure.Writing sorts an exception from a failed write into a kind and a short
 * reason.
 */
using AddonCourier.Platform.Native;

namespace AddonCourier.Platform.Tests.Native;

public sealed class InstallFailureTests
{
    /// <summary>
    /// The first error carries code 28, which Linux uses for a full disk. The last has no such code
    /// and counts as a folder that cannot be written, keeping its own message, while a denied
    /// access gets the fixed text "permission denied".
    /// </summary>
    public static TheoryData<Exception, InstallFailureKind, string> WritingErrors => new()
    {
        { new IOException("No space left on device", 28), InstallFailureKind.DiskFull, "No space left on device" },
        { new UnauthorizedAccessException("Access to the path is denied."), InstallFailureKind.FolderNotWritable, "permission denied" },
        { new IOException("Read-only file system"), InstallFailureKind.FolderNotWritable, "Read-only file system" },
    };

    [Theory]
    [MemberData(nameof(WritingErrors))]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void AWritingErrorIsAFullDiskOrAFolderThatCannotBeWrittenWithTheSystemsReason(Exception error, InstallFailureKind kind, string reason)
    {
        var failure = InstallFailure.Writing("/home/u/Downloads", "a.mcaddon", error);

        Assert.Equal((kind, "/home/u/Downloads", reason), (failure.Kind, failure.Path, failure.Reason));
        Assert.Contains("/home/u/Downloads", failure.Message, StringComparison.Ordinal);
    }
}
