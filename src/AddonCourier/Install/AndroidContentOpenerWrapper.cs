using AddonCourier.Engine.Core;
using AddonCourier.Platform;
using AddonCourier.Platform.Native;

namespace AddonCourier.Install;

/// <summary>
/// The bridge to the content opener: offers a file to the application that handles its type.
/// The opener class and the activity are fetched once, on first use.
/// </summary>
public static class AndroidContentOpenerWrapper
{
    private static IContentOpener? m_ajc;
    private static DeviceActivity? m_context;

    /// <summary>Configured: the opener's class name in the native class registry.</summary>
    public static string OpenerClassName { get; set; } = "com.addoncourier.plugin.ContentOpener";

    private static IContentOpener AJC => m_ajc ??= World.Current.RequireService<NativeClassRegistry>().Create<IContentOpener>(OpenerClassName);

    private static DeviceActivity Context => m_context ??= World.Current.RequireService<DeviceActivity>();

    /// <summary>Opens the file at <paramref name="filePath"/> with the application that handles it; nothing is reported back.</summary>
    public static void OpenContent(string? filePath)
    {
        if (string.IsNullOrEmpty(filePath) || !IsReadableFile(filePath))
        {
            World.Current.Log.Error("File does not exist at path or permission denied: " + filePath);
            return;
        }

        AJC.OpenContent(Context, filePath);
    }

    // A file the app may not read counts as absent, like a folder.
    private static bool IsReadableFile(string path)
    {
        if (!File.Exists(path))
        {
            return false;
        }

        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Forgets the opener and the activity, for a new run in the same process (tests).</summary>
    internal static void Reset()
    {
        m_ajc = null;
        m_context = null;
    }
}
