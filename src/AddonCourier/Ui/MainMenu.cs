using AddonCourier.Core;
using AddonCourier.Engine.Localization;
using AddonCourier.Engine.Ui;
using AddonCourier.Install;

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
    private InstallFlow? flow;

    /// <summary>The flow of the last press of an install button (for checks).</summary>
    internal InstallFlow? CurrentFlow => flow;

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

    private void InstallApp() => StartInstall(manual: false);

    private void InstallAppManually() => StartInstall(manual: true);

    // The press hands the addon's names to a flow of its own, which takes it from the connectivity check to the result.
    private void StartInstall(bool manual)
    {
        // While the last press's flow works, and for the rest of a double click (or a key pressed
        // twice) after it, the install buttons start nothing: one press, one install.
        if (flow is { } last && (last.IsWorking || RepeatedPress.Repeats(World, last.StartedAt, keys: true)))
        {
            return;
        }

        // No screen takes touches until the install flow shows its next one.
        Core.WindowsManager.ResetBlockRaycasts();
        Core.SoundsManager.PlayClick();
        var names = Core.GetModDescription();
        flow = new InstallFlow(new InstallRequest(names.modFileName, names.modSaveName, manual), this, Core.AdsManager, Core.WindowsManager);
        flow.Start();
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
