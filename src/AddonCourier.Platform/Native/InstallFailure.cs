namespace AddonCourier.Platform.Native;

/// <summary>
/// A failed install or save: its kind, the file or folder it concerns, the system's reason, and a
/// whole sentence for the log.
/// </summary>
public sealed record InstallFailure(InstallFailureKind Kind, string Path, string Reason, string Message)
{
    /// <summary>The failure of writing into <paramref name="folder"/>: a full disk, or a folder that cannot be written, with the system's reason.</summary>
    public static InstallFailure Writing(string folder, string name, Exception ex)
    {
        ArgumentNullException.ThrowIfNull(ex);
        if (ex is IOException io && IsDiskFull(io))
        {
            return new(InstallFailureKind.DiskFull, folder, ex.Message, $"There is not enough free space in \"{folder}\" to save \"{name}\".");
        }

        return ex is UnauthorizedAccessException
            ? new(InstallFailureKind.FolderNotWritable, folder, "permission denied", $"Cannot write to the folder \"{folder}\": permission denied.")
            : new(InstallFailureKind.FolderNotWritable, folder, ex.Message, $"Cannot save \"{name}\" in \"{folder}\": {ex.Message}");
    }

    /// <summary>Any other failure, known only by its sentence.</summary>
    public static InstallFailure Other(string message) => new(InstallFailureKind.Other, string.Empty, message ?? string.Empty, message ?? string.Empty);

    public static bool IsDiskFull(IOException ex)
    {
        ArgumentNullException.ThrowIfNull(ex);
        const int unixNoSpace = 28;
        const int windowsDiskFull = 112;
        const int windowsHandleDiskFull = 39;
        var code = ex.HResult & 0xFFFF;
        return OperatingSystem.IsWindows() ? code is windowsDiskFull or windowsHandleDiskFull : ex.HResult == unixNoSpace;
    }
}
