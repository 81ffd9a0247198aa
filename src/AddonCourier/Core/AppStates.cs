namespace AddonCourier.Core;

/// <summary>Process-wide flags; never stored, they start again at every launch.</summary>
public static class AppStates
{
    private static readonly AppStatic<bool> internetConnected = new(false);
    private static readonly AppStatic<bool> firstAdRun = new(true);

    /// <summary>The boot connectivity check's answer.</summary>
    public static bool IsInternetConnected
    {
        get => internetConnected.Value;
        set => internetConnected.Value = value;
    }

    /// <summary>True until the first interstitial step has been dealt with.</summary>
    public static bool IsFirstAdRun
    {
        get => firstAdRun.Value;
        set => firstAdRun.Value = value;
    }
}
