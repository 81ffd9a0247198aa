using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace AddonCourier.Engine.IO;

/// <summary>
/// The folders Windows keeps for each user under its known-folder ids. The user may move them (the
/// Downloads folder's properties, Location), so their paths come from the system, not from a name
/// under the profile.
/// </summary>
public static partial class KnownFolders
{
    // FOLDERID_Downloads.
    private static readonly Guid downloadsId = new("374DE290-123F-4565-9164-39C4925E467B");

    // KF_FLAG_DONT_VERIFY: the path as configured, even if the folder was deleted; the save creates it.
    private const uint DontVerify = 0x00004000;

    /// <summary>The user's Downloads folder, or null when the system does not say (then the caller falls back).</summary>
    [SupportedOSPlatform("windows")]
    public static string? Downloads() => Get(downloadsId);

    [SupportedOSPlatform("windows")]
    private static string? Get(Guid id)
    {
        nint path = 0;
        try
        {
            var result = SHGetKnownFolderPath(id, DontVerify, 0, out path);
            if (result < 0 || path == 0)
            {
                return null;
            }

            var text = Marshal.PtrToStringUni(path);
            return string.IsNullOrEmpty(text) ? null : text;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        finally
        {
            // The system allocates the text; it is ours to free, even after a failure.
            if (path != 0)
            {
                Marshal.FreeCoTaskMem(path);
            }
        }
    }

    [LibraryImport("shell32.dll")]
    private static partial int SHGetKnownFolderPath(in Guid id, uint flags, nint token, out nint path);
}
