using AddonCourier.Engine.Core;
using AddonCourier.Platform.Native;

namespace AddonCourier.Install;

/// <summary>The object the installer plugin reports each save through; carries the core's two result handlers.</summary>
public sealed class McPluginCallback : IMcPluginCallback
{
    private static readonly Action nothing = () => { };
    private static readonly Action<string> nothingWithText = _ => { };

    public Action OnOperationSuccess { get; set; } = nothing;

    public Action<string> OnOperationError { get; set; } = nothingWithText;

    public void OnSuccess()
    {
        World.Current.Log.Info("MinecraftCallback onSuccess");
        OnOperationSuccess();
    }

    public void OnError(string errorMessage)
    {
        World.Current.Log.Info("MinecraftCallback onError: " + errorMessage);
        OnOperationError(errorMessage);
    }
}
