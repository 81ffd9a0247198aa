namespace AddonCourier.Platform.Ads.Demo;

/// <summary>How the demo network serves one format: how long a load takes, how often it fills, and the ids it knows.</summary>
public sealed class DemoFormatSettings
{
    public double LoadLatencySeconds { get; init; } = 1.0;

    /// <summary>The share of loads that get an ad, from 0 (never) to 1 (always).</summary>
    public double FillRate { get; init; } = 1.0;

    /// <summary>The unit ids (AdMob-like) or placement ids (Vireo) of this format that the network serves; any other id fails.</summary>
    public IReadOnlyList<string> Ids { get; init; } = [];
}
