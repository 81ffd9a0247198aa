namespace AddonCourier.Platform.Ads.Vireo;

/// <summary>
/// What the app calls on the Vireo network's SDK: full-screen placements shown by id, reported to
/// registered listeners, and one banner. Listener and banner callbacks run on the main thread.
/// </summary>
public interface IVireoSdk
{
    /// <summary>True once the SDK has started after <see cref="Initialize"/>.</summary>
    bool IsInitialized { get; }

    void Initialize(string gameId, bool testMode);

    void AddListener(IVireoListener listener);

    void RemoveListener(IVireoListener listener);

    bool IsReady(string placementId);

    /// <summary>Shows a placement; the outcome reaches the listeners' finished callback.</summary>
    void Show(string placementId);

    void SetBannerPosition(VireoBannerPosition position);

    /// <summary>Loads a banner placement; exactly one of the two callbacks runs.</summary>
    void LoadBanner(string placementId, Action? onLoaded, Action<string>? onError);

    /// <summary>Shows a loaded banner placement; <paramref name="onHide"/> runs when it leaves the screen.</summary>
    void ShowBanner(string placementId, Action? onShow, Action? onHide);

    void HideBanner();
}
