using AddonCourier.Core;
using AddonCourier.Engine.Localization;
using AddonCourier.Engine.Ui;
using AddonCourier.Install;
using AddonCourier.Net;

namespace AddonCourier.Ui;

/// <summary>
/// The home screen: the two install buttons where the install flow begins, and the buttons that
/// open the description, the manual, the language popup and the privacy policy.
/// </summary>
public sealed class MainMenu : BasePopup
{
    internal Button installBtn = null!;
    internal Button installBtnManual = null!;
    internal Button descriptionBtn = null!;
    internal Button manualBtn = null!;
    internal Button languageBtn = null!;
    internal Button privacyBtn = null!;

    private Label langBtnText = null!;

    /// <summary>The language button's label (for checks).</summary>
    internal Label LangBtnText => langBtnText;

    private static AppCore Core => AppCore.Instance!;

    /// <summary>Shows "RU" on the language button while Russian is current, "EN" otherwise.</summary>
    public void UpdateLangText() =>
        langBtnText.Text = World.GetService<LocalizationManager>()?.CurrentLanguage == Languages.Russian ? "RU" : "EN";

    protected override void Awake()
    {
        base.Awake();
        installBtn.OnClick.AddListener(InstallApp);
        installBtnManual.OnClick.AddListener(InstallAppManually);
        descriptionBtn.OnClick.AddListener(ShowDescriptionScreen);
        manualBtn.OnClick.AddListener(ShowManual);
        languageBtn.OnClick.AddListener(ShowLanguageScreen);
        privacyBtn.OnClick.AddListener(ShowPrivacyScreen);
        langBtnText = languageBtn.GameObject.GetComponentInChildren<Label>(includeInactive: true)!;
    }

    protected override void Start() => UpdateLangText();

    protected override void OnDestroy()
    {
        base.OnDestroy();
        installBtn.OnClick.RemoveAllListeners();
        installBtnManual.OnClick.RemoveAllListeners();
        descriptionBtn.OnClick.RemoveAllListeners();
        manualBtn.OnClick.RemoveAllListeners();
        languageBtn.OnClick.RemoveAllListeners();
        privacyBtn.OnClick.RemoveAllListeners();
    }

    private void InstallApp()
    {
        // No screen takes touches until the install flow shows its next one.
        Core.WindowsManager.ResetBlockRaycasts();
        Core.SoundsManager.PlayClick();
        ConnectionHandlers.OpenModPath = Core.GetModDescription().modFileName;
        CheckConnection(ConnectionHandlers.InternetConnectionHandlerRewarded);
    }

    private void InstallAppManually()
    {
        Core.WindowsManager.ResetBlockRaycasts();
        Core.SoundsManager.PlayClick();
        var names = Core.GetModDescription();
        ConnectionHandlers.OpenModPath = names.modFileName;
        ConnectionHandlers.OpenModFileName = names.modSaveName;
        CheckConnection(ConnectionHandlers.InternetConnectionHandlerRewardedManual);
    }

    // The check's notice is up from the press until the answer, which then takes its path.
    private static void CheckConnection(Action<bool> handler)
    {
        var windows = Core.WindowsManager;
        windows.ShowConnectionCheck();
        InternetHelper.Instance.CheckInternetConnection(online =>
        {
            windows.HideConnectionCheck();
            handler(online);
        });
    }

    private void ShowDescriptionScreen()
    {
        Core.SoundsManager.PlayClick();
        Core.WindowsManager.ShowDescriptionScreen();
    }

    private void ShowManual()
    {
        Core.SoundsManager.PlayClick();
        Core.WindowsManager.ShowHelpScreen(true);
    }

    private void ShowLanguageScreen()
    {
        Core.SoundsManager.PlayClick();
        Core.WindowsManager.ShowLanguagePopup();
    }

    private void ShowPrivacyScreen()
    {
        Core.SoundsManager.PlayClick();
        Core.WindowsManager.HideStartMenu(() => Core.WindowsManager.ShowPolicyScreen(null));
    }
}
