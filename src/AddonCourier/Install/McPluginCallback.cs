using AddonCourier.Engine.Core;
using AddonCourier.Platform.Native;

namespace AddonCourier.Install;

/// <summary>
/// The object the installer plugin reports each save through; carries the core's result handlers:
/// the two plain ones, and the two that also learn the saved file or the cause of a failure.
/// </summary>
public sealed class McPluginCallback : IMcPluginCallback
{
    private static readonly Action nothing = () => { };
    private static readonly Action<string> nothingWithText = _ => { };

    public Action OnOperationSuccess { get; set; } = nothing;

    public Action<string> OnOperationError { get; set; } = nothingWithText;

    /// <summary>Receives the saved file's path, in place of <see cref="OnOperationSuccess"/>, when set.</summary>
    public Action<string>? OnOperationSaved { get; set; }

    /// <summary>Receives the failure, in place of <see cref="OnOperationError"/>, when set.</summary>
    public Action<InstallFailure>? OnOperationFailed { get; set; }

    public void OnSuccess()
    {
        World.Current.Log.Info("MinecraftCallback onSuccess");
        OnOperationSuccess();
    }

    public void OnError(string errorMessage) => OnFailed(InstallFailure.Other(errorMessage));

    public void OnSaved(string savedPath)
    {
        World.Current.Log.Info("MinecraftCallback onSuccess");
        if (OnOperationSaved is { } saved)
        {
            saved(savedPath);
        }
        else
        {
            OnOperationSuccess();
        }
    }

    public void OnFailed(InstallFailure failure)
    {
        ArgumentNullException.ThrowIfNull(failure);
        World.Current.Log.Info("MinecraftCallback onError: " + failure.Message);
        if (OnOperationFailed is { } failed)
        {
            failed(failure);
        }
        else
        {
            OnOperationError(failure.Message);
        }
    }
}
