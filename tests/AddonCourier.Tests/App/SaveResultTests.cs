/*
 * Feeds save results into the app through the rig and checks the result popup: its phrase, which
 * of its two buttons is active, and that it alone takes touches. Success and failure each set the
 * phrase and the button, while the status None shows the popup without touching either. The phrase
 * is looked up when the result arrives, so the language in force at that moment decides it.
 */
using AddonCourier.Engine.Localization;
using AddonCourier.Engine.Ui;
using AddonCourier.Ui;

namespace AddonCourier.Tests.App;

public sealed class SaveResultTests : IDisposable
{
    private readonly AppRig app = new(RigStart.MainSet);

    /// <summary>
    /// Reads the label anew on each use, so it gives the text of the latest result.
    /// </summary>
    private string ResultText => app.Component<Label>("resultText").Text;

    [Theory]
    [InlineData(true, Languages.English)]
    [InlineData(false, Languages.English)]
    [InlineData(true, Languages.Russian)]
    [InlineData(false, Languages.Russian)]
    public void AResultShowsItsPhraseInTheCurrentLanguageWithOnlyItsButton(bool success, string language)
    {
        app.ToMainMenu();
        // The language is switched before the result arrives, because the phrase is chosen at that
        // point.
        app.Localization.SetLanguage(language);
        app.Windows.ShowSavingPopup();

        if (success)
        {
            app.SaveSucceeded();
        }
        else
        {
            app.SaveFailed(string.Empty);
        }

        // GetText answers in the current language, so one line serves both languages.
        Assert.Equal(app.Localization.GetText(success ? "save_succ" : "save_unsucc"), ResultText);
        Assert.Equal(success, app.Find("successBtn").ActiveSelf);
        // The two buttons exclude each other: success leaves successBtn active and failure leaves
        // faultBtn.
        Assert.Equal(!success, app.Find("faultBtn").ActiveSelf);
        Assert.Equal(["savingResult"], app.Touchable());
        Assert.Equal(0f, app.Group("savingScreen").Alpha);

        var clicks = app.Clicks;
        app.Click(success ? "successBtn" : "faultBtn");
        Assert.Equal(clicks + 1, app.Clicks);
        Assert.Equal(["mainMenuScreen"], app.Touchable());
        Assert.Equal(0f, app.Group("savingResult").Alpha);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("disk full")]
    public void AFailureShowsTheGenericResultWhateverTheNativeMessage(string? message)
    {
        app.ToMainMenu();

        app.SaveFailed(message!);

        // The user sees the same phrase for null and for "disk full"; the message from the native
        // side does not reach the label.
        Assert.Equal(app.Localization.GetText("save_unsucc"), ResultText);
        Assert.True(app.Find("faultBtn").ActiveSelf);
        Assert.False(app.Find("successBtn").ActiveSelf);
        Assert.Equal(["savingResult"], app.Touchable());
        Assert.Empty(app.Errors());
    }

    [Fact]
    public void NoneShowsThePopupAsItLastWas()
    {
        app.ToMainMenu();
        app.SaveFailed("no space");
        app.Click("faultBtn");
        app.Localization.SetLanguage(Languages.Russian);

        app.Windows.ShowSaveResultPopup(SaveResultPopup.SaveStatus.None);

        // The language is Russian by now, but None looks up no phrase, so the English text of the
        // earlier failure remains. It is taken from the table by language because GetText would
        // give the Russian one.
        Assert.Equal(app.Localization.Table.Find("save_unsucc", Languages.English)!.Text, ResultText);
        Assert.True(app.Find("faultBtn").ActiveSelf);
        Assert.False(app.Find("successBtn").ActiveSelf);
        Assert.Equal(["savingResult"], app.Touchable());
    }

    [Fact]
    public void TwoResultsInARowWhileThePolicyIsUpEachShowTheLatest()
    {
        // ToMainMenu is left out on purpose, so both results arrive over the policy screen, and
        // the second before the first has been dismissed.
        app.SaveSucceeded();
        app.SaveFailed("second");

        Assert.Equal(app.Localization.GetText("save_unsucc"), ResultText);
        // No saving popup was shown before these results, and its canvas keeps its place at the
        // back.
        Assert.Equal(-1, app.Component<Canvas>("savingScreen").SortingOrder);
        Assert.Equal(["savingResult"], app.Touchable());
    }

    public void Dispose() => app.Dispose();
}
