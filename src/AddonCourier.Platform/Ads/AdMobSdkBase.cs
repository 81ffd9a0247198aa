using AddonCourier.Engine.Core;
using AddonCourier.Platform.Ads.AdMob;

namespace AddonCourier.Platform.Ads;

/// <summary>
/// What every AdMob-like network does alike: its start completes on the main thread in a later
/// frame, and actions handed to it run there at the start of the next frame.
/// </summary>
public abstract class AdMobSdkBase : IAdMobSdk
{
    private protected AdMobSdkBase(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        World = world;
    }

    public World World { get; }

    public bool IsInitialized { get; private set; }

    public virtual void Initialize(string appId, Action? onInitialized = null) => Raise(() =>
    {
        IsInitialized = true;
        onInitialized?.Invoke();
    });

    public virtual void RunOnMainThread(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        World.MainThread.Post(action);
    }

    public abstract IBannerView CreateBannerView(string unitId, AdSize size, AdPosition position);

    public abstract IInterstitialAd CreateInterstitialAd(string unitId);

    public abstract IRewardedAd CreateRewardedAd(string unitId);

    public abstract INativeAdLoader CreateNativeAdLoader(string unitId, NativeAdKind kind);

    /// <summary>Runs <paramref name="action"/> on the main thread in a later frame, as the network's callbacks come.</summary>
    private protected abstract void Raise(Action action);
}
