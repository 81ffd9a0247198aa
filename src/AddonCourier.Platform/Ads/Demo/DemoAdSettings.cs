using System.Globalization;
using System.Text.Json.Nodes;

namespace AddonCourier.Platform.Ads.Demo;

/// <summary>
/// How the demo networks behave: latency, fill rate and known ids per format, how long a rewarded
/// video runs and when a full-screen ad offers its close button. The app builds it from its
/// configuration with <see cref="FromConfig"/>.
/// </summary>
public sealed class DemoAdSettings
{
    /// <summary>The AdMob-like app id the network expects; any id is taken when empty.</summary>
    public string AppId { get; init; } = string.Empty;

    public DemoFormatSettings Banner { get; init; } = new();

    public DemoFormatSettings Interstitial { get; init; } = new();

    public DemoFormatSettings Rewarded { get; init; } = new();

    public DemoFormatSettings Native { get; init; } = new();

    /// <summary>The Vireo game id the network expects; any id is taken when empty.</summary>
    public string VireoGameId { get; init; } = string.Empty;

    public double VireoInitLatencySeconds { get; init; } = 0.5;

    public DemoFormatSettings VireoBanner { get; init; } = new();

    public DemoFormatSettings VireoInterstitial { get; init; } = new();

    public DemoFormatSettings VireoRewarded { get; init; } = new();

    /// <summary>How long a Vireo placement that got no fill waits before it asks again.</summary>
    public double VireoRetrySeconds { get; init; } = 10;

    /// <summary>When a full-screen ad shows its close button.</summary>
    public double CloseButtonDelaySeconds { get; init; } = 3;

    /// <summary>How long a rewarded video runs; its reward comes only at the end.</summary>
    public double RewardedVideoSeconds { get; init; } = 10;

    /// <summary>
    /// When above 0, a full-screen ad closes by itself this many seconds after it appeared, as if
    /// its close button had been pressed (for unattended measurement runs). Off (0) by default.
    /// </summary>
    public double AutoCloseSeconds { get; init; }

    /// <summary>
    /// Reads the configuration's three parts: <paramref name="demoAds"/> (per format
    /// <c>{ "latency": s, "fill": 0..1 }</c> under "banner", "interstitial", "rewarded", "native";
    /// "rewardSeconds"; "skipAfterSeconds"; "autoCloseSeconds"), the AdMob-like default keys (their "AppId" and unit ids
    /// are the ones the network serves) and the Vireo part ("gameId", "placements" with "banner",
    /// "interstitial", "rewarded"). Missing members keep their defaults.
    /// </summary>
    public static DemoAdSettings FromConfig(JsonNode? demoAds, JsonNode? admobKeys = null, JsonNode? vireo = null)
    {
        var defaults = new DemoAdSettings();
        var placements = vireo?["placements"];
        return new DemoAdSettings
        {
            AppId = Text(admobKeys?[nameof(AppId)]) ?? defaults.AppId,
            Banner = Format(demoAds?["banner"], Text(admobKeys?["BannerId"])),
            Interstitial = Format(demoAds?["interstitial"], Text(admobKeys?["InterstitialAdId"])),
            Rewarded = Format(demoAds?["rewarded"], Text(admobKeys?["RewardedAdId"])),
            Native = Format(demoAds?["native"], Text(admobKeys?["NativeAdId"])),
            VireoGameId = Text(vireo?["gameId"]) ?? defaults.VireoGameId,
            VireoBanner = Format(demoAds?["banner"], Text(placements?["banner"])),
            VireoInterstitial = Format(demoAds?["interstitial"], Text(placements?["interstitial"])),
            VireoRewarded = Format(demoAds?["rewarded"], Text(placements?["rewarded"])),
            RewardedVideoSeconds = Number(demoAds?["rewardSeconds"]) ?? defaults.RewardedVideoSeconds,
            CloseButtonDelaySeconds = Number(demoAds?["skipAfterSeconds"]) ?? defaults.CloseButtonDelaySeconds,
            AutoCloseSeconds = Math.Max(0, Number(demoAds?["autoCloseSeconds"]) ?? defaults.AutoCloseSeconds),
        };
    }

    public DemoFormatSettings For(DemoAdFormat format) => format switch
    {
        DemoAdFormat.Banner => Banner,
        DemoAdFormat.Interstitial => Interstitial,
        DemoAdFormat.Rewarded => Rewarded,
        _ => Native,
    };

    private static DemoFormatSettings Format(JsonNode? node, string? id)
    {
        var defaults = new DemoFormatSettings();
        return new DemoFormatSettings
        {
            LoadLatencySeconds = Number(node?["latency"]) ?? defaults.LoadLatencySeconds,
            FillRate = Math.Clamp(Number(node?["fill"]) ?? defaults.FillRate, 0, 1),
            Ids = id is { Length: > 0 } ? [id] : [],
        };
    }

    private static string? Text(JsonNode? node) => node is JsonValue value && value.TryGetValue<string>(out var text) ? text : null;

    private static double? Number(JsonNode? node) => node is JsonValue value && value.TryGetValue<double>(out var number)
        ? number
        : Text(node) is { } text && double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed) ? parsed : null;
}
