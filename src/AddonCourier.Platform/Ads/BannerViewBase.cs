using AddonCourier.Platform.Ads.AdMob;

namespace AddonCourier.Platform.Ads;

/// <summary>
/// What every banner of the AdMob-like networks holds: its unit id, size and place, its three
/// events, and the destroyed state after which it raises none.
/// </summary>
public abstract class BannerViewBase : IBannerView
{
    private protected BannerViewBase(string unitId, AdSize size, AdPosition position)
    {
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

    public abstract bool IsVisible { get; }

    public abstract void Load(AdRequest request);

    public abstract void Show();

    public abstract void Hide();

    public virtual void Destroy() => IsDestroyed = true;

    private protected void RaiseLoaded()
    {
        if (!IsDestroyed)
        {
            Loaded?.Invoke(this, EventArgs.Empty);
        }
    }

    private protected void RaiseFailedToLoad(string message)
    {
        if (!IsDestroyed)
        {
            FailedToLoad?.Invoke(this, new AdErrorEventArgs(message));
        }
    }

    private protected void RaiseClosed()
    {
        if (!IsDestroyed)
        {
            Closed?.Invoke(this, EventArgs.Empty);
        }
    }
}
