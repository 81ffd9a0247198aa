namespace AddonCourier.Core;

/// <summary>
/// The program's trace lines that are warnings or errors by their level, yet tell a user at a
/// terminal nothing they can act on: the screens' hide steps, the description popup's colliders,
/// the help popup's close, the ads' misses and the connection check, whose answer the screens show.
/// A quiet console leaves them out; the log file keeps them at their levels.
/// </summary>
public static class TraceLines
{
    /// <summary>How each such line begins.</summary>
    public static IReadOnlyList<string> Prefixes { get; } =
    [
        "HIDE WITH ANIM",
        "PLAY HIDE TWEEN",
        "EDNAC",
        "Close help popup",
        "Rewarded ad not loaded!",
        "NATIVE AD: ",
        "->>>> OnLoadBannerFail reason : ",
        "CheckConnection:",
    ];
}
