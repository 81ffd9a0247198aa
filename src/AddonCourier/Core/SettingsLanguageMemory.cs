using AddonCourier.Engine.Localization;
using AddonCourier.Engine.Settings;

namespace AddonCourier.Core;

/// <summary>Keeps the language the user chose in the settings store, under the localization package's own key.</summary>
public sealed class SettingsLanguageMemory : ILanguageMemory
{
    private readonly SettingsStore settings;

    public SettingsLanguageMemory(SettingsStore settings)
    {
        this.settings = settings;
    }

    public string? Load() => settings.HasKey(LocalizationManager.SettingsKey) ? settings.GetString(LocalizationManager.SettingsKey) : null;

    public void Save(string language)
    {
        settings.SetString(LocalizationManager.SettingsKey, language);
        settings.Save();
    }
}
