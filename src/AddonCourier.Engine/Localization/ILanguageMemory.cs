namespace AddonCourier.Engine.Localization;

/// <summary>Where the localization package keeps the language the user chose, across runs.</summary>
public interface ILanguageMemory
{
    /// <summary>The language chosen last, or null when none was ever chosen.</summary>
    string? Load();

    void Save(string language);
}
