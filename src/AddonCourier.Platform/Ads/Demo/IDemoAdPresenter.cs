namespace AddonCourier.Platform.Ads.Demo;

/// <summary>
/// Puts the demo ads on screen. The networks decide what is shown and when; a presenter only
/// draws it and turns a press of the close button into <see cref="DemoFullScreenSession.Close"/>.
/// </summary>
public interface IDemoAdPresenter
{
    void ShowFullScreen(DemoFullScreenSession session);

    void HideFullScreen(DemoFullScreenSession session);

    /// <summary>Shows (or replaces) the banner strip of <paramref name="owner"/> at the bottom of the window.</summary>
    void ShowBanner(object owner, DemoCreative creative, string networkName);

    void HideBanner(object owner);
}
