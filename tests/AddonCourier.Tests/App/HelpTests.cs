/*
 * Checks the help screen and the two screens that open over it, disclaimer and privacy policy.
 * Each test passes the policy to reach the main menu, then either clicks its way through the
 * screens or calls the windows manager directly. The results are read from which groups take
 * touches, which are visible, and where the menu's panels stand. Animations must be waited out
 * first, because touches come back only after them.
 */
namespace AddonCourier.Tests.App;

public sealed class HelpTests : IDisposable
{
    private readonly AppRig app = new(RigStart.MainSet);

    [Fact]
    public void BothWaysOutOfHelpComeBackTwiceInARowAndCloseReturnsToTheMenu()
    {
        app.ToMainMenu();
        app.Click("manualBtn");
        app.WaitAnimation();
        app.WaitAnimation();

        // The second round catches state left behind by the first, such as a layer flag or a touch
        // block that was not reset.
        for (var round = 0; round < 2; round++)
        {
            foreach (var (button, screen) in new[] { ("disclaimerBtn", "disclaimerScreen"), ("policyBtn", "privacyPolicyScreen") })
            {
                var clicks = app.Clicks;
                app.Click(button);
                // Opening a second layer leaves the click count as it was, while its close button
                // below adds one.
                Assert.Equal(clicks, app.Clicks);
                app.WaitAnimation();
                Assert.True(app.Windows.IsSecondLayer);
                Assert.Equal([screen], app.Touchable());
                Assert.Contains(screen, app.Visible());

                app.Click($"{screen}/closeButton");
                Assert.Equal(clicks + 1, app.Clicks);
                Assert.False(app.Windows.IsSecondLayer);
                // The closed screen is gone at once, before any wait; help takes touches again
                // only after the animation.
                Assert.DoesNotContain(screen, app.Visible());
                app.WaitAnimation();
                Assert.Equal(["helpScreen"], app.Touchable());
                // The menu still counts as visible under help: its group keeps its alpha and only
                // its panels have slid out.
                Assert.Equal(["mainMenuScreen", "helpScreen"], app.Visible());
                Assert.True(app.MenuSlidOut);
            }
        }

        app.Click("helpScreen/closeButton");
        app.WaitAnimation();
        app.WaitAnimation();
        Assert.Equal(["mainMenuScreen"], app.Touchable());
        Assert.Equal(["mainMenuScreen"], app.Visible());
        Assert.True(app.MenuSlidIn);
        Assert.Empty(app.Errors());
    }

    [Fact]
    public void HideHelpScreenRunsItsFinishActionOncePerPanel()
    {
        app.ToMainMenu();
        var runs = 0;

        app.Windows.HideHelpScreen(false, () => runs++);
        app.Wait(0.3);
        Assert.Equal(0, runs);
        app.WaitAnimation();
        // One call gives two runs, so a finish action passed here must bear being run twice.
        Assert.Equal(2, runs);
    }

    [Fact]
    public void ShowingTheMenuTwiceAsHelpsFinishEndsWithTheMenuShownOnceAndTakingTouches()
    {
        app.ToMainMenu();
        app.Click("manualBtn");
        app.WaitAnimation();
        app.WaitAnimation();

        // As the finish action runs once per panel, ShowStartMenu is called twice here.
        app.Windows.HideHelpScreen(true, () => app.Windows.ShowStartMenu(true));
        app.WaitAnimation();
        app.WaitAnimation();

        Assert.Equal(["mainMenuScreen"], app.Touchable());
        Assert.Equal(["mainMenuScreen"], app.Visible());
        Assert.True(app.MenuSlidIn);
        // The repeated call must not leave a second tween on the panel, where two could move it at
        // once.
        Assert.Single(app.Find("mainMenuLeftTweenGO").GetComponents<Engine.Tweens.PositionTween>());
    }

    public void Dispose() => app.Dispose();
}
