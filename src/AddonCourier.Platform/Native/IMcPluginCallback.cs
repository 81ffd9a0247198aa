namespace AddonCourier.Platform.Native;

/// <summary>
/// The callback object the installer plugin reports each save through: exactly one of the two
/// calls per <see cref="IPluginMinecraft.ApplyMod"/>, on the main thread.
/// </summary>
public interface IMcPluginCallback
{
    void OnSuccess();

    void OnError(string errorMessage);
}
