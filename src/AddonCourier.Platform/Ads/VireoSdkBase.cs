using AddonCourier.Platform.Ads.Vireo;

namespace AddonCourier.Platform.Ads;

/// <summary>
/// What every Vireo-like network holds: its listeners, told in the order they came; the answer to
/// a placement that cannot be shown; and the banner's shown state with its hide callback.
/// </summary>
public abstract class VireoSdkBase : IVireoSdk
{
    private readonly List<IVireoListener> listeners = [];
    private Action? bannerHidden;

    private protected VireoSdkBase()
    {
    }

    public bool IsInitialized { get; private protected set; }

    public bool TestMode { get; private protected set; }

    public bool IsBannerVisible { get; private set; }

    public IReadOnlyList<IVireoListener> Listeners => listeners;

    public abstract void Initialize(string gameId, bool testMode);

    public virtual void AddListener(IVireoListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (!listeners.Contains(listener))
        {
            listeners.Add(listener);
        }
    }

    public virtual void RemoveListener(IVireoListener listener) => listeners.Remove(listener);

    public abstract bool IsReady(string placementId);

    public abstract void Show(string placementId);

    public abstract void SetBannerPosition(VireoBannerPosition position);

    public abstract void LoadBanner(string placementId, Action? onLoaded, Action<string>? onError);

    public abstract void ShowBanner(string placementId, Action? onShow, Action? onHide);

    public abstract void HideBanner();

    /// <summary>Runs <paramref name="action"/> on the main thread in a later frame, as the network's callbacks come.</summary>
    private protected abstract void Raise(Action action);

    /// <summary>Calls every listener, over a copy so that a listener may add or remove one.</summary>
    private protected void Each(Action<IVireoListener> call)
    {
        foreach (var listener in listeners.ToArray())
        {
            call(listener);
        }
    }

    /// <summary>A showing that cannot start ends, in a later frame, in an error and a failed finish.</summary>
    private protected void FailShowing(string placementId) => Raise(() =>
    {
        Each(l => l.OnError($"The placement \"{placementId}\" is not ready."));
        Each(l => l.OnPlacementFinished(placementId, ShowResult.Failed));
    });

    private protected void MarkBannerShown(Action? onHide)
    {
        IsBannerVisible = true;
        bannerHidden = onHide;
    }

    /// <summary>Marks the banner hidden and hands back its hide callback (taken once), or null when it was not shown.</summary>
    private protected Action? MarkBannerHidden()
    {
        if (!IsBannerVisible)
        {
            return null;
        }

        IsBannerVisible = false;
        var hidden = bannerHidden;
        bannerHidden = null;
        return hidden;
    }
}
