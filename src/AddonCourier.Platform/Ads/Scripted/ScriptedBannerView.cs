using AddonCourier.Platform.Ads.AdMob;

namespace AddonCourier.Platform.Ads.Scripted;

/// <summary>A banner of <see cref="ScriptedAdMobSdk"/>.</summary>
public sealed class ScriptedBannerView : IBannerView
{
    private readonly ScriptedAdMobSdk sdk;

    internal ScriptedBannerView(ScriptedAdMobSdk sdk, string unitId, AdSize size, AdPosition position)
    {
        this.sdk = sdk;
        UnitId = unitId;
        Size = size;
        Position = position;
    }

    public event EventHandler? Loaded;

    public event EventHandler<AdErrorEventArgs>? FailedToLoad;

    public event EventHandler? Closed;

    public string UnitId { get; }

    public AdSize Size { get; }

    public AdPosition Position { get; }

    public bool IsVisible { get; private set; }

    public bool IsDestroyed { get; private set; }

    public void Load(AdRequest request) => sdk.Load("Banner", UnitId, sdk.BannerLoad, DeliverLoaded, DeliverFailed);

    public void Show()
    {
        sdk.Record("Banner", "Show", UnitId);
        IsVisible = !IsDestroyed;
    }

    public void Hide()
    {
        sdk.Record("Banner", "Hide", UnitId);
        IsVisible = false;
    }

    public void Destroy()
    {
        sdk.Record("Banner", "Destroy", UnitId);
        IsDestroyed = true;
        IsVisible = false;
    }

    public void DeliverLoaded() => sdk.Deliver(() =>
    {
        if (!IsDestroyed)
        {
            IsVisible = true;
            Loaded?.Invoke(this, EventArgs.Empty);
        }
    });

    public void DeliverFailed(string message) => sdk.Deliver(() =>
    {
        if (!IsDestroyed)
        {
            FailedToLoad?.Invoke(this, new AdErrorEventArgs(message));
        }
    });

    public void DeliverClosed() => sdk.Deliver(() =>
    {
        if (!IsDestroyed)
        {
            IsVisible = false;
            Closed?.Invoke(this, EventArgs.Empty);
        }
    });
}
