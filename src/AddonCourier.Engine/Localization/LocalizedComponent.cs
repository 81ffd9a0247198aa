using AddonCourier.Engine.Core;

namespace AddonCourier.Engine.Localization;

/// <summary>
/// The base of components whose content follows the current language. It names a phrase and is
/// refreshed each time it is enabled and at each change of the current language: a refresh looks
/// the phrase up in the world's <see cref="LocalizationManager"/> and hands the result (null when
/// there is no translation) to <see cref="UpdateTranslation"/>.
/// </summary>
public abstract class LocalizedComponent : Component
{
    private string? phraseName;
    private LocalizationManager? registeredWith;

    /// <summary>The phrase shown; changing it on an enabled component refreshes it.</summary>
    public string? PhraseName
    {
        get => phraseName;
        set
        {
            if (phraseName == value)
            {
                return;
            }

            phraseName = value;
            if (IsActiveAndEnabled)
            {
                RefreshNow();
            }
        }
    }

    /// <summary>The world's localization package, if it has one.</summary>
    protected LocalizationManager? Manager => World.GetService<LocalizationManager>();

    /// <summary>Receives the translation of the phrase in the current language, or null when there is none.</summary>
    public abstract void UpdateTranslation(Translation? translation);

    /// <summary>Refreshes now: looks the phrase up and calls <see cref="UpdateTranslation"/>.</summary>
    public void RefreshNow() => UpdateTranslation(Manager?.GetTranslation(phraseName));

    protected sealed override void OnEnable()
    {
        registeredWith = Manager;
        registeredWith?.Register(this);
        RefreshNow();
    }

    protected sealed override void OnDisable()
    {
        registeredWith?.Unregister(this);
        registeredWith = null;
    }
}
