using AddonCourier.Platform;
using AddonCourier.Platform.Native;

namespace AddonCourier.TestSupport;

/// <summary>
/// An installer plugin for tests: records every call, and reports each save the way the test
/// says (<see cref="NextResult"/>: null for success, a text for an error, or no report at all
/// while <see cref="Hold"/> is set), through the main-thread queue.
/// </summary>
public sealed class RecordingPlugin : IPluginMinecraft
{
    private DeviceActivity? activity;

    public List<string> Calls { get; } = [];

    public List<(string FullPath, string SaveName, string Authority)> Applied { get; } = [];

    public IMcPluginCallback? Callback { get; private set; }

    public int CallbacksSet { get; private set; }

    public string? NextResult { get; set; }

    public bool Hold { get; set; }

    /// <summary>When set, the next saves fail for this cause (before <see cref="NextResult"/> is looked at).</summary>
    public InstallFailure? NextFailure { get; set; }

    public bool MinecraftInstalled { get; set; } = true;

    public void Init(DeviceActivity activity)
    {
        this.activity = activity;
        Calls.Add("Init");
    }

    public void SetCallbacks(IMcPluginCallback callback)
    {
        Callback = callback;
        CallbacksSet++;
        Calls.Add("SetCallbacks");
    }

    public void ApplyMod(string fullPath, string saveName, string authority)
    {
        Calls.Add($"ApplyMod {fullPath} | {saveName} | {authority}");
        Applied.Add((fullPath, saveName, authority));
        if (Hold)
        {
            return;
        }

        var callback = Callback;
        var error = NextResult;
        var failure = NextFailure;
        activity!.World.MainThread.Post(() =>
        {
            if (failure is not null)
            {
                callback?.OnFailed(failure);
            }
            else if (error is null)
            {
                callback?.OnSuccess();
            }
            else
            {
                callback?.OnError(error);
            }
        });
    }

    /// <summary>Delivers a held result now (through the queue).</summary>
    public void Release(string? error = null)
    {
        var callback = Callback;
        activity!.World.MainThread.Post(() =>
        {
            if (error is null)
            {
                callback?.OnSuccess();
            }
            else
            {
                callback?.OnError(error);
            }
        });
    }

    public bool IsAppInstalled(string packageName)
    {
        Calls.Add($"IsAppInstalled {packageName}");
        return MinecraftInstalled;
    }

    // Asked off the main thread, as the system query it stands for is.
    public bool IsMcpeInstalled()
    {
        lock (Calls)
        {
            Calls.Add("IsMcpeInstalled");
        }

        return MinecraftInstalled;
    }

    public void OpenAppByName(string packageName) => Calls.Add($"OpenAppByName {packageName}");
}
