namespace AddonCourier.Platform.Native;

/// <summary>The native installer plugin: saves the addon for the user and finds or starts apps.</summary>
public interface IPluginMinecraft
{
    /// <summary>Makes the plugin ready for the other calls.</summary>
    void Init(DeviceActivity activity);

    /// <summary>Keeps <paramref name="callback"/>; later results are reported through the last one given.</summary>
    void SetCallbacks(IMcPluginCallback callback);

    /// <summary>
    /// Saves the working copy at <paramref name="fullPath"/> where the user can find it, under
    /// <paramref name="saveName"/>; reports once, later, through the callback object.
    /// </summary>
    void ApplyMod(string fullPath, string saveName, string authority);

    bool IsAppInstalled(string packageName);

    bool IsMcpeInstalled();

    void OpenAppByName(string packageName);
}
