namespace AddonCourier.Platform.Games;

/// <summary>One pack of an addon, read whole: its manifest and its files (the manifest among them).</summary>
public sealed record AddonPack(PackManifest Manifest, IReadOnlyList<PackFile> Files)
{
    public string Name => Manifest.Name;

    public PackKind Kind => Manifest.Kind;
}
