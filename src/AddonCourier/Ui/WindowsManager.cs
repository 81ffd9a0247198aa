using AddonCourier.Core;
using AddonCourier.Engine.Core;
using AddonCourier.Engine.Ui;
using AddonCourier.Platform.Native;
using AddonCourier.Install;
using AddonCourier.Platform.Games;

namespace AddonCourier.Ui;

/// <summary>
/// Decides which screen of the main set is visible (its group's alpha) and which takes touches
/// (its group's touch blocking). Its whole screen state is those two values per group, the two
/// stored close actions and <see cref="IsSecondLayer"/>: there is no current screen and no stack.
/// </summary>
public sealed class WindowsManager : Component, IInstallScreens
{
    private const int SavingShownOrder = 9;
    private const int SavingHiddenOrder = -1;

    internal ScreenGroup privacyPolicyScreen = null!;
    internal ScreenGroup mainMenuScreen = null!;
    internal ScreenGroup helpScreen = null!;
    internal ScreenGroup languageSelectScreen = null!;
    internal ScreenGroup watchAdPopup = null!;
    internal ScreenGroup loadingScreen = null!;
    internal ScreenGroup disclaimerScreen = null!;
    internal ScreenGroup descriptionScreen = null!;
    internal ScreenGroup savingScreen = null!;
    internal ScreenGroup savingResult = null!;
    internal ScreenGroup installMinecraftPopup = null!;
    internal ScreenGroup statusNotice = null!;

    /// <summary>How long the confirmation of an install stays up.</summary>
    internal const double OpeningNoticeSeconds = 2;

    private MainMenu mainMenuScript = null!;
    private ScrollView policyScrollRect = null!;
    private PrivacyPolicyScreen policyPopupScript = null!;
    private Action? onPolicyScreenClose;
    private Action? onDisclaimerScreenClose;
    private LoadingTextAnimator? loadingTextAnimator;
    private LoadingTextAnimator? savingTextAnimator;
    private WatchAdPopup watchAdPopupScript = null!;
    private Canvas savingScreenCanvas = null!;
    private SaveResultPopup saveResultPopup = null!;
    private DescriptionPopup descriptionScreenScript = null!;
    private StatusNotice statusNoticeScript = null!;
    private InstallMinecraftPopup installMinecraftPopupScript = null!;

    /// <summary>True while the disclaimer or the policy screen, opened from the help popup, is up.</summary>
    public bool IsSecondLayer { get; set; }

    /// <summary>The dots animator of the loading screen; held only, nothing starts it.</summary>
    internal LoadingTextAnimator? LoadingTextAnimator => loadingTextAnimator;

    /// <summary>The dots animator of the saving popup; held only, nothing starts it.</summary>
    internal LoadingTextAnimator? SavingTextAnimator => savingTextAnimator;

    /// <summary>The stored close action of the policy screen (for checks).</summary>
    internal Action? OnPolicyScreenClose => onPolicyScreenClose;

    /// <summary>The stored close action of the disclaimer (for checks).</summary>
    internal Action? OnDisclaimerScreenClose => onDisclaimerScreenClose;

    private static AppCore Core => AppCore.Instance!;

    protected override void Awake()
    {
        // Taken once; a missing one is a configuration fault.
        mainMenuScript = mainMenuScreen.GetComponent<MainMenu>()!;
        policyScrollRect = privacyPolicyScreen.GameObject.GetComponentInChildren<ScrollView>(includeInactive: true)!;
        policyPopupScript = privacyPolicyScreen.GetComponent<PrivacyPolicyScreen>()!;
        loadingTextAnimator = loadingScreen.GameObject.GetComponentInChildren<LoadingTextAnimator>(includeInactive: true);
        savingTextAnimator = savingScreen.GameObject.GetComponentInChildren<LoadingTextAnimator>(includeInactive: true);
        watchAdPopupScript = watchAdPopup.GetComponent<WatchAdPopup>()!;
        savingScreenCanvas = savingScreen.GetComponent<Canvas>()!;
        saveResultPopup = savingResult.GetComponent<SaveResultPopup>()!;
        descriptionScreenScript = descriptionScreen.GetComponent<DescriptionPopup>()!;
        statusNoticeScript = statusNotice.GetComponent<StatusNotice>()!;
        installMinecraftPopupScript = installMinecraftPopup.GetComponent<InstallMinecraftPopup>()!;
    }

    // ---- policy screen ----------------------------------------------------------------------

    public void ShowPolicyScreen(Action? callback)
    {
        World.Log.Info("Show policy screen");
        policyScrollRect.VerticalNormalizedPosition = 1f;
        onPolicyScreenClose = callback;
        ResetBlockRaycasts();
        if (IsSecondLayer)
        {
            disclaimerScreen.BlocksTouches = false;
            disclaimerScreen.Alpha = 0f;
        }
        else
        {
            HideAllScreens();
        }

        privacyPolicyScreen.BlocksTouches = true;
        privacyPolicyScreen.Alpha = 1f;
    }

    public void HidePolicyScreen(bool withCallback)
    {
        Core.AdsManager.LoadAdmobInterstitial(true, () =>
        {
            var windows = Core.WindowsManager;
            if (withCallback)
            {
                var stored = windows.onPolicyScreenClose;
                stored?.Invoke();
                windows.onPolicyScreenClose = null;
            }

            // Read after the ad step: the flag may have changed meanwhile.
            if (windows.IsSecondLayer)
            {
                windows.IsSecondLayer = false;
                windows.privacyPolicyScreen.BlocksTouches = false;
            }
            else
            {
                windows.ResetBlockRaycasts();
                windows.ShowStartMenu(true);
            }

            windows.privacyPolicyScreen.Alpha = 0f;
            if (AppStates.IsFirstAdRun)
            {
                windows.policyPopupScript.DisableButtons();
            }
        });
    }

    // ---- main menu --------------------------------------------------------------------------

    public void ShowStartMenu(bool withAllScreensHide)
    {
        Core.TweenController.PlayTween(
            WindowType.MainMenu,
            () =>
            {
                ResetBlockRaycasts();
                mainMenuScreen.BlocksTouches = true;
            },
            true);
        if (withAllScreensHide)
        {
            HideAllScreens();
        }

        mainMenuScreen.Alpha = 1f;
    }

    public void HideStartMenu(Action? callback)
    {
        ResetBlockRaycasts();
        Core.TweenController.PlayTween(WindowType.MainMenu, callback, false);
    }

    // ---- description ------------------------------------------------------------------------

    public void ShowDescriptionScreen()
    {
        ResetBlockRaycasts();
        ShowScreenWithAnimationFromMenu(descriptionScreen, WindowType.ModDescription);
        descriptionScreenScript.PopupOpened = true;
        descriptionScreenScript.EnableDisableNativeAdsColliders();
    }

    public void HideDescriptionScreen()
    {
        HideScreenWithAnimation(WindowType.ModDescription);
        descriptionScreenScript.PopupOpened = false;
        descriptionScreenScript.EnableDisableNativeAdsColliders();
    }

    // ---- help -------------------------------------------------------------------------------

    public void ShowHelpScreen(bool fromMenu)
    {
        if (fromMenu)
        {
            ResetBlockRaycasts();
            ShowScreenWithAnimationFromMenu(helpScreen, WindowType.Help);
        }
        else
        {
            ShowScreenWithAnimation(helpScreen, WindowType.Help);
        }
    }

    /// <summary>Slides the help popup out; <paramref name="onFinish"/> runs once per panel, twice in all.</summary>
    public void HideHelpScreen(bool withAds, Action? onFinish)
    {
        if (withAds)
        {
            Core.AdsManager.LoadAdmobInterstitial(true, () =>
            {
                Core.WindowsManager.ResetBlockRaycasts();
                Core.TweenController.PlayTween(WindowType.Help, onFinish, false);
            });
        }
        else
        {
            Core.TweenController.PlayTween(WindowType.Help, onFinish, false);
        }
    }

    // ---- language ---------------------------------------------------------------------------

    public void ShowLanguagePopup()
    {
        ResetBlockRaycasts();
        Core.TweenController.PlayTween(
            WindowType.MainMenu,
            () => Core.TweenController.PlayTween(
                WindowType.Language,
                () => Core.WindowsManager.languageSelectScreen.BlocksTouches = true,
                true),
            false);
    }

    public void HideLanguagePopup()
    {
        ResetBlockRaycasts();
        mainMenuScript.UpdateLangText();
        Core.TweenController.PlayTween(
            WindowType.Language,
            () => Core.AdsManager.LoadAdmobInterstitial(true, () => Core.WindowsManager.ShowStartMenu(true)),
            false);
    }

    // ---- saving and its result ----------------------------------------------------------------

    public void ShowSavingPopup()
    {
        savingScreenCanvas.SortingOrder = SavingShownOrder;
        ResetBlockRaycasts();
        savingScreen.BlocksTouches = true;
        savingScreen.Alpha = 1f;
    }

    public void HideSavingPopup()
    {
        savingScreenCanvas.SortingOrder = SavingHiddenOrder;
        savingScreen.BlocksTouches = false;
        savingScreen.Alpha = 0f;
    }

    public void ShowSaveResultPopup(SaveResultPopup.SaveStatus status)
    {
        if (status != SaveResultPopup.SaveStatus.None)
        {
            saveResultPopup.SetSavingResultText(status);
        }

        ResetBlockRaycasts();
        savingResult.BlocksTouches = true;
        savingResult.Alpha = 1f;
    }

    /// <summary>The result of a save that wrote <paramref name="savedPath"/>.</summary>
    public void ShowSavedResult(string savedPath)
    {
        saveResultPopup.SetSaved(savedPath);
        ShowSaveResultPopup(SaveResultPopup.SaveStatus.None);
    }

    /// <summary>
    /// The failure result of a save, or of an install when <paramref name="ofInstall"/>; it takes the
    /// place of whatever notice is up, and alone takes touches.
    /// </summary>
    public void ShowInstallFailure(InstallFailure failure, bool ofInstall)
    {
        HideStatusNotice();
        HideSavingPopup();
        saveResultPopup.SetFailure(failure, ofInstall);
        ShowSaveResultPopup(SaveResultPopup.SaveStatus.None);
    }

    /// <summary>The result popup, telling how an install into a game folder went.</summary>
    public void ShowGameInstallResult(GameInstallOutcome outcome)
    {
        saveResultPopup.SetGameInstallResult(outcome);
        ShowSaveResultPopup(SaveResultPopup.SaveStatus.None);
    }

    public void HideSaveResultPopup()
    {
        mainMenuScreen.BlocksTouches = true;
        savingResult.BlocksTouches = false;
        savingResult.Alpha = 0f;
    }

    // ---- connectivity check and install notices ---------------------------------------------------

    /// <summary>
    /// Over the menu while an install button's check runs: the notice alone takes touches, so a
    /// press of another button is neither lost silently nor a second install.
    /// </summary>
    public void ShowConnectionCheck()
    {
        statusNoticeScript.ShowChecking();
        ResetBlockRaycasts();
        statusNotice.BlocksTouches = true;
        statusNotice.Alpha = 1f;
    }

    /// <summary>Ends the check's notice; what takes touches next is the caller's.</summary>
    public void HideConnectionCheck() => HideStatusNotice();

    /// <summary>The short confirmation that the addon is on its way to Minecraft; takes no touches.</summary>
    public void ShowOpeningNotice()
    {
        statusNoticeScript.ShowBriefly("opening_in_minecraft", OpeningNoticeSeconds);
        statusNotice.BlocksTouches = false;
        statusNotice.Alpha = 1f;
    }

    public void HideStatusNotice()
    {
        statusNoticeScript.Clear();
        statusNotice.BlocksTouches = false;
        statusNotice.Alpha = 0f;
    }

    // ---- the install flow's outcomes ------------------------------------------------------------

    /// <summary>Shows what a step of an install flow came to.</summary>
    public void Show(InstallFlow flow, InstallOutcome outcome)
    {
        ArgumentNullException.ThrowIfNull(flow);
        switch (outcome)
        {
            case InstallOutcome.Checking:
                ShowConnectionCheck();
                break;
            case InstallOutcome.Checked:
                HideConnectionCheck();
                break;
            case InstallOutcome.AdOffered offer:
                watchAdPopupScript.Flow = flow;
                ShowWatchAdPopup(offer.IsAuto);
                break;
            case InstallOutcome.Saving:
                // It takes the place of the game-folder prompt or of the result that offered the save.
                HideInstallMinecraftPopup();
                HideSaveResultPopup();
                ShowSavingPopup();
                break;
            case InstallOutcome.Opened:
                // The addon is on its way: a short confirmation over a menu that takes touches again.
                ShowOpeningNotice();
                HideWatchAdPopup();
                break;
            case InstallOutcome.Failed failed:
                ShowInstallFailure(failed.Failure, failed.OfInstall);
                break;
            case InstallOutcome.GameFoldersOffered offer:
                installMinecraftPopupScript.Flow = flow;
                ShowInstallMinecraftPopup(offer.Folders);
                break;
            case InstallOutcome.GameInstalled installed:
                HideSavingPopup();
                ShowGameInstallResult(installed.Outcome);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(outcome), outcome, "An outcome the screens do not know.");
        }
    }

    // ---- watch-ad popup -----------------------------------------------------------------------

    public void ShowWatchAdPopup(bool isAuto)
    {
        // No touch reset here: the install buttons have already switched every group off.
        watchAdPopupScript.IsAuto = isAuto;
        watchAdPopupScript.Shown();
        watchAdPopup.BlocksTouches = true;
        watchAdPopup.Alpha = 1f;
        Core.TweenController.PlayTween(WindowType.WatchAd, null, true);
    }

    public void HideWatchAdPopup()
    {
        mainMenuScreen.BlocksTouches = true;
        watchAdPopup.BlocksTouches = false;
        watchAdPopup.Alpha = 0f;
    }

    // ---- disclaimer ---------------------------------------------------------------------------

    public void ShowDisclaimerScreen(Action? callback)
    {
        onDisclaimerScreenClose = callback;
        ResetBlockRaycasts();
        HideAllScreens();
        disclaimerScreen.BlocksTouches = true;
        disclaimerScreen.Alpha = 1f;
    }

    public void HideDisclaimerScreen(bool withCallback)
    {
        Core.AdsManager.LoadAdmobInterstitial(true, () =>
        {
            var windows = Core.WindowsManager;
            if (withCallback)
            {
                var stored = windows.onDisclaimerScreenClose;
                stored?.Invoke();
                windows.onDisclaimerScreenClose = null;
            }

            windows.IsSecondLayer = false;
            windows.helpScreen.BlocksTouches = true;
            windows.disclaimerScreen.BlocksTouches = false;
            windows.disclaimerScreen.Alpha = 0f;
        });
    }

    // ---- install-Minecraft prompt ---------------------------------------------------------------

    /// <summary>Shows the prompt; it offers the game folders found now, if any, or else the advice to install Minecraft.</summary>
    public void ShowInstallMinecraftPopup() => ShowInstallMinecraftPopup(World.GetService<GameFolderFinder>()?.Find() ?? []);

    /// <summary>Shows the prompt offering <paramref name="gameFolders"/>, or the advice to install Minecraft when there are none.</summary>
    public void ShowInstallMinecraftPopup(IReadOnlyList<GameFolder> gameFolders)
    {
        installMinecraftPopupScript.OfferGameFolders(gameFolders);
        ResetBlockRaycasts();
        HideAllScreens();
        installMinecraftPopup.BlocksTouches = true;
        installMinecraftPopup.Alpha = 1f;
    }

    public void HideInstallMinecraftPopup()
    {
        ResetBlockRaycasts();
        installMinecraftPopup.BlocksTouches = false;
        installMinecraftPopup.Alpha = 0f;
        mainMenuScreen.BlocksTouches = true;
    }

    // ---- building blocks ----------------------------------------------------------------------

    /// <summary>Every group stops taking touches; alphas stay.</summary>
    public void ResetBlockRaycasts()
    {
        foreach (var group in AllGroups())
        {
            group.BlocksTouches = false;
        }
    }

    // The main menu, the loading screen and the two saving popups keep their alpha.
    private void HideAllScreens()
    {
        privacyPolicyScreen.Alpha = 0f;
        helpScreen.Alpha = 0f;
        languageSelectScreen.Alpha = 0f;
        disclaimerScreen.Alpha = 0f;
        watchAdPopup.Alpha = 0f;
        descriptionScreen.Alpha = 0f;
        installMinecraftPopup.Alpha = 0f;
    }

    private void ShowScreenWithAnimation(ScreenGroup target, WindowType screen)
    {
        target.Alpha = 1f;
        Core.TweenController.PlayTween(screen, () => target.BlocksTouches = true, true);
    }

    private void ShowScreenWithAnimationFromMenu(ScreenGroup target, WindowType screen) =>
        Core.TweenController.PlayTween(WindowType.MainMenu, () => Core.WindowsManager.ShowScreenWithAnimation(target, screen), false);

    private void HideScreenWithAnimation(WindowType screen)
    {
        World.Log.Warning("HIDE WITH ANIM");
        Core.AdsManager.LoadAdmobInterstitial(true, () =>
        {
            var windows = Core.WindowsManager;
            windows.World.Log.Warning("HIDE WITH ANIM AD CB");
            windows.DoWithDelay(0.1f, () =>
            {
                windows.World.Log.Warning("PLAY HIDE TWEEN");
                Core.TweenController.PlayTween(
                    screen,
                    () =>
                    {
                        windows.World.Log.Warning("HIDE WITH ANIM TWEEN FINISHED");
                        windows.ResetBlockRaycasts();
                        windows.HideAllScreens();
                        windows.ShowStartMenu(false);
                    },
                    false);
            });
        });
    }

    private ScreenGroup[] AllGroups() =>
    [
        privacyPolicyScreen, mainMenuScreen, helpScreen, languageSelectScreen, watchAdPopup, loadingScreen,
        disclaimerScreen, descriptionScreen, savingScreen, savingResult, installMinecraftPopup, statusNotice,
    ];
}
