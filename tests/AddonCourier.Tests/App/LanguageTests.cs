/*
 * Checks switching the language in the popup: texts and checkmarks change at once, while
 * OnLanguageChanged comes a thirtieth of a second later. The constructor subscribes to that static
 * event, noting the world time of each raise, and then opens the popup from the menu. Tests press
 * language buttons and compare the noted times with the time of the press.
 */
using AddonCourier.Engine.Localization;
using AddonCourier.Engine.Ui;
using AddonCourier.Ui;

namespace AddonCourier.Tests.App;

public sealed class LanguageTests : IDisposable
{
    private readonly AppRig app = new(RigStart.MainSet);
    private readonly List<double> raised = [];

    public LanguageTests()
    {
        LanguagePopup.OnLanguageChanged += () => raised.Add(app.World.Time);
        app.ToMainMenu();
        app.Click("languageBtn");
        app.WaitAnimation();
        app.WaitAnimation();
    }

    private string MenuLabel => app.Component<Label>("languageBtn/Label").Text;

    [Fact]
    public void ASwitchChangesTextsAndCheckmarksAtOnceAndRaisesTheEventAThirtiethLater()
    {
        Assert.True(app.Find("englishCheckmark").ActiveSelf);
        Assert.False(app.Find("russianCheckmark").ActiveSelf);
        Assert.Equal("EN", MenuLabel);

        app.Click("ruLangButton");
        // Read after the click has run its frame, so the delay is measured from the frame that
        // handled the press.
        var pressedAt = app.World.Time;
        Assert.Equal(Languages.Russian, app.Localization.CurrentLanguage);
        Assert.Equal("Язык", app.Component<Label>("languageSelectScreen/Title").Text);
        Assert.True(app.Find("russianCheckmark").ActiveSelf);
        Assert.False(app.Find("englishCheckmark").ActiveSelf);
        Assert.Empty(raised);
        // The popup's own title is already Russian here, but the menu's label behind it still has
        // the old text.
        Assert.Equal("EN", MenuLabel);

        app.Host.RunUntil(() => raised.Count > 0, 1);
        // On the frame that reaches a thirtieth (the second at 60 a second), not one later.
        Assert.InRange(raised[0] - pressedAt, (1.0 / 30) - 1e-9, (1.0 / 30) + 1e-9);

        app.Click("languageSelectScreen/closeButton");
        Assert.Equal("RU", MenuLabel);
        // The menu is fully opaque as soon as the popup closes; its touches are checked only after
        // the animations.
        Assert.Equal(1f, app.Group("mainMenuScreen").Alpha);
        app.WaitAnimation();
        app.WaitAnimation();
        Assert.Equal("Установить", app.Component<Label>("installBtn/Label").Text);
        Assert.Equal(["mainMenuScreen"], app.Touchable());
    }

    [Fact]
    public void PressingTheCurrentLanguageChangesNothingButStillRaisesTheEvent()
    {
        var clicks = app.Clicks;

        app.Click("enLangButton");
        app.Wait(0.1);

        Assert.Equal(clicks + 1, app.Clicks);
        Assert.True(app.Find("englishCheckmark").ActiveSelf);
        Assert.Equal("Language", app.Component<Label>("languageSelectScreen/Title").Text);
        // The event does not depend on a real change, so listeners must bear being called with the
        // language unchanged.
        Assert.Single(raised);
    }

    [Fact]
    public void TwoQuickPressesEndOnTheLastLanguageAndRaiseTheEventTwice()
    {
        app.Click("ruLangButton");
        app.Click("enLangButton");
        app.Wait(0.1);

        Assert.Equal(Languages.English, app.Localization.CurrentLanguage);
        Assert.True(app.Find("englishCheckmark").ActiveSelf);
        Assert.Equal(2, raised.Count);
        // The presses are one frame apart and each keeps its own delay, so the raises are too:
        // about 0.0167 s, within 0.0083 to 0.025.
        Assert.InRange(raised[1] - raised[0], 0.5 / 60, 1.5 / 60);
    }

    public void Dispose() => app.Dispose();
}
