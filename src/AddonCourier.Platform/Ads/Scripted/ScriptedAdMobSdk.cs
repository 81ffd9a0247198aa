using AddonCourier.Engine.Core;
using AddonCourier.Platform.Ads.AdMob;

namespace AddonCourier.Platform.Ads.Scripted;

/// <summary>
/// An AdMob-like SDK for tests: it records every call in <see cref="Calls"/> and ends each load and
/// showing as the test set it, delivered through the world's main-thread queue (the next frame).
/// Outcomes set on the SDK apply to later calls; each created ad can also be driven by hand.
/// </summary>
public sealed class ScriptedAdMobSdk : AdMobSdkBase
{
    private readonly List<AdCall> calls = [];
    private readonly List<ScriptedBannerView> banners = [];
    private readonly List<ScriptedInterstitialAd> interstitials = [];
    private readonly List<ScriptedRewardedAd> rewardedAds = [];
    private readonly List<ScriptedNativeAdLoader> nativeLoaders = [];

    public ScriptedAdMobSdk(World world)
        : base(world)
    {
    }

    public IReadOnlyList<AdCall> Calls => calls;

    public string? AppId { get; private set; }

    public ScriptedLoad BannerLoad { get; set; } = ScriptedLoad.Loaded;

    public ScriptedLoad InterstitialLoad { get; set; } = ScriptedLoad.Loaded;

    public ScriptedLoad RewardedLoad { get; set; } = ScriptedLoad.Loaded;

    public ScriptedLoad NativeLoad { get; set; } = ScriptedLoad.Loaded;

    public ScriptedShow InterstitialShow { get; set; } = ScriptedShow.Close;

    public ScriptedShow RewardedShow { get; set; } = ScriptedShow.RewardThenClose;

    /// <summary>The ad a successful native load delivers; a fresh copy of a full ad when null.</summary>
    public Func<ScriptedNativeAd>? NativeAdFactory { get; set; }

    public IReadOnlyList<ScriptedBannerView> Banners => banners;

    public IReadOnlyList<ScriptedInterstitialAd> Interstitials => interstitials;

    public IReadOnlyList<ScriptedRewardedAd> RewardedAds => rewardedAds;

    public IReadOnlyList<ScriptedNativeAdLoader> NativeLoaders => nativeLoaders;

    /// <summary>The calls whose operation is <paramref name="operation"/>, optionally on <paramref name="target"/>.</summary>
    public IReadOnlyList<AdCall> CallsOf(string operation, string? target = null) =>
        calls.Where(c => c.Operation == operation && (target is null || c.Target == target)).ToArray();

    public override void Initialize(string appId, Action? onInitialized = null)
    {
        Record("Sdk", "Initialize", appId);
        AppId = appId;
        base.Initialize(appId, onInitialized);
    }

    public override void RunOnMainThread(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Record("Sdk", "RunOnMainThread");
        base.RunOnMainThread(action);
    }

    public override IBannerView CreateBannerView(string unitId, AdSize size, AdPosition position)
    {
        Record("Banner", "Create", unitId);
        var banner = new ScriptedBannerView(this, unitId, size, position);
        banners.Add(banner);
        return banner;
    }

    public override IInterstitialAd CreateInterstitialAd(string unitId)
    {
        Record("Interstitial", "Create", unitId);
        var ad = new ScriptedInterstitialAd(this, unitId);
        interstitials.Add(ad);
        return ad;
    }

    public override IRewardedAd CreateRewardedAd(string unitId)
    {
        Record("Rewarded", "Create", unitId);
        var ad = new ScriptedRewardedAd(this, unitId);
        rewardedAds.Add(ad);
        return ad;
    }

    public override INativeAdLoader CreateNativeAdLoader(string unitId, NativeAdKind kind)
    {
        Record("NativeLoader", "Create", unitId);
        var loader = new ScriptedNativeAdLoader(this, unitId);
        nativeLoaders.Add(loader);
        return loader;
    }

    internal void Record(string target, string operation, string? argument = null) => calls.Add(new AdCall(target, operation, argument));

    internal void Deliver(Action action) => World.MainThread.Post(action);

    private protected override void Raise(Action action) => Deliver(action);

    /// <summary>Records a load of <paramref name="target"/> and ends it as <paramref name="outcome"/> says; a pending load ends in nothing.</summary>
    internal void Load(string target, string unitId, ScriptedLoad outcome, Action deliverLoaded, Action<string> deliverFailed)
    {
        Record(target, "Load", unitId);
        switch (outcome)
        {
            case ScriptedLoad.Loaded:
                deliverLoaded();
                break;
            case ScriptedLoad.Failed:
                deliverFailed("No fill.");
                break;
        }
    }

    internal ScriptedNativeAd NewNativeAd() => NativeAdFactory?.Invoke() ?? new ScriptedNativeAd(this);
}
