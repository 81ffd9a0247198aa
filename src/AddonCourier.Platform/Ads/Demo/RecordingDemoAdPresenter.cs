namespace AddonCourier.Platform.Ads.Demo;

/// <summary>A presenter without visuals that keeps what is on screen, for headless runs and tests.</summary>
public sealed class RecordingDemoAdPresenter : IDemoAdPresenter
{
    private readonly List<DemoFullScreenSession> fullScreen = [];
    private readonly List<(object Owner, DemoCreative Creative, string Network)> banners = [];

    public IReadOnlyList<DemoFullScreenSession> FullScreen => fullScreen;

    /// <summary>The banners on screen, oldest first; the last one is the one drawn.</summary>
    public IReadOnlyList<(object Owner, DemoCreative Creative, string Network)> Banners => banners;

    public DemoFullScreenSession? Current => fullScreen.Count > 0 ? fullScreen[^1] : null;

    public void ShowFullScreen(DemoFullScreenSession session) => fullScreen.Add(session);

    public void HideFullScreen(DemoFullScreenSession session) => fullScreen.Remove(session);

    public void ShowBanner(object owner, DemoCreative creative, string networkName)
    {
        HideBanner(owner);
        banners.Add((owner, creative, networkName));
    }

    public void HideBanner(object owner) => banners.RemoveAll(b => b.Owner == owner);
}
