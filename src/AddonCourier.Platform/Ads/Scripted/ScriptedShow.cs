namespace AddonCourier.Platform.Ads.Scripted;

/// <summary>How a scripted full-screen showing ends in the next frame, or only when the test says so.</summary>
public enum ScriptedShow
{
    /// <summary>The reward (rewarded ads only) and then the close.</summary>
    RewardThenClose,

    /// <summary>A close without any reward.</summary>
    Close,

    /// <summary>The ad stays on screen until the test closes it.</summary>
    Pending,
}
