/*
 * Runs the program twice over one home folder and checks that the language picked in the first run
 * is in force in the second. The first rig is disposed before the second is built, so the choice
 * has to come through what was stored.
 */
using AddonCourier.Engine.Localization;
using AddonCourier.Engine.Ui;
using AddonCourier.TestSupport;

namespace AddonCourier.Tests.Flow;

/// <summary>What the program keeps from one run to the next, in the same folders.</summary>
public sealed class RestartTests
{
    [Fact]
    public void TheChosenLanguageIsTheLanguageOfTheNextRun()
    {
        using var home = new TempFolder();
        string englishTitle;
        using (var first = new AppRig(new AppRigOptions { Start = RigStart.Program, Home = home.Path }))
        {
            englishTitle = first.Find("privacyPolicyScreen/Card/Title").GetComponent<Label>()!.Text;
            first.ToMainMenu();
            first.Click("mainMenuScreen/languageBtn");
            first.Until(() => first.Group("languageSelectScreen").BlocksTouches, "the language popup");
            first.Click("languageSelectScreen/ruLangButton");
            Assert.Equal(Languages.Russian, first.Localization.CurrentLanguage);
        }

        // Language is null, so the test itself asks for no language here and Russian can only come
        // from the stored setting.
        using var next = new AppRig(new AppRigOptions { Start = RigStart.Program, Home = home.Path, Language = null });
        Assert.Equal(Languages.Russian, next.Settings.GetString(LocalizationManager.SettingsKey));
        Assert.Equal(Languages.Russian, next.Localization.CurrentLanguage);
        // Shows that the label text changed too, beyond the setting.
        Assert.NotEqual(englishTitle, next.Find("privacyPolicyScreen/Card/Title").GetComponent<Label>()!.Text);
    }
}
