using AddonCourier.Engine.Logging;

namespace AddonCourier.Engine.Localization;

/// <summary>
/// The localization package, registered as a world service: the phrase table, the current language
/// and the localized components to refresh when it changes. The current language is null until
/// <see cref="ChooseStartLanguage"/> or <see cref="SetLanguage"/> sets it. The user's choice is kept
/// in an <see cref="ILanguageMemory"/> (the app stores it in its settings under <see cref="SettingsKey"/>).
/// </summary>
public sealed class LocalizationManager
{
    /// <summary>The settings key under which the app keeps the chosen language.</summary>
    public const string SettingsKey = "Localization.Language";

    private readonly ILanguageMemory memory;
    private readonly Func<string> detectSystemLanguage;
    private readonly Logger? log;
    private readonly List<LocalizedComponent> components = [];
    private string? remembered;
    private bool memoryRead;

    public LocalizationManager(PhraseTable table, ILanguageMemory memory, Logger? log = null, Func<string>? detectSystemLanguage = null)
    {
        ArgumentNullException.ThrowIfNull(table);
        ArgumentNullException.ThrowIfNull(memory);
        Table = table;
        this.memory = memory;
        this.log = log;
        this.detectSystemLanguage = detectSystemLanguage ?? SystemLanguage.Detect;
        foreach (var problem in table.Problems)
        {
            log?.Warning($"Phrase table: {problem}");
        }
    }

    public PhraseTable Table { get; }

    /// <summary>The languages the phrase table carries, in its column order.</summary>
    public IReadOnlyList<string> Languages => Table.Languages;

    /// <summary>The current language's name, or null before one is chosen.</summary>
    public string? CurrentLanguage { get; private set; }

    /// <summary>Localized components now enabled (and so refreshed at a change).</summary>
    public int ComponentCount => components.Count;

    /// <summary>Raised after a change of the current language, once its components are refreshed.</summary>
    public event Action<string>? LanguageChanged;

    /// <summary>
    /// Sets the language of a start: the one the user chose last, when the table carries it;
    /// otherwise the system's language (Russian for a Russian system, English otherwise). The
    /// detected language is not remembered: until the user chooses, each start follows the system.
    /// </summary>
    public string? ChooseStartLanguage()
    {
        var chosen = Remembered();
        if (chosen is not null && !Table.HasLanguage(chosen))
        {
            log?.Warning($"The remembered language \"{chosen}\" is not in the phrase table; the system's language is used.");
            chosen = null;
        }

        if (chosen is null)
        {
            var system = detectSystemLanguage();
            chosen = Table.HasLanguage(system) ? system
                : Table.HasLanguage(Localization.Languages.English) ? Localization.Languages.English
                : Table.Languages.Count > 0 ? Table.Languages[0] : null;
        }

        if (chosen is not null)
        {
            Apply(chosen);
        }

        return CurrentLanguage;
    }

    /// <summary>
    /// Makes <paramref name="language"/> current and remembers it as the user's choice. When it
    /// differs from the current language every enabled localized component is refreshed; when it
    /// is the same nothing is refreshed. A name the table does not carry changes nothing.
    /// Returns whether the current language changed.
    /// </summary>
    public bool SetLanguage(string? language)
    {
        if (string.IsNullOrEmpty(language) || !Table.HasLanguage(language))
        {
            log?.Warning($"\"{language}\" is not a language of the phrase table; the language stays {CurrentLanguage ?? "unset"}.");
            return false;
        }

        if (Remembered() != language)
        {
            memory.Save(language);
            remembered = language;
        }

        return Apply(language);
    }

    /// <summary>
    /// The translation of <paramref name="phrase"/> in the current language, or null for an empty
    /// name, a phrase the table does not hold, a missing (empty) translation or no current language.
    /// </summary>
    public Translation? GetTranslation(string? phrase) => Table.Find(phrase, CurrentLanguage);

    /// <summary>The translated text of <paramref name="phrase"/>, or null as for <see cref="GetTranslation"/>.</summary>
    public string? GetText(string? phrase) => GetTranslation(phrase)?.Text;

    /// <summary>
    /// The text of <paramref name="phrase"/> for code that shows a phrase without a label: the current
    /// language's, or where that cell is empty the English one (what a label shows then, its
    /// configured text being the English one); null when neither is there.
    /// </summary>
    public string? GetTextOrEnglish(string? phrase) => GetText(phrase) ?? (CurrentLanguage is null ? null : Table.Find(phrase, Localization.Languages.English)?.Text);

    internal void Register(LocalizedComponent component)
    {
        if (!components.Contains(component))
        {
            components.Add(component);
        }
    }

    internal void Unregister(LocalizedComponent component) => components.Remove(component);

    private bool Apply(string language)
    {
        if (language == CurrentLanguage)
        {
            return false;
        }

        CurrentLanguage = language;
        log?.Info($"Language: {language}");

        // A refresh may enable, disable or destroy other components.
        foreach (var component in components.ToArray())
        {
            if (component.IsActiveAndEnabled && components.Contains(component))
            {
                component.World.Guard(component.RefreshNow, $"Refresh of {component}");
            }
        }

        LanguageChanged?.Invoke(language);
        return true;
    }

    private string? Remembered()
    {
        if (!memoryRead)
        {
            remembered = memory.Load();
            memoryRead = true;
        }

        return remembered;
    }
}
