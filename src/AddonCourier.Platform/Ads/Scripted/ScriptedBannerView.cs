/*
 * Plays a banner's life for tests: calls are recorded on the SDK and a load's outcome waits in the
 * main-thread queue, while Show, Hide and Destroy change visibility at once.
 */
using AddonCourier.Platform.Ads.AdMob;

namespace AddonCourier.Platform.Ads.Scripted;

/// <summary>A banner of <see cref="ScriptedAdMobSdk"/>.</summary>
public sealed class ScriptedBannerView : BannerViewBase
{
    private readonly ScriptedAdMobSdk sdk;
    private bool visible;

    internal ScriptedBannerView(ScriptedAdMobSdk sdk, string unitId, AdSize size, AdPosition position)
        : base(unitId, size, position) => this.sdk = sdk;

    public override bool IsVisible => visible;

    public override void Load(AdRequest request) => sdk.Load("Banner", UnitId, sdk.BannerLoad, DeliverLoaded, DeliverFailed);

    public override void Show()
    {
        sdk.Record("Banner", "Show", UnitId);
        visible = !IsDestroyed;
    }

    public override void Hide()
    {
        sdk.Record("Banner", "Hide", UnitId);
        visible = false;
    }

    public override void Destroy()
    {
        sdk.Record("Banner", "Destroy", UnitId);
        base.Destroy();
        visible = false;
    }

    // A destroyed banner is never visible again, so these need no check of their own.
    public void DeliverLoaded() => sdk.Deliver(() =>
    {
        // A finished load shows the banner without a Show call. IsDestroyed is read when the
        // queued action runs, so a Destroy made in between keeps the banner hidden; the flag is
        // set first so that loaded handlers already see it.
        visible = !IsDestroyed;
        RaiseLoaded();
    });

    public void DeliverFailed(string message) => sdk.Deliver(() => RaiseFailedToLoad(message));

    public void DeliverClosed() => sdk.Deliver(() =>
    {
        visible = false;
        RaiseClosed();
    });
}
