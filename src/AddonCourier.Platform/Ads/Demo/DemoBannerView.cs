using AddonCourier.Engine.Tasks;
using AddonCourier.Platform.Ads.AdMob;

namespace AddonCourier.Platform.Ads.Demo;

/// <summary>A demo banner: after its load it is a strip at the bottom of the window until hidden or destroyed.</summary>
public sealed class DemoBannerView : IBannerView
{
    private readonly DemoAdNetwork network;
    private ScheduledAction? pending;
    private DemoCreative? creative;
    private bool hidden;

    internal DemoBannerView(DemoAdNetwork network, string unitId, AdSize size, AdPosition position)
    {
        this.network = network;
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

    public bool IsDestroyed { get; private set; }

    public bool IsVisible => creative is not null && !hidden && !IsDestroyed;

    public void Load(AdRequest request)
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
            error => FailedToLoad?.Invoke(this, new AdErrorEventArgs(error)),
            served =>
            {
                creative = served;
                Refresh();
                Loaded?.Invoke(this, EventArgs.Empty);
            });
    }

    public void Show()
    {
        hidden = false;
        Refresh();
    }

    public void Hide()
    {
        hidden = true;
        Refresh();
    }

    public void Destroy()
    {
        pending?.Cancel();
        IsDestroyed = true;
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
        network.Raise(() =>
        {
            if (!IsDestroyed)
            {
                Closed?.Invoke(this, EventArgs.Empty);
            }
        });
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
