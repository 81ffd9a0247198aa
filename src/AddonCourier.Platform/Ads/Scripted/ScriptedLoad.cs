namespace AddonCourier.Platform.Ads.Scripted;

/// <summary>How a scripted load ends: in the next frame, or only when the test says so.</summary>
public enum ScriptedLoad
{
    Loaded,
    Failed,
    Pending,
}
