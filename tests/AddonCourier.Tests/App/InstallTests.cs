using AddonCourier.Install;
using AddonCourier.Ui;

namespace AddonCourier.Tests.App;

/// <summary>The install road through the screens, with no ad to be had and the recording plugins.</summary>
public sealed class InstallTests : IDisposable
{
    private readonly AppRig app = new(RigStart.MainSet);

    public InstallTests() => app.ToMainMenu();

    [Fact]
    public void YesOnTheAutomaticPathHandsTheAddonToMinecraftAndClosesThePopup()
    {
        OfferTheAd(new InstallRequest("courier_satchel.mcaddon", "Courier Satchel", Manual: false));
        var clicks = app.Clicks;

        app.Click("yesButton");

        Assert.Equal(clicks + 2, app.Clicks);
        Assert.Contains("ShowRewardedAdsCallback", app.Host.LogSink.Lines);
        app.Until(() => app.Opener.Opened.Count > 0, "the hand-over after the copy");
        Assert.Single(app.Opener.Opened);
        Assert.EndsWith("/addons/courier_satchel.mcaddon", app.Opener.Opened[0], StringComparison.Ordinal);
        Assert.Equal(0f, app.Group("savingScreen").Alpha);
        Assert.Equal(["mainMenuScreen"], app.Touchable());
    }

    [Fact]
    public void YesOnTheManualPathShowsSavingThenSavesHalfASecondLaterAndShowsTheResult()
    {
        OfferTheAd(new InstallRequest("courier_satchel.mcaddon", "Courier Satchel", Manual: true));

        app.Click("yesButton");
        Assert.Equal(1f, app.Group("savingScreen").Alpha);

        // With no ad the save starts before the popup closes, and closing gives the menu its
        // touches back; the saving popup, drawn above all, still keeps presses off the menu.
        Assert.Equal(["mainMenuScreen", "savingScreen"], app.Touchable());
        var clicks = app.Clicks;
        app.Click("descriptionBtn");
        Assert.Equal(clicks, app.Clicks);
        app.Wait(0.4);
        Assert.Empty(app.Plugin.Applied);

        app.Wait(0.2);
        Assert.Single(app.Plugin.Applied);
        Assert.Equal("Courier Satchel", app.Plugin.Applied[0].SaveName);
        app.Host.Step();
        Assert.Equal(0f, app.Group("savingScreen").Alpha);
        Assert.Equal(["savingResult"], app.Touchable());
        Assert.True(app.Find("successBtn").ActiveSelf);
    }

    [Fact]
    public void OfflineTheManualButtonSavesAtOnceAndTheAutomaticOneGivesTheMenuBack()
    {
        app.Click("installBtnManual");
        // Waits on the real clock, for at most ten seconds, since the press starts a connection
        // check that counted frames would not hurry.
        Assert.True(app.Host.RunUntilReal(() => app.Plugin.Applied.Count > 0, 10));
        app.Host.Step();
        Assert.Equal(["savingResult"], app.Touchable());
        // The result popup holds the touches, so it must be closed before the next menu button can
        // be pressed.
        app.Click("successBtn");

        app.Click("installBtn");
        Assert.True(app.Host.RunUntilReal(() => app.Opener.Opened.Count > 0, 10));
        Assert.Equal(["mainMenuScreen"], app.Touchable());
        Assert.Equal(0f, app.Group("watchAdPopup").Alpha);
    }

    public void Dispose() => app.Dispose();

    // The watch-ad popup up for a flow, as an online press leaves it.
    private void OfferTheAd(InstallRequest request)
    {
        app.Windows.ResetBlockRaycasts();
        app.Windows.Show(new InstallFlow(request, app.Core, app.Core.AdsManager, app.Windows), new InstallOutcome.AdOffered(!request.Manual));
    }
}
