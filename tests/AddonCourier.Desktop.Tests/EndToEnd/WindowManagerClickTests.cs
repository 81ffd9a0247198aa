using AddonCourier.Desktop.Tests.Support;

namespace AddonCourier.Desktop.Tests.EndToEnd;

/// <summary>
/// Under a window manager that grabs the mouse buttons to focus and raise windows (openbox), one
/// click through the X server is still one press in the program: a link opens once and Next moves
/// one screenshot.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class WindowManagerClickTests
{
    // Long enough for a second press of the same click to have done its work.
    private static readonly TimeSpan afterwards = TimeSpan.FromSeconds(1.5);

    [DisplayFact(RequiredTools.EndToEnd, "openbox", "Xvfb")]
    public void UnderOpenboxOneClickOpensALinkOnceAndMovesOneScreenshot()
    {
        using var browser = new RecordingBrowser();
        using var display = WindowManagerDisplay.Start();
        using var app = AppSession.StartOn(display, browser.Environment);

        // The policy's web page, clicked once.
        app.WaitFor("privacyPolicyScreen/Card/okBtn", n => n.Touchable, "the privacy policy");
        var link = LinkTests.ScrollToLink(app, "privacyPolicyScreen/Card/PolicyScroll", "privacyContents/policy_contact", "policy_url");
        app.ClickAt(link.CentreX, link.CentreY);
        app.Until(() => browser.Opened().Length > 0, "the link to reach the browser");
        Assert.False(app.WaitUntil(() => browser.Opened().Length > 1, afterwards), $"one click opened the link {browser.Opened().Length} times");

        // Next in the description's screenshots, clicked once.
        app.ToMainMenu();
        app.Click("mainMenuScreen/mainMenuLeftTweenGO/descriptionBtn");
        app.WaitFor("descriptionScreen/descrMenuRightTweenGO/closeButton", n => n.Touchable, "the description to slide in");
        app.ScrollTo("descriptionScreen/descrMenuLeftTweenGO/Card/DescriptionScroll", "Pager/nextButton");
        app.Click("Pager/nextButton");
        app.Until(() => NavigationTests.CentredShot(app) == "Shot2", "the second screenshot");
        Assert.False(app.WaitUntil(() => NavigationTests.CentredShot(app) is not ("Shot2" or null), afterwards), $"one click on Next went on to {NavigationTests.CentredShot(app)}");
    }
}
