/*
 * Both language buttons lead to one method, which stores the choice in the LocalizationManager and
 * then raises a static event after a short delay. Listeners such as DescriptionPopup use the event
 * to lay out texts whose length changed. Because the event is static, a listener has to
 * unsubscribe when it is destroyed, or it would still be called.
 */
using AddonCourier.Core;
using AddonCourier.Engine.Core;
using AddonCourier.Engine.Localization;
using AddonCourier.Engine.Ui;

namespace AddonCourier.Ui;

/// <summary>
/// Switches the interface between English and Russian. A press changes the language at once,
/// moves the checkmark and, 1/30 s later, raises <see cref="OnLanguageChanged"/>.
/// </summary>
public sealed class LanguagePopup : BasePopup
{
    private const float EventDelay = 1f / 30f;

    internal Button ruLangButton = null!;
    internal Button enLangButton = null!;
    internal GameObject russianCheckmark = null!;
    internal GameObject englishCheckmark = null!;

    /// <summary>The app-wide language-changed event; raised only by this popup, after every press.</summary>
    private static readonly AppStatic<LangugeChanged?> languageChanged = new(Nothing);

    public static event LangugeChanged OnLanguageChanged
    {
        add => languageChanged.Value += value;
        remove => languageChanged.Value -= value;
    }

    public override void OnCloseEvent()
    {
        base.OnCloseEvent();
        AppCore.Instance!.WindowsManager.HideLanguagePopup();
    }

    protected override void Awake()
    {
        base.Awake();
        ruLangButton.OnClick.AddListener(OnRuLangButtonClick);
        enLangButton.OnClick.AddListener(OnEnLangButtonClick);
    }

    /// <summary>
    /// Reads the language again at each enabling; with no manager, or a language other than these
    /// two, the checkmarks stay as they were.
    /// </summary>
    protected override void OnEnable()
    {
        // Registers the back key, which would not close this popup without the call.
        base.OnEnable();
        var current = World.GetService<LocalizationManager>()?.CurrentLanguage;
        if (current == Languages.Russian)
        {
            UpdateCheckmarks(false);
        }
        else if (current == Languages.English)
        {
            UpdateCheckmarks(true);
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        ruLangButton.OnClick.RemoveAllListeners();
        enLangButton.OnClick.RemoveAllListeners();
    }

    private static void Nothing()
    {
    }

    private void UpdateCheckmarks(bool isEnglish)
    {
        russianCheckmark.SetActive(!isEnglish);
        englishCheckmark.SetActive(isEnglish);
    }

    private void OnRuLangButtonClick() => Switch(Languages.Russian, isEnglish: false);

    private void OnEnLangButtonClick() => Switch(Languages.English, isEnglish: true);

    /// <summary>
    /// Does not compare with the current language, so pressing the active one also raises the
    /// event.
    /// </summary>
    private void Switch(string language, bool isEnglish)
    {
        AppCore.Instance!.SoundsManager.PlayClick();
        World.RequireService<LocalizationManager>().SetLanguage(language);
        UpdateCheckmarks(isEnglish);
        // The handlers are read when the delay ends, so one removed meanwhile is not called.
        this.DoWithDelay(EventDelay, () => languageChanged.Value?.Invoke());
    }
}
