/*
 * Checks which of two checkmark objects is active once a language popup is switched on, for
 * different current languages. The constructor registers a LocalizationManager with the headless
 * host, because the test sets the language there and the popup is expected to follow it. The test
 * then builds the popup under an inactive root, wires its fields and activates the root.
 */
using AddonCourier.Engine.Core;
using AddonCourier.Engine.Hosting;
using AddonCourier.Engine.Localization;
using AddonCourier.Engine.Ui;
using AddonCourier.Ui;

namespace AddonCourier.Tests.Ui;

public sealed class LanguagePopupTests
{
    private readonly HeadlessHost host = new();
    private readonly LocalizationManager localization;

    public LanguagePopupTests()
    {
        // German is in the table so that a row can select a language for which the popup has no
        // checkmark.
        var table = PhraseTable.Parse("key,English,Russian,German\nhello,Hello,Привет,Hallo\n");
        localization = new LocalizationManager(table, new InMemoryLanguageMemory(null), host.World.Log, () => Languages.English);
        host.World.SetService(localization);
    }

    // Configured checkmarks: Russian on, English off, so that any move shows.
    [Theory]
    [InlineData(null, true, false)]
    [InlineData("German", true, false)]
    [InlineData(Languages.English, false, true)]
    [InlineData(Languages.Russian, true, false)]
    public void EnablingThePopupSetsTheCheckmarksOnlyForTheTwoLanguages(string? current, bool russianOn, bool englishOn)
    {
        // Null skips SetLanguage, and that row expects the configured checkmarks to stay, although
        // the delegate given to the manager returns English.
        if (current is not null)
        {
            localization.SetLanguage(current);
        }

        var root = host.World.CreateObject("languageSelectScreen");
        // The root stays inactive while the fields are filled, so the popup is enabled only when
        // its references are in place.
        root.SetActive(false);
        var popup = root.AddComponent<LanguagePopup>();
        popup.ruLangButton = new GameObject("ruLangButton", root).AddComponent<Button>();
        popup.enLangButton = new GameObject("enLangButton", root).AddComponent<Button>();
        popup.russianCheckmark = new GameObject("russianCheckmark", root);
        popup.englishCheckmark = new GameObject("englishCheckmark", root);
        popup.englishCheckmark.SetActive(false);

        root.SetActive(true);

        Assert.Equal(russianOn, popup.russianCheckmark.ActiveSelf);
        Assert.Equal(englishOn, popup.englishCheckmark.ActiveSelf);
    }
}
