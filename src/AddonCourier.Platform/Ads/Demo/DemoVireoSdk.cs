/*
 * Runs placements through a cycle of load, ready, show and reload, with delays, fill decisions and
 * the screen supplied by the demo ad network. Initialize must come first, and its delayed step
 * starts the cycle for the configured ids. Showing takes the creative out of the ready table, and
 * closing reports the result and loads that placement again. Banners stand apart from this cycle:
 * they are loaded on request into a single slot, which showing and hiding leave filled.
 */
using AddonCourier.Platform.Ads.Vireo;

namespace AddonCourier.Platform.Ads.Demo;

/// <summary>
/// The Vireo SDK of the running program. Once started it loads every configured full-screen
/// placement (latency and fill per format, asking again after a miss) and tells its listeners
/// when one is ready. A shown interstitial placement finishes when closed; a rewarded one
/// finishes only when its countdown ended and is skipped when closed earlier. Callbacks come on
/// the main thread, through the queue.
/// </summary>
public sealed class DemoVireoSdk : VireoSdkBase
{
    internal const string NetworkName = "Vireo";

    private readonly DemoAdNetwork network;
    /// <summary>
    /// A null entry means the placement is loading, waiting to retry, or has had its creative taken
    /// by a showing; only a non-null entry can be shown.
    /// </summary>
    private readonly Dictionary<string, DemoCreative?> ready = new(StringComparer.Ordinal);
    /// <summary>
    /// Set by the first Initialize and not reset, so a second call during the start delay cannot
    /// start a second round of loads. IsInitialized turns true only after that delay.
    /// </summary>
    private bool starting;
    private DemoCreative? bannerCreative;
    private string? bannerPlacement;

    public DemoVireoSdk(DemoAdNetwork network)
    {
        ArgumentNullException.ThrowIfNull(network);
        this.network = network;
    }

    public VireoBannerPosition BannerPosition { get; private set; } = VireoBannerPosition.BottomCenter;

    /// <summary>The showing on screen, if any.</summary>
    public DemoFullScreenSession? Session { get; private set; }

    public override void Initialize(string gameId, bool testMode)
    {
        if (starting)
        {
            return;
        }

        starting = true;
        TestMode = testMode;
        var expected = network.Settings.VireoGameId;
        network.After(network.Settings.VireoInitLatencySeconds, () =>
        {
            // With no game id in the settings, any non-empty id is accepted. A refused id leaves
            // IsInitialized false and loads nothing.
            if (string.IsNullOrEmpty(gameId) || (expected.Length > 0 && gameId != expected))
            {
                network.Raise(() => Each(l => l.OnError($"Unknown game id \"{gameId}\".")));
                return;
            }

            IsInitialized = true;
            foreach (var id in network.Settings.VireoInterstitial.Ids)
            {
                LoadPlacement(id, network.Settings.VireoInterstitial, DemoAdFormat.Interstitial);
            }

            foreach (var id in network.Settings.VireoRewarded.Ids)
            {
                LoadPlacement(id, network.Settings.VireoRewarded, DemoAdFormat.Rewarded);
            }
        });
    }

    public override bool IsReady(string placementId) => IsInitialized && placementId is not null && ready.TryGetValue(placementId, out var loaded) && loaded is not null;

    public override void Show(string placementId)
    {
        if (!IsReady(placementId) || Session is not null)
        {
            FailShowing(placementId);
            return;
        }

        var creative = ready[placementId]!;
        // Taking the creative out before opening makes IsReady false until the reload after
        // closing succeeds, so one load pays for one showing.
        ready[placementId] = null;
        // The kind follows from the settings, not from the caller; an id listed under both formats
        // is shown as rewarded.
        var rewarded = network.Settings.VireoRewarded.Ids.Contains(placementId, StringComparer.Ordinal);
        var format = rewarded ? DemoAdFormat.Rewarded : DemoAdFormat.Interstitial;
        network.Raise(() => Each(l => l.OnPlacementStarted(placementId)));
        // No reward callback is passed, because the close callback already says whether the
        // countdown ended. Session is cleared there before the result is raised, so a listener may
        // show another ready placement in response.
        Session = network.Open(rewarded ? DemoFullScreenKind.Rewarded : DemoFullScreenKind.Interstitial, creative, NetworkName, null, rewardGranted =>
        {
            Session = null;
            // An interstitial gives Finished however it closes; a rewarded video closed with its
            // countdown still running gives Skipped.
            var result = !rewarded || rewardGranted ? ShowResult.Finished : ShowResult.Skipped;
            network.Raise(() => Each(l => l.OnPlacementFinished(placementId, result)));
            LoadPlacement(placementId, rewarded ? network.Settings.VireoRewarded : network.Settings.VireoInterstitial, format);
        });
    }

    public override void SetBannerPosition(VireoBannerPosition position) => BannerPosition = position;

    public override void LoadBanner(string placementId, Action? onLoaded, Action<string>? onError)
    {
        var settings = network.Settings.VireoBanner;
        network.After(settings.LoadLatencySeconds, () =>
        {
            DemoCreative? served = null;
            // Checked after the latency, not at the call, so a banner requested during start-up
            // can still load if initialisation completes in the meantime. A null error means
            // success.
            var error = IsInitialized ? network.Decide(settings, DemoAdFormat.Banner, placementId, out served) : "The Vireo SDK is not initialised.";
            network.Raise(() =>
            {
                if (error is not null)
                {
                    onError?.Invoke(error);
                    return;
                }

                // Only a successful load replaces the slot, and a failed one keeps the earlier
                // banner. Loading placement B after A means A can no longer be shown without
                // another load.
                bannerCreative = served;
                bannerPlacement = placementId;
                onLoaded?.Invoke();
            });
        });
    }

    public override void ShowBanner(string placementId, Action? onShow, Action? onHide)
    {
        if (bannerCreative is null || bannerPlacement != placementId)
        {
            network.World.Log.Warning($"Demo ads: the Vireo banner \"{placementId}\" is not loaded.");
            return;
        }

        MarkBannerShown(onHide);
        // The SDK object itself is the owner key, so HideBanner must pass the same object to
        // remove this strip.
        network.Presenter.ShowBanner(this, bannerCreative, NetworkName);
        network.Raise(() => onShow?.Invoke());
    }

    public override void HideBanner()
    {
        if (!IsBannerVisible)
        {
            return;
        }

        var hidden = MarkBannerHidden();
        network.Presenter.HideBanner(this);
        network.Raise(() => hidden?.Invoke());
    }

    /// <summary>
    /// Clears the entry, then decides after the latency. A miss is not reported to listeners; it
    /// schedules a fresh call, and this repeats until an ad is served. With a latency of 1 s and a
    /// retry delay of 5 s, the next decision comes 6 s after a miss.
    /// </summary>
    private void LoadPlacement(string id, DemoFormatSettings settings, DemoAdFormat format)
    {
        ready[id] = null;
        network.After(settings.LoadLatencySeconds, () =>
        {
            if (network.Decide(settings, format, id, out var served) is null)
            {
                ready[id] = served;
                network.Raise(() => Each(l => l.OnPlacementReady(id)));
            }
            else
            {
                network.After(network.Settings.VireoRetrySeconds, () => LoadPlacement(id, settings, format));
            }
        });
    }

    private protected override void Raise(Action action) => network.Raise(action);
}
