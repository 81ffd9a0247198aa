using AddonCourier.Engine.Rendering;

namespace AddonCourier.Platform.Ads.Demo;

/// <summary>One made-up advertisement: its texts and its pictures (generated when the file has none).</summary>
public sealed class DemoCreative
{
    public DemoAdFormat Format { get; init; }

    public string Headline { get; init; } = string.Empty;

    public string? Body { get; init; }

    public string? Advertiser { get; init; }

    /// <summary>Where the advertised app is sold.</summary>
    public string? Store { get; init; }

    public string? CallToAction { get; init; }

    /// <summary>Stars out of five, or null for none.</summary>
    public double? StarRating { get; init; }

    public Texture? Icon { get; init; }

    public Texture? Image { get; init; }
}
