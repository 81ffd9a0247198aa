/*
 * Keeps a banner's strip in step with its creative, hidden flag and destroyed state. Each change
 * to these is followed by Refresh, which has the presenter draw or remove the strip. Load only
 * starts a delayed request, whose outcome arrives later on the main thread.
 */
using AddonCourier.Engine.Tasks;
using AddonCourier.Platform.Ads.AdMob;

namespace AddonCourier.Platform.Ads.Demo;

/// <summary>A demo banner: after its load it is a strip at the bottom of the window until hidden or destroyed.</summary>
public sealed class DemoBannerView : BannerViewBase
{
    private readonly DemoAdNetwork network;
    private ScheduledAction? pending;
    /// <summary>
    /// Null until the first fill; a later load that fails leaves the earlier creative in place.
    /// </summary>
    private DemoCreative? creative;
    private bool hidden;

    internal DemoBannerView(DemoAdNetwork network, string unitId, AdSize size, AdPosition position)
        : base(unitId, size, position) => this.network = network;

    public override bool IsVisible => creative is not null && !hidden && !IsDestroyed;

    public override void Load(AdRequest request)
    {
        if (IsDestroyed)
        {
            return;
        }

        pending?.Cancel();
        pending = network.Request(
            network.Settings.Banner,
            DemoAdFormat.Banner,
            UnitId,
            () => IsDestroyed,
            RaiseFailedToLoad,
            served =>
            {
                creative = served;
                // After a Hide during the load this draws nothing, yet Loaded is still raised;
                // Show then brings up the strip.
                Refresh();
                RaiseLoaded();
            });
    }

    public override void Show()
    {
        hidden = false;
        Refresh();
    }

    public override void Hide()
    {
        hidden = true;
        Refresh();
    }

    public override void Destroy()
    {
        pending?.Cancel();
        // Must precede Refresh, which removes the strip only once IsVisible is false.
        base.Destroy();
        Refresh();
    }

    /// <summary>The user dismissed the banner's strip.</summary>
    public void Dismiss()
    {
        if (!IsVisible)
        {
            return;
        }

        hidden = true;
        Refresh();
        // Queued for the next frame; a Destroy before then suppresses Closed.
        network.Raise(RaiseClosed);
    }

    private void Refresh()
    {
        if (IsVisible)
        {
            network.Presenter.ShowBanner(this, creative!, DemoAdMobSdk.NetworkName);
        }
        else
        {
            network.Presenter.HideBanner(this);
        }
    }
}
