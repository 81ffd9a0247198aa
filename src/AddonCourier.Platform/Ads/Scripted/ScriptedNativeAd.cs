using AddonCourier.Engine.Core;
using AddonCourier.Engine.Rendering;
using AddonCourier.Platform.Ads.AdMob;

namespace AddonCourier.Platform.Ads.Scripted;

/// <summary>
/// A native ad whose parts the test sets (all present by default), which records each registration
/// and accepts it unless told to refuse that asset.
/// </summary>
public sealed class ScriptedNativeAd : NativeAdBase, INativeAd
{
    private readonly ScriptedAdMobSdk? sdk;
    private readonly List<(string Asset, GameObject Target)> registrations = [];

    public ScriptedNativeAd(ScriptedAdMobSdk? sdk = null)
    {
        this.sdk = sdk;
    }

    public Texture? IconTexture { get; set; } = new(2, 2, name: "scripted icon");

    public string? Headline { get; set; } = "Scripted headline";

    public string? Store { get; set; } = "Scripted store";

    public string? Body { get; set; } = "Scripted body";

    public double StarRating { get; set; } = 4.5;

    public IReadOnlyList<Texture> ImageTextures { get; set; } = [new Texture(4, 2, name: "scripted image")];

    public string? CallToAction { get; set; } = "Install";

    /// <summary>Asset names ("Icon", "Headline", "Store", "Body", "CallToAction") whose registration fails.</summary>
    public ISet<string> RefusedAssets { get; } = new HashSet<string>(StringComparer.Ordinal);

    /// <summary>Every registration attempt, in order.</summary>
    public IReadOnlyList<(string Asset, GameObject Target)> Registrations => registrations;

    private protected override bool Register(string asset, GameObject target)
    {
        sdk?.Record("NativeAd", "Register" + asset, target?.Name);
        registrations.Add((asset, target!));
        return target is not null && !RefusedAssets.Contains(asset);
    }
}
