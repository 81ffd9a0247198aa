namespace AddonCourier.Platform.Native;

/// <summary>The native content opener: offers a file to the application that handles its type.</summary>
public interface IContentOpener
{
    /// <summary>Starts the opening and returns at once; nothing is reported back.</summary>
    void OpenContent(DeviceActivity activity, string filePath);

    /// <summary>
    /// Starts the opening and returns at once; when the system refuses the file (no application
    /// takes it, or none could start), <paramref name="refused"/> gets the reason, later, on the main thread.
    /// </summary>
    void OpenContent(DeviceActivity activity, string filePath, Action<string> refused) => OpenContent(activity, filePath);
}
