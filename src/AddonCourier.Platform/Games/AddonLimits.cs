namespace AddonCourier.Platform.Games;

/// <summary>How far an addon may expand when it is read, against zip bombs.</summary>
public sealed record AddonLimits
{
    /// <summary>The shipped limits: 1 GiB in all, 100 times the archive's size past the first 16 MiB.</summary>
    public static AddonLimits Default { get; } = new();

    /// <summary>The most bytes that the addon's files may come to, in all its packs; the nested packs' own bytes are held to it apart.</summary>
    public long MaxTotalBytes { get; init; } = 1L << 30;

    /// <summary>The most bytes that the addon's files may come to per byte of the addon.</summary>
    public int MaxRatio { get; init; } = 100;

    /// <summary>Up to this many bytes no ratio applies: small addons of plain text compress very well.</summary>
    public long RatioFreeBytes { get; init; } = 16L << 20;

    /// <summary>The most entries the addon may hold in all, its packs' entries counted with its own (a nested pack counts once, by its entries).</summary>
    public int MaxEntries { get; init; } = 65536;
}
