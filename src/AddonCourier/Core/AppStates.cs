namespace AddonCourier.Core;

/// <summary>Process-wide flags; never stored, they start again at every launch.</summary>
public static class AppStates
{
    /// <summary>The boot connectivity check's answer.</summary>
    public static bool IsInternetConnected { get; set; }

    /// <summary>True until the first interstitial step has been dealt with.</summary>
    public static bool IsFirstAdRun { get; set; } = true;

    /// <summary>Puts both flags back to their values at launch (a new run in the same process, as in tests).</summary>
    internal static void Reset()
    {
        IsInternetConnected = false;
        IsFirstAdRun = true;
    }
}
