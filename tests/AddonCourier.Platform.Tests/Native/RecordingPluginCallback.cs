using AddonCourier.Engine.Core;
using AddonCourier.Platform.Native;

namespace AddonCourier.Platform.Tests.Native;

/// <summary>Records each result and whether it came in the main-thread queue phase of a frame.</summary>
internal sealed class RecordingPluginCallback(World world) : IMcPluginCallback
{
    public List<string> Results { get; } = [];

    public bool AllOnMainThreadQueue { get; private set; } = true;

    public void OnSuccess() => Add("success");

    public void OnError(string errorMessage) => Add("error: " + errorMessage);

    private void Add(string result)
    {
        AllOnMainThreadQueue &= world.Phase == FramePhase.MainThreadQueue;
        Results.Add(result);
    }
}
