using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace AddonCourier.Platform.Native;

/// <summary>
/// What the Windows shell knows of a file type: whether any application opens it. The shell
/// resolves the type as Explorer does (the user's choice, per-user and machine-wide classes, the
/// type's program id), so the answer holds for the way the file is then opened, through the
/// shell's association.
/// </summary>
[SupportedOSPlatform("windows")]
public static unsafe partial class WindowsShell
{
    // ASSOCF_INIT_IGNOREUNKNOWN: a type nobody registered is an error, not the "Open with" dialog.
    private const uint IgnoreUnknown = 0x00000400;

    // ASSOCSTR_COMMAND and ASSOCSTR_DELEGATEEXECUTE: a command line to run, or (Store and packaged
    // applications) a handler that the shell starts in its place.
    private const int CommandString = 1;
    private const int DelegateExecuteString = 18;

    // HRESULT_FROM_WIN32(ERROR_INSUFFICIENT_BUFFER) and E_POINTER: there is an answer, longer than the buffer.
    private const int InsufficientBuffer = unchecked((int)0x8007007A);
    private const int PointerTooSmall = unchecked((int)0x80004003);

    /// <summary>Whether an application opens files ending in <paramref name="extension"/> (".mcaddon").</summary>
    public static bool HasApplicationFor(string extension)
    {
        ArgumentException.ThrowIfNullOrEmpty(extension);
        return Has(extension, CommandString) || Has(extension, DelegateExecuteString);
    }

    private static bool Has(string extension, int what)
    {
        const int capacity = 1024;
        var buffer = stackalloc char[capacity];
        var length = (uint)capacity;
        try
        {
            var result = AssocQueryStringW(IgnoreUnknown, what, extension, "open", buffer, ref length);
            return result is InsufficientBuffer or PointerTooSmall || (result >= 0 && length > 1 && buffer[0] != '\0');
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("shlwapi.dll", StringMarshalling = StringMarshalling.Utf16)]
    private static partial int AssocQueryStringW(uint flags, int what, string association, string? extra, char* output, ref uint length);
}
