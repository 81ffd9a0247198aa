/*
 * Checks the policy screen in its two roles: on first run it offers accept, decline and close, and
 * later it is a text to read with a close button only. The rig starts with the policy up, so the
 * first-run tests press at once, while the later ones go to the menu and come back through its
 * buttons.
 */
namespace AddonCourier.Tests.App;

public sealed class PolicyTests : IDisposable
{
    private readonly AppRig app = new(RigStart.MainSet);

    [Theory]
    [InlineData("privacyPolicyScreen/okBtn")]
    [InlineData("privacyPolicyScreen/closeButton")]
    public void OnFirstRunAcceptAndCloseDoTheSame(string button)
    {
        app.Click(button);
        app.WaitAnimation();

        Assert.False(app.Find("privacyPolicyScreen/okBtn").ActiveSelf);
        Assert.False(app.Find("privacyPolicyScreen/cancelBtn").ActiveSelf);
        Assert.Equal(["mainMenuScreen"], app.Visible());
        Assert.Equal(["mainMenuScreen"], app.Touchable());
        // Either button adds exactly one click, so closing does not pass through the accept button
        // and count twice.
        Assert.Equal(1, app.Clicks);
        Assert.False(app.Devices.IsQuitRequested);
    }

    [Fact]
    public void DeclineQuitsAtOnceWithoutAClick()
    {
        app.Click("privacyPolicyScreen/cancelBtn");

        Assert.True(app.Devices.IsQuitRequested);
        Assert.Equal(0, app.Clicks);
        // The policy stays fully visible and no click is counted: declining asks to quit and does
        // not go on to the menu.
        Assert.Equal(1f, app.Group("privacyPolicyScreen").Alpha);
    }

    [Fact]
    public void LaterOpeningsShowTheCloseButtonOnlyAndStartAtTheTop()
    {
        app.ToMainMenu();
        var scroll = app.Component<Engine.Ui.ScrollView>("PolicyScroll");
        Assert.True(scroll.ScrollRange > 0, "the policy text is long enough to scroll");
        // Moved away from the top, which is 1, so that reading 1 after the opening proves a reset.
        // Without a scroll range the position would show nothing.
        scroll.VerticalNormalizedPosition = 0.2f;

        app.Click("privacyBtn");
        app.WaitAnimation();

        Assert.Equal(1f, scroll.VerticalNormalizedPosition);
        // Asks for the state in the hierarchy, which also covers a parent being switched off.
        Assert.False(app.Find("privacyPolicyScreen/okBtn").ActiveInHierarchy);
        Assert.True(app.Find("privacyPolicyScreen/closeButton").ActiveInHierarchy);
    }

    [Fact]
    public void ALanguageSwitchRelaysOutTheHiddenPolicyColumn()
    {
        app.ToMainMenu();
        var column = app.Find("privacyContents");
        // The height with the starting language's text, to compare with the height after the
        // switch.
        var before = column.Rect.Height;

        app.Click("languageBtn");
        app.WaitAnimation();
        app.WaitAnimation();
        app.Click("ruLangButton");
        app.Wait(0.05);

        // The policy is still hidden, so the new height comes from the language switch and not
        // from opening the screen.
        Assert.Equal(0f, app.Group("privacyPolicyScreen").Alpha);
        Assert.NotEqual(before, column.Rect.Height);
        Assert.StartsWith("Эта политика", app.Component<Engine.Ui.Label>("privacyContents/policy_intro").Text, StringComparison.Ordinal);
    }

    public void Dispose() => app.Dispose();
}
