using System.Text.Json;
using System.Text.Json.Nodes;

namespace AddonCourier.Platform.Ads.Demo;

/// <summary>
/// How the demo networks behave: latency, fill rate and known ids per format, how long a rewarded
/// video runs and when a full-screen ad offers its close button. The app reads it from its
/// configuration (<see cref="FromJson"/> takes the same member names in camel case).
/// </summary>
public sealed class DemoAdSettings
{
    private static readonly JsonSerializerOptions jsonOptions = new(JsonSerializerDefaults.Web) { ReadCommentHandling = JsonCommentHandling.Skip };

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

    public static DemoAdSettings FromJson(JsonNode? node) => node?.Deserialize<DemoAdSettings>(jsonOptions) ?? new DemoAdSettings();

    public DemoFormatSettings For(DemoAdFormat format) => format switch
    {
        DemoAdFormat.Banner => Banner,
        DemoAdFormat.Interstitial => Interstitial,
        DemoAdFormat.Rewarded => Rewarded,
        _ => Native,
    };
}
