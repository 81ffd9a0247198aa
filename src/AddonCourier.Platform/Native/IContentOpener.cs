namespace AddonCourier.Platform.Native;

/// <summary>The native content opener: offers a file to the application that handles its type.</summary>
public interface IContentOpener
{
    /// <summary>Starts the opening and returns at once; nothing is reported back.</summary>
    void OpenContent(DeviceActivity activity, string filePath);
}
