using AddonCourier.Core;
using AddonCourier.Engine.Core;
using AddonCourier.Engine.Tasks;
using AddonCourier.Platform.Ads.AdMob;
using AddonCourier.Platform.Ads.Vireo;

namespace AddonCourier.Ads;

/// <summary>
/// The one component through which the app shows ads: AdMob's banner, interstitial and rewarded ad
/// as building blocks, the combined flows that fall back to the Vireo network and wait with
/// time-outs, and the request sequence of the native ad panels. Lives for the whole run, on one
/// object with the <see cref="Ads.VireoAdsManager"/>.
/// </summary>
/// <remarks>
/// Every SDK event arrives on the main thread. Pending work sits in single action slots: storing
/// replaces, running empties. <see cref="OnAdsShown"/> is shared by every flow.
/// </remarks>
public sealed class AdsManager : Component
{
    private const float WaitStep = 0.1f;

    /// <summary>Configured: the native ad panels to fill; replaced at start.</summary>
    internal List<NativeAdsManager> nativeAdsManagers = [];

    /// <summary>Configured: the time-out of each interstitial wait, in seconds.</summary>
    internal float popupDelay = 3.0f;

    private IBannerView? bannerView;
    private IInterstitialAd? interstitialAd;
    private IRewardedAd? rewardedAd;
    private bool rewardedAdFailedToLoad;
    private float waitTime;
    private FrameTask? loadingTask;
    private bool rewardEarned;

    /// <summary>Set by the init-complete step, after the first interstitial and rewarded ad were requested.</summary>
    public bool IsAdmobReady { get; private set; }

    /// <summary>The keys record of the key loader (the shared instance); null until the keys arrive.</summary>
    public AdmobKeysConfigModel? AdmobConfigModel { get; private set; }

    public BannerShown CurrentBanner { get; set; } = BannerShown.None;

    /// <summary>The Vireo network manager on the same object.</summary>
    public VireoAdsManager? VireoAdsManager { get; private set; }

    // Action slots.
    private Action? OnRewardEarned { get; set; }

    private Action? OnAdsShown { get; set; }

    private Action? OnRewardedFailed { get; set; }

    private IAdMobSdk? Sdk => World.GetService<IAdMobSdk>();

    protected override void Awake()
    {
        var keys = AdmobKeysInitializer.Instance;
        if (keys is null)
        {
            World.Log.Error("The AdMob key loader must exist before the ads manager; AdMob stays off.");
        }
        else
        {
            keys.CheckKeys(OnKeysReady);
        }

        VireoAdsManager = GetComponent<VireoAdsManager>();
    }

    // ---- start-up ------------------------------------------------------------------------------

    private void OnKeysReady(AdmobKeysConfigModel keys)
    {
        AdmobConfigModel = keys;
        Sdk?.Initialize(keys.AppId ?? string.Empty);
        this.DoWithDelay(1.0f, HandleInitCompleteAction);
    }

    private void HandleInitCompleteAction() => RunOnMainThread(() =>
    {
        CreateAndLoadInterstitial();
        CreateAndLoadRewardedAd();
        IsAdmobReady = true;
        World.Log.Info("IS ADMOB READY: " + IsAdmobReady);
        RequestNativeAds(1.0f);
    });

    private void RunOnMainThread(Action action)
    {
        var sdk = Sdk;
        if (sdk is not null)
        {
            sdk.RunOnMainThread(action);
        }
        else
        {
            World.MainThread.Post(action);
        }
    }

    private static AdRequest CreateAdRequest() => AdRequest.CreateDefault();

    // ---- banner ---------------------------------------------------------------------------------

    /// <summary>(Re)creates and loads the AdMob banner at the bottom of the screen.</summary>
    public void RequestBanner()
    {
        var sdk = Sdk;
        var unitId = AdmobConfigModel?.BannerId;
        if (bannerView is not null)
        {
            bannerView.Loaded -= HandleOnBannerLoaded;
            bannerView.Closed -= HandleOnBannerClosed;
            bannerView.FailedToLoad -= HandleOnBannerFailed;
            CurrentBanner = BannerShown.None;
            bannerView.Destroy();
            bannerView = null;
        }

        if (sdk is null || unitId is null)
        {
            return;
        }

        bannerView = sdk.CreateBannerView(unitId, AdSize.Banner, AdPosition.Bottom);
        bannerView.Loaded += HandleOnBannerLoaded;
        bannerView.Closed += HandleOnBannerClosed;
        bannerView.FailedToLoad += HandleOnBannerFailed;
        bannerView.Load(CreateAdRequest());
        World.Log.Info("REQUEST BANNER ADMOB");
    }

    private void HandleOnBannerLoaded(object? sender, EventArgs args) => CurrentBanner = BannerShown.AdMob;

    private void HandleOnBannerFailed(object? sender, AdErrorEventArgs args) => CurrentBanner = BannerShown.None;

    private void HandleOnBannerClosed(object? sender, EventArgs args) => CurrentBanner = BannerShown.None;

    // ---- interstitial ---------------------------------------------------------------------------

    private bool IsInterstitialLoaded() => interstitialAd is not null && interstitialAd.IsLoaded();

    private void CreateAndLoadInterstitialAd()
    {
        var sdk = Sdk;
        var unitId = AdmobConfigModel?.InterstitialAdId;
        if (interstitialAd is not null)
        {
            interstitialAd.Closed -= HandleOnInterstitialAdClosed;
            interstitialAd.Destroy();
            interstitialAd = null;
        }

        if (sdk is null || unitId is null)
        {
            return;
        }

        interstitialAd = sdk.CreateInterstitialAd(unitId);
        interstitialAd.Closed += HandleOnInterstitialAdClosed;
        interstitialAd.Load(CreateAdRequest());
    }

    /// <summary>Hands the creation and loading of a new interstitial to the SDK's main-thread queue.</summary>
    public void CreateAndLoadInterstitial() => RunOnMainThread(CreateAndLoadInterstitialAd);

    /// <summary>The interstitial's closed handler: the pending ads-done action, then a fresh interstitial.</summary>
    public void HandleOnInterstitialAdClosed(object? sender, EventArgs args)
    {
        InvokeAdsShown();
        CreateAndLoadInterstitialAd();
    }

    // The slot is emptied before the action runs, so that an action which starts another ad step
    // (storing its own continuation here) does not see that continuation thrown away.
    private void InvokeAdsShown()
    {
        var action = OnAdsShown;
        OnAdsShown = null;
        action?.Invoke();
    }

    // ---- rewarded -------------------------------------------------------------------------------

    private bool IsRewardedAdLoaded() => rewardedAd is not null && rewardedAd.IsLoaded() && !rewardedAdFailedToLoad;

    private void CreateAndLoadRewardedAd()
    {
        var sdk = Sdk;
        var unitId = AdmobConfigModel?.RewardedAdId;
        rewardedAdFailedToLoad = false;
        if (sdk is null || unitId is null)
        {
            return;
        }

        // The closed ad raises nothing more; unhooking it keeps a late event from touching the new one.
        if (rewardedAd is not null)
        {
            rewardedAd.UserEarnedReward -= HandleUserEarnedReward;
            rewardedAd.Closed -= HandleOnRewardedAdClosed;
            rewardedAd.FailedToLoad -= HandleRewardedFailedToLoad;
        }

        rewardedAd = sdk.CreateRewardedAd(unitId);
        rewardedAd.UserEarnedReward += HandleUserEarnedReward;
        rewardedAd.Closed += HandleOnRewardedAdClosed;
        rewardedAd.FailedToLoad += HandleRewardedFailedToLoad;
        rewardedAd.Load(CreateAdRequest());
    }

    private void HandleRewardedFailedToLoad(object? sender, AdErrorEventArgs args)
    {
        World.Log.Info("HandleRewardedFailedToLoad !!!");
        rewardedAdFailedToLoad = true;
    }

    private void HandleUserEarnedReward(object? sender, AdRewardEventArgs args) => rewardEarned = true;

    private void HandleOnRewardedAdClosed(object? sender, EventArgs args)
    {
        if (rewardEarned)
        {
            OnRewardEarned?.Invoke();
        }

        rewardEarned = false;
        InvokeAdsShown();
        RunOnMainThread(CreateAndLoadRewardedAd);
    }

    private void ShowRewarded(Action callbackEarned, Action? onFailCallback)
    {
        World.Log.Info("ADS: SHOW REWARDED");
        if (onFailCallback is not null)
        {
            OnRewardedFailed = onFailCallback;
        }

        if (rewardedAd is not null && rewardedAd.IsLoaded())
        {
            OnRewardEarned = callbackEarned;
            var ad = rewardedAd;
            RunOnMainThread(ad.Show);
        }
        else
        {
            InvokeRewardedFailed();
            World.Log.Warning("Rewarded ad not loaded!");
        }
    }

    // Emptied before the action runs, as the ads-done slot is, so that an action which starts
    // another rewarded flow keeps the failure action that flow stores.
    private void InvokeRewardedFailed()
    {
        var action = OnRewardedFailed;
        OnRewardedFailed = null;
        action?.Invoke();
    }

    // ---- combined flows -------------------------------------------------------------------------

    /// <summary>The time-out of each interstitial wait, in seconds.</summary>
    public float GetPopupDelay() => popupDelay;

    /// <summary>
    /// The interstitial step. During the first wait of the run it waits for an AdMob interstitial,
    /// then for the Vireo network, each up to <see cref="GetPopupDelay"/>; later calls show what is
    /// ready at that moment, or nothing. <paramref name="oFinish"/> always runs once in the end.
    /// </summary>
    public void LoadAdmobInterstitial(bool withShow, Action? oFinish)
    {
        if (AppStates.IsInternetConnected || AppStates.IsFirstAdRun)
        {
            loadingTask = StartTask(LoadInterstitialsAdmob(withShow, oFinish));
        }
        else
        {
            oFinish?.Invoke();
        }
    }

    private IEnumerator<Wait> LoadInterstitialsAdmob(bool withShow, Action? onFinish)
    {
        if (onFinish is not null)
        {
            OnAdsShown = onFinish;
        }

        if (!AppStates.IsFirstAdRun)
        {
            if (!IsInterstitialLoaded())
            {
                loadingTask = StartTask(LoadInterstititalsVireo(withShow));
            }
            else if (withShow)
            {
                // Queued before the show, so the banner request runs first.
                if (CurrentBanner is BannerShown.AdMob or BannerShown.None)
                {
                    RunOnMainThread(RequestBanner);
                }

                ShowAdmobInterstitial(null);
            }
            else
            {
                InvokeAdsShown();
            }

            yield break;
        }

        waitTime = 0;
        var delay = WaitStep;
        while (true)
        {
            if (IsInterstitialLoaded())
            {
                World.Log.Info("SHOW INTERSTITITAL ADMOB");
                AppStates.IsFirstAdRun = false;
                if (withShow)
                {
                    ShowAdmobInterstitial(null);
                }
                else
                {
                    InvokeAdsShown();
                }

                yield break;
            }

            waitTime += delay;
            if (waitTime >= popupDelay)
            {
                World.Log.Info("TIME ADMOB: " + waitTime);
                loadingTask?.Stop();
                loadingTask = StartTask(LoadInterstititalsVireo(true));
                yield break;
            }

            yield return WaitSeconds(delay);
        }
    }

    private IEnumerator<Wait> LoadInterstititalsVireo(bool withShow)
    {
        waitTime = 0;
        var delay = WaitStep;
        if (!AppStates.IsFirstAdRun)
        {
            // One readiness test decides: a placement taken before the show still gets its show call
            // (which reports it finished) and the banner.
            var ready = IsVireoReady(VireoAdsManager.InterstitialPlacement);
            if (ready)
            {
                World.Log.Info("SHOW INTERSTITITAL VIREO");
            }

            if (withShow && ready)
            {
                VireoAdsManager!.ShowVireoAd(VireoAdsManager.InterstitialPlacement, _ => InvokeAdsShown());
                if (CurrentBanner is BannerShown.VireoAds or BannerShown.None)
                {
                    VireoAdsManager.ShowBanner();
                }
            }
            else
            {
                InvokeAdsShown();
            }

            yield break;
        }

        // Only waits until the network could show an interstitial; nothing is shown here.
        while (true)
        {
            if (IsVireoReady(VireoAdsManager.InterstitialPlacement))
            {
                InvokeAdsShown();
                AppStates.IsFirstAdRun = false;
                yield break;
            }

            waitTime += delay;
            if (popupDelay <= waitTime)
            {
                World.Log.Info("TIME VIREO: " + waitTime);
                AppStates.IsFirstAdRun = false;
                InvokeAdsShown();
                waitTime = 0;
                yield break;
            }

            yield return WaitSeconds(delay);
        }
    }

    private static Wait WaitSeconds(float seconds) => Wait.Seconds(seconds.AsFrameSeconds());

    private bool IsVireoReady(string placement) => VireoAdsManager?.IsVideoAdReady(placement) == true;

    /// <summary>
    /// Shows the AdMob interstitial, else the Vireo interstitial, else nothing; the ads-done action
    /// runs when the ad is done. Without a callback the pending action is kept.
    /// </summary>
    public void ShowAdmobInterstitial(Action? callback)
    {
        if (callback is not null)
        {
            OnAdsShown = callback;
        }

        if (IsInterstitialLoaded())
        {
            World.Log.Info("SHOW");
            var ad = interstitialAd!;
            RunOnMainThread(ad.Show);
            return;
        }

        World.Log.Info("SHOW 2");
        CreateAndLoadInterstitial();
        if (IsVireoReady(VireoAdsManager.InterstitialPlacement))
        {
            VireoAdsManager!.ShowVireoAd(VireoAdsManager.InterstitialPlacement, _ => InvokeAdsShown());
        }
        else
        {
            InvokeAdsShown();
        }
    }

    /// <summary>
    /// Shows a rewarded ad, AdMob first, the Vireo network second. <paramref name="onResultCallback"/>
    /// runs once for an earned AdMob reward, for any end of a Vireo video, and at once when no ad is
    /// ready; not when an AdMob ad closes without its reward.
    /// </summary>
    public void ShowRewardedAdsCombined(Action? onResultCallback)
    {
        OnRewardedFailed = onResultCallback;
        if (IsRewardedAdLoaded())
        {
            World.Log.Info("ADS: show admob");
            ShowRewarded(() => onResultCallback?.Invoke(), () => onResultCallback?.Invoke());
        }
        else if (IsVireoReady(VireoAdsManager.RewardedPlacement))
        {
            World.Log.Info("ADS: show vireo ads");
            VireoAdsManager!.ShowVireoAd(VireoAdsManager.RewardedPlacement, result =>
            {
                if (result == ShowResult.Finished)
                {
                    onResultCallback?.Invoke();
                }
                else
                {
                    InvokeRewardedFailed();
                }
            });
        }
        else
        {
            World.Log.Info("ADS: any ads not ready");
            InvokeRewardedFailed();
        }
    }

    // ---- native panels --------------------------------------------------------------------------

    /// <summary>Rebuilds the panel list from the loaded screen sets: every panel on an active object.</summary>
    public void UpdateNativeInitializers()
    {
        nativeAdsManagers.Clear();
        nativeAdsManagers = World.Sets.FindAll<NativeAdsManager>();
    }

    /// <summary>Requests an ad for each active panel in turn, <paramref name="delay"/> seconds apart.</summary>
    public void RequestNativeAds(float delay) => StartTask(RequestWithDelay(delay));

    /// <summary>The panel list itself, not a copy.</summary>
    public List<NativeAdsManager> GetNativeAdsManagers() => nativeAdsManagers;

    private IEnumerator<Wait> RequestWithDelay(float delay)
    {
        // The length is read again on every pass; missing or inactive panels are skipped without waiting.
        for (var i = 0; i < nativeAdsManagers.Count; i++)
        {
            var panel = nativeAdsManagers[i];
            if (panel is { IsDestroyed: false, IsActiveAndEnabled: true })
            {
                panel.RequestNativeAd();
                yield return WaitSeconds(delay);
            }
        }
    }
}
