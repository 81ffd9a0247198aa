namespace AddonCourier.Platform.Native;

/// <summary>
/// The callback object the installer plugin reports each save through: exactly one of the calls per
/// <see cref="IPluginMinecraft.ApplyMod"/>, on the main thread. A plugin that knows the saved file
/// or the cause of a failure reports through <see cref="OnSaved"/> and <see cref="OnFailed"/>.
/// </summary>
public interface IMcPluginCallback
{
    void OnSuccess();

    void OnError(string errorMessage);

    /// <summary>The save succeeded and wrote <paramref name="savedPath"/>.</summary>
    void OnSaved(string savedPath) => OnSuccess();

    /// <summary>The save failed for the reason <paramref name="failure"/> gives.</summary>
    void OnFailed(InstallFailure failure) => OnError(failure?.Message ?? string.Empty);
}
