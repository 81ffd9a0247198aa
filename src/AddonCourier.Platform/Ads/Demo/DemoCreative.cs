using AddonCourier.Engine.Rendering;

namespace AddonCourier.Platform.Ads.Demo;

/// <summary>
/// One made-up advertisement: its texts and its pictures (generated when the file has none). Pictures
/// read from files are decoded on first use, or from <see cref="Prepare"/> on, not with the catalog.
/// </summary>
public sealed class DemoCreative
{
    private DemoPicture? icon;
    private DemoPicture? image;

    public DemoAdFormat Format { get; init; }

    public string Headline { get; init; } = string.Empty;

    public string? Body { get; init; }

    public string? Advertiser { get; init; }

    /// <summary>Where the advertised app is sold.</summary>
    public string? Store { get; init; }

    public string? CallToAction { get; init; }

    /// <summary>Stars out of five, or null for none.</summary>
    public double? StarRating { get; init; }

    public Texture? Icon
    {
        get => icon?.Texture;
        init => icon = value is null ? null : new DemoPicture(() => value, () => value);
    }

    public Texture? Image
    {
        get => image?.Texture;
        init => image = value is null ? null : new DemoPicture(() => value, () => value);
    }

    internal DemoPicture? IconPicture
    {
        init => icon = value;
    }

    internal DemoPicture? ImagePicture
    {
        init => image = value;
    }

    /// <summary>Starts decoding the pictures off the calling thread: the ad has loaded and will be shown.</summary>
    public void Prepare()
    {
        icon?.Prepare();
        image?.Prepare();
    }
}

/// <summary>A picture decoded once, when first needed; a drawn one stands in when decoding gives none.</summary>
internal sealed class DemoPicture
{
    private readonly Lazy<Texture> texture;

    public DemoPicture(Func<Texture?> decode, Func<Texture> fallback)
    {
        texture = new Lazy<Texture>(() => decode() ?? fallback(), LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public Texture Texture => texture.Value;

    public void Prepare()
    {
        if (!texture.IsValueCreated)
        {
            _ = Task.Run(() => texture.Value);
        }
    }
}
