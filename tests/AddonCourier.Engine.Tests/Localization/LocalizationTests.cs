/*
 * Checks phrase lookup, the refresh of localized components and the choice of the start language.
 * Install builds a LocalizationManager over the fixture table and registers it with the host's
 * world, and must run before AddText so that components find it when enabled. CountingText records
 * each translation it is handed, so its Seen list shows both when a refresh happened and in which
 * language. InMemoryLanguageMemory takes the place of stored settings and counts saves.
 */
using System.Globalization;
using AddonCourier.Engine.Core;
using AddonCourier.Engine.Hosting;
using AddonCourier.Engine.Localization;
using AddonCourier.Engine.Logging;
using AddonCourier.TestSupport;

namespace AddonCourier.Engine.Tests.Localization;

public sealed class LocalizationTests
{
    /// <summary>
    /// Read from the test's output folder, so the CSV must be copied there by the build.
    /// </summary>
    private static readonly string fixturePath = Path.Combine(AppContext.BaseDirectory, "Localization", "phrases.fixture.csv");

    private readonly HeadlessHost host = new();
    private readonly InMemoryLanguageMemory memory = new();

    /// <summary>
    /// Leaves the language unchosen: the system language is passed as a delegate and matters only
    /// once ChooseStartLanguage is called.
    /// </summary>
    private LocalizationManager Install(string system = Languages.English)
    {
        var manager = new LocalizationManager(PhraseTable.Load(fixturePath), memory, host.World.Log, () => system);
        host.World.SetService(manager);
        return manager;
    }

    private CountingText AddText(string phrase, bool enabled = true, GameObject? parent = null)
    {
        var target = parent is null ? host.World.CreateObject(phrase) : new GameObject(phrase, parent);
        // Kept inactive while the component is set up. On an active object it would be enabled as
        // soon as it is added, before PhraseName and Enabled have their values, and Seen would
        // start with a stray entry.
        target.SetActive(false);
        var text = target.AddComponent<CountingText>();
        text.PhraseName = phrase;
        text.Enabled = enabled;
        target.SetActive(true);
        return text;
    }

    [Theory]
    [InlineData(Languages.English, "save_succ", "Saved!")]
    [InlineData(Languages.Russian, "save_succ", "Сохранено!")]
    [InlineData(Languages.English, "save_unsucc", "Could not save, sorry")]
    [InlineData(Languages.Russian, "save_unsucc", "Не удалось сохранить, извините")]
    [InlineData(Languages.English, "quoted", "She said \"hi\"")]
    [InlineData(Languages.English, "multiline", "Line one\nLine two")]
    [InlineData(Languages.Russian, "multiline", "Строка один\nСтрока два")]
    [InlineData(Languages.English, "english_only", "Only English")]
    [InlineData(Languages.Russian, "english_only", null)] // missing translation
    [InlineData(Languages.English, "empty_row", null)]
    [InlineData(Languages.English, "padded_key", "Padded")]
    [InlineData(Languages.English, "no_such_phrase", null)]
    [InlineData(Languages.English, "", null)]
    [InlineData(Languages.English, null, null)]
    public void LooksPhrasesUpInTheCurrentLanguage(string language, string? phrase, string? expected)
    {
        var manager = Install();
        Assert.Null(manager.CurrentLanguage);
        // Lookups before a language is chosen give null even for a phrase the table has.
        Assert.Null(manager.GetTranslation("save_succ")); // no language chosen yet

        Assert.True(manager.SetLanguage(language));
        var translation = manager.GetTranslation(phrase);
        Assert.Equal(expected, translation?.Text);
        if (translation is not null)
        {
            Assert.Equal(language, translation.Language);
        }
    }

    [Fact]
    public void TheTableIsReadFromTheContentFolder()
    {
        using var folder = new TempFolder();
        // The loader expects localization/phrases.csv under the content folder, whatever the
        // fixture is called.
        File.Copy(fixturePath, Path.Combine(folder.Sub("localization"), "phrases.csv"));
        var table = PhraseTable.LoadFromContentFolder(folder.Path);
        Assert.Equal([Languages.English, Languages.Russian], table.Languages);
        Assert.Equal(7, table.PhraseCount);
        Assert.Empty(table.Problems);
    }

    [Fact]
    public void AChangeRefreshesEveryEnabledComponentOnceAndTheSameLanguageRefreshesNone()
    {
        var manager = Install();
        manager.SetLanguage(Languages.English);
        var shown = AddText("save_succ");
        var disabled = AddText("save_succ", enabled: false);
        var hiddenParent = host.World.CreateObject("hidden");
        var hidden = AddText("save_unsucc", parent: hiddenParent);
        // Hidden only after AddText, so this component has had its English refresh and must then
        // miss the Russian one.
        hiddenParent.SetActive(false);
        Assert.Equal(["Saved!"], shown.Seen); // refreshed when enabled
        Assert.Empty(disabled.Seen);

        Assert.True(manager.SetLanguage(Languages.Russian));
        Assert.Equal(["Saved!", "Сохранено!"], shown.Seen);
        Assert.Empty(disabled.Seen);
        Assert.Equal(["Could not save, sorry"], hidden.Seen);

        // False means that nothing changed, not that the language is unknown.
        Assert.False(manager.SetLanguage(Languages.Russian));
        Assert.Equal(2, shown.Seen.Count);

        // Disabled ones catch up when enabled, in the language current by then.
        disabled.Enabled = true;
        // Activating the parent enables the child again, which fetches the translation the child
        // missed.
        hiddenParent.SetActive(true);
        Assert.Equal(["Сохранено!"], disabled.Seen);
        Assert.Equal(["Could not save, sorry", "Не удалось сохранить, извините"], hidden.Seen);

        // A destroyed component is refreshed no more.
        shown.GameObject.Destroy();
        // The frame lets the destruction take effect before the language changes.
        host.Step();
        manager.SetLanguage(Languages.English);
        Assert.Equal(2, shown.Seen.Count);
        // The disabled and the hidden component have both been enabled by now; the destroyed one
        // no longer counts.
        Assert.Equal(2, manager.ComponentCount);
    }

    [Fact]
    public void AnUnknownLanguageChangesNothing()
    {
        var manager = Install();
        manager.SetLanguage(Languages.Russian);
        var text = AddText("save_succ");
        // Unknown and empty names are both refused, and the checks below show that the current
        // language, the component and the stored choice keep their values.
        Assert.False(manager.SetLanguage("Klingon"));
        Assert.False(manager.SetLanguage(""));
        Assert.Equal(Languages.Russian, manager.CurrentLanguage);
        // The one entry is from being enabled; a refused change must not trigger a refresh.
        Assert.Single(text.Seen);
        Assert.Equal(Languages.Russian, memory.Language);
        Assert.Contains(host.LogSink.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("Klingon", StringComparison.Ordinal));
    }

    [Fact]
    public void TheUsersChoiceIsRememberedAcrossAStartAndTheSystemLanguageIsNot()
    {
        // First start on a Russian system: Russian, and nothing is stored.
        var first = Install(system: Languages.Russian);
        var early = AddText("save_succ");
        // Being enabled without a language still calls UpdateTranslation, with null.
        Assert.Equal([null], early.Seen); // enabled before any language
        Assert.Equal(Languages.Russian, first.ChooseStartLanguage());
        Assert.Equal([null, "Сохранено!"], early.Seen);
        // The start language was taken from the system, so it is not saved. Saving it would turn a
        // default into a user's choice and hide later changes of the system language.
        Assert.Equal(0, memory.SaveCount);

        first.SetLanguage(Languages.English);
        Assert.Equal(Languages.English, memory.Language);

        // The next start, still on a Russian system, keeps the user's English.
        var second = new LocalizationManager(PhraseTable.Load(fixturePath), memory, null, () => Languages.Russian);
        // Both managers share the same memory, which is how the English choice outlives the first
        // one.
        Assert.Equal(Languages.English, second.ChooseStartLanguage());
    }

    [Fact]
    public void ARememberedLanguageTheTableNoLongerHasFallsBackToTheSystems()
    {
        // The fixture has English and Russian only, so the remembered "German" cannot be used.
        var stale = new InMemoryLanguageMemory("German");
        var manager = new LocalizationManager(PhraseTable.Load(fixturePath), stale, null, () => Languages.Russian);
        Assert.Equal(Languages.Russian, manager.ChooseStartLanguage());
    }

    /// <summary>
    /// The culture decides unless it is the invariant one, whose name is empty; then the locale
    /// does. The language part must be exactly "ru": "rup_RO" begins with the same letters but
    /// gives English.
    /// </summary>
    [Theory]
    [InlineData("ru-RU", null, Languages.Russian)]
    [InlineData("ru", "en_US.UTF-8", Languages.Russian)]
    [InlineData("en-US", "ru_RU.UTF-8", Languages.English)] // the culture wins when it is known
    [InlineData("uk-UA", null, Languages.English)]
    [InlineData("", "ru_RU.UTF-8", Languages.Russian)] // invariant culture: the locale decides
    [InlineData("", "ru", Languages.Russian)]
    [InlineData("", "rup_RO", Languages.English)]
    [InlineData("", "C", Languages.English)]
    [InlineData("", null, Languages.English)]
    public void TheSystemLanguageIsRussianOnlyForARussianSystem(string culture, string? locale, string expected) =>
        Assert.Equal(expected, SystemLanguage.Choose(CultureInfo.GetCultureInfo(culture), locale));
}
