using AddonCourier.Core;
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
    private static readonly AppStatic<IContentOpener?> m_ajc = new(null);
    private static readonly AppStatic<DeviceActivity?> m_context = new(null);
    private static readonly AppStatic<string> openerClassName = new("com.addoncourier.plugin.ContentOpener");

    /// <summary>Configured: the opener's class name in the native class registry.</summary>
    public static string OpenerClassName
    {
        get => openerClassName.Value;
        set => openerClassName.Value = value;
    }

    private static IContentOpener AJC => m_ajc.Value ??= World.Current.RequireService<NativeClassRegistry>().Create<IContentOpener>(OpenerClassName);

    private static DeviceActivity Context => m_context.Value ??= World.Current.RequireService<DeviceActivity>();

    /// <summary>Opens the file at <paramref name="filePath"/> with the application that handles it; nothing is reported back.</summary>
    public static void OpenContent(string? filePath) => OpenContent(filePath, null);

    /// <summary>
    /// Opens the file as <see cref="OpenContent(string?)"/> does; returns false when it was refused
    /// at once (no such file), and hands a later refusal of the system to <paramref name="refused"/>.
    /// </summary>
    public static bool OpenContent(string? filePath, Action<string>? refused)
    {
        if (string.IsNullOrEmpty(filePath) || !IsReadableFile(filePath))
        {
            World.Current.Log.Error("File does not exist at path or permission denied: " + filePath);
            return false;
        }

        if (refused is null)
        {
            AJC.OpenContent(Context, filePath);
        }
        else
        {
            AJC.OpenContent(Context, filePath, refused);
        }

        return true;
    }

    // A file the app may not read counts as absent, like a folder.
    internal static bool IsReadableFile(string path)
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
}
