using AddonCourier.Engine.Core;
using AddonCourier.Platform.Ads.Vireo;

namespace AddonCourier.Ads;

/// <summary>
/// A thin layer over the Vireo network's SDK: starts it on the first frame, listens to it, shows its
/// banner and its full-screen placements with a one-shot result callback. It decides nothing; the
/// ads manager's flows choose when it is used.
/// </summary>
public sealed class VireoAdsManager : Component, IVireoListener
{
    public const string BannerPlacement = "Banner_Android";
    public const string InterstitialPlacement = "Interstitial_Android";
    public const string RewardedPlacement = "Rewarded_Android";

    /// <summary>Configured: the SDK's test-mode switch.</summary>
    internal bool isTestMode;

    /// <summary>Configured: the app's game id on the Vireo network.</summary>
    internal string androidAdsID = "";

    private Action<ShowResult>? showAdsCallback;

    /// <summary>Set when the SDK reports any placement ready; never cleared.</summary>
    public bool IsAdsReady { get; private set; }

    private IVireoSdk? Sdk => World.GetService<IVireoSdk>();

    protected override void Start()
    {
        var sdk = Sdk;
        if (sdk is null)
        {
            World.Log.Warning("The Vireo SDK is not available; its ads stay off.");
            return;
        }

        sdk.Initialize(androidAdsID, isTestMode);
        sdk.AddListener(this);
    }

    protected override void OnDestroy() => Sdk?.RemoveListener(this);

    /// <summary>Loads the banner placement and shows it at the bottom centre.</summary>
    public void ShowBanner()
    {
        var sdk = Sdk;
        if (sdk is null)
        {
            return;
        }

        World.Log.Info("SHOW BANNER VIREO");
        sdk.SetBannerPosition(VireoBannerPosition.BottomCenter);
        sdk.LoadBanner(BannerPlacement, OnLoadBannerSuccess, OnLoadBannerFail);
    }

    /// <summary>
    /// Shows the placement <paramref name="type"/>; <paramref name="callback"/> gets the result once:
    /// when the showing ends, or at once (as finished) when the placement is not ready. A later call
    /// replaces a callback that has not run yet.
    /// </summary>
    public void ShowVireoAd(string type, Action<ShowResult>? callback)
    {
        showAdsCallback = callback;
        if (IsVideoAdReady(type))
        {
            Sdk!.Show(type);
            return;
        }

        TakeCallback()?.Invoke(ShowResult.Finished);
    }

    /// <summary>False while the SDK is not initialised; otherwise whether the placement can be shown now.</summary>
    public bool IsVideoAdReady(string type)
    {
        var sdk = Sdk;
        return sdk is { IsInitialized: true } && sdk.IsReady(type);
    }

    public void OnPlacementReady(string placementId) => IsAdsReady = true;

    public void OnError(string message)
    {
    }

    public void OnPlacementStarted(string placementId)
    {
    }

    /// <summary>Hands the result to the pending callback; the placement id is not compared with the one shown.</summary>
    public void OnPlacementFinished(string placementId, ShowResult result)
    {
        TakeCallback()?.Invoke(result);
    }

    // The slot is emptied before the callback runs, so a callback that starts another showing keeps its own.
    private Action<ShowResult>? TakeCallback()
    {
        var callback = showAdsCallback;
        showAdsCallback = null;
        return callback;
    }

    private void OnLoadBannerSuccess() => Sdk?.ShowBanner(BannerPlacement, static () => { }, static () => { });

    private void OnLoadBannerFail(string message) => World.Log.Warning("->>>> OnLoadBannerFail reason : " + message);
}
