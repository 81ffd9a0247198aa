using System.Globalization;
using AddonCourier.Core;
using AddonCourier.Engine.Core;
using AddonCourier.Engine.Devices;
using AddonCourier.Engine.Localization;
using AddonCourier.Engine.Ui;
using AddonCourier.Install;
using AddonCourier.Platform.Native;
using AddonCourier.Text;

namespace AddonCourier.Ui;

/// <summary>
/// Tells the user how a save or an install went: the result text and its buttons. A save names the
/// file really written and its folder, and offers to show the folder; a failure says what went
/// wrong and what to do, and when Minecraft would not open the addon, offers to save it instead.
/// </summary>
public sealed class SaveResultPopup : Component
{
    internal Label resultText = null!;
    internal Button successBtn = null!;
    internal Button faultBtn = null!;
    internal Button showFolderBtn = null!;
    internal Button saveInsteadBtn = null!;

    /// <summary>Configured: after an install into a game folder with worlds, opens the list of its worlds.</summary>
    internal Button worldActivateBtn = null!;

    /// <summary>Configured: after an install into a game folder, asks whether to take the addon out again.</summary>
    internal Button gameFolderRemoveBtn = null!;

    /// <summary>Configured: the card, taller while the world actions show, and how much taller.</summary>
    internal RectTransform? card;

    internal float actionsRoom;

    private float plainHeight;
    private float titleY;
    private float textY;
    private float buttonY;
    private GameInstallOutcome? offered;

    /// <summary>Where the buttons stand when two share the row, and the place of one alone.</summary>
    internal float pairOffset = 205;

    private string? savedFolder;

    /// <summary>Configured: the popup's title, which says whether a save or an install into the game is told.</summary>
    internal LocalizedLabel? title;

    /// <summary>The outcome of a save.</summary>
    public enum SaveStatus
    {
        /// <summary>The native installer reported success.</summary>
        Successful = 0,

        /// <summary>It reported an error.</summary>
        Unsuccessful = 1,

        /// <summary>No outcome: the popup keeps what it shows.</summary>
        None = 2,
    }

    /// <summary>Sets the message in the current language and the matching button; <see cref="SaveStatus.None"/> changes nothing.</summary>
    public void SetSavingResultText(SaveStatus status)
    {
        switch (status)
        {
            case SaveStatus.Successful:
                ShowResult("save_result_title", Phrase("save_succ"), successBtn, null);
                break;
            case SaveStatus.Unsuccessful:
                ShowResult("save_result_title", Phrase("save_unsucc"), faultBtn, null);
                break;
            default:
                break;
        }
    }

    /// <summary>A save that wrote <paramref name="savedPath"/>: its name, its folder, and the button that shows the folder.</summary>
    public void SetSaved(string savedPath)
    {
        ArgumentNullException.ThrowIfNull(savedPath);
        savedFolder = Path.GetDirectoryName(savedPath);
        ShowResult("save_result_title", Phrase("save_saved", Path.GetFileName(savedPath), savedFolder ?? string.Empty), successBtn, showFolderBtn);
    }

    /// <summary>A failure of the save, or of the install when <paramref name="ofInstall"/>, with its cause.</summary>
    public void SetFailure(InstallFailure failure, bool ofInstall)
    {
        ArgumentNullException.ThrowIfNull(failure);
        var text = failure.Kind switch
        {
            InstallFailureKind.AddonMissing => Phrase("fail_addon_missing", failure.Path),
            InstallFailureKind.FolderNotWritable => Phrase("fail_folder", failure.Path, failure.Reason),
            InstallFailureKind.DiskFull => Phrase("fail_disk_full", failure.Path),
            InstallFailureKind.MinecraftNotOpened => Phrase("fail_minecraft"),
            _ => Phrase("save_unsucc"),
        };
        var offerSave = failure.Kind == InstallFailureKind.MinecraftNotOpened;
        ShowResult(ofInstall ? "install_result_title" : "save_result_title", text, faultBtn, offerSave ? saveInsteadBtn : null);
    }

    /// <summary>The install flow whose game-folder result this shows, for the world actions; none in the screen tour.</summary>
    internal InstallFlow? Flow { get; set; }

    /// <summary>The game-folder install whose actions the popup offers now, if any.</summary>
    internal GameInstallOutcome? Offered => offered;

    /// <summary>
    /// Tells how an install into a game folder went: what was installed where and what to do next,
    /// or what went wrong; where the addon is in the folder, it offers to turn it on in a world and to take it out.
    /// </summary>
    public void SetGameInstallResult(GameInstallOutcome outcome)
    {
        ArgumentNullException.ThrowIfNull(outcome);
        offered = outcome.CanRemove ? outcome : null;
        ShowResult("game_install_title", GameInstallText.For(outcome, Phrase), outcome.Report is not null ? successBtn : faultBtn, null);
    }

    /// <summary>
    /// Tells what a world step came to. The actions stay offered while the addon is still in the
    /// game folder (another world, or again once the world is closed); a removal ends them.
    /// </summary>
    public void SetWorldStepResult(InstallOutcome outcome)
    {
        ArgumentNullException.ThrowIfNull(outcome);
        var removal = outcome is InstallOutcome.AddonRemoved || outcome is InstallOutcome.WorldStepRefused { Removal: true };
        if (outcome is InstallOutcome.AddonRemoved)
        {
            offered = null;
        }

        var failed = outcome is InstallOutcome.WorldStepRefused;
        ShowResult(removal ? "remove_title" : "world_title", GameInstallText.For(outcome, Phrase), failed ? faultBtn : successBtn, null);
    }

    /// <summary>The click handler of both closing buttons.</summary>
    public void OnCloseEvent()
    {
        AppCore.Instance!.SoundsManager.PlayClick();
        AppCore.Instance.WindowsManager.HideSaveResultPopup();
    }

    protected override void Awake()
    {
        successBtn.OnClick.AddListener(OnCloseEvent);
        faultBtn.OnClick.AddListener(OnCloseEvent);
        showFolderBtn.OnClick.AddListener(OnShowFolder);
        saveInsteadBtn.OnClick.AddListener(OnSaveInstead);
        worldActivateBtn.OnClick.AddListener(OnWorldActivate);
        gameFolderRemoveBtn.OnClick.AddListener(OnRemove);
        plainHeight = card?.Height ?? 0;
        titleY = title?.GameObject.Rect.LocalPosition.Y ?? 0;
        textY = resultText.Rect.LocalPosition.Y;
        buttonY = successBtn.Rect.LocalPosition.Y;
    }

    protected override void OnDestroy()
    {
        successBtn.OnClick.RemoveAllListeners();
        faultBtn.OnClick.RemoveAllListeners();
        showFolderBtn.OnClick.RemoveAllListeners();
        saveInsteadBtn.OnClick.RemoveAllListeners();
        worldActivateBtn.OnClick.RemoveAllListeners();
        gameFolderRemoveBtn.OnClick.RemoveAllListeners();
    }

    // The back key presses whichever closing button is shown.
    protected override void OnEnable() => BackKey.Listen(World, OnEscape);

    protected override void OnDisable() => BackKey.Forget(World, OnEscape);

    private bool OnEscape() => BackKey.Press(successBtn) || BackKey.Press(faultBtn);

    // The folder opens in the file manager and the popup closes; a folder that cannot be shown is said so.
    private void OnShowFolder()
    {
        AppCore.Instance!.SoundsManager.PlayClick();
        if (savedFolder is not null && World.GetService<IUrlLauncher>()?.OpenFolder(savedFolder) == true)
        {
            AppCore.Instance.WindowsManager.HideSaveResultPopup();
            return;
        }

        resultText.Text = Phrase("folder_not_opened", savedFolder ?? string.Empty);
    }

    // What the manual button does offline: the saving popup, then the save.
    private void OnSaveInstead()
    {
        var core = AppCore.Instance!;
        core.SoundsManager.PlayClick();
        var names = core.GetModDescription();
        new InstallFlow(new InstallRequest(names.modFileName, names.modSaveName, Manual: true), this, core.AdsManager, core.WindowsManager).InstallNow();
    }

    // The list of the game folder's worlds over the result; its choice runs in the flow.
    private void OnWorldActivate()
    {
        AppCore.Instance!.SoundsManager.PlayClick();
        if (offered is not null)
        {
            AppCore.Instance.WindowsManager.ShowWorldList(Flow, offered.Folder, offered.Worlds);
        }
    }

    // Asks once before anything is removed.
    private void OnRemove()
    {
        AppCore.Instance!.SoundsManager.PlayClick();
        if (offered is not null)
        {
            AppCore.Instance.WindowsManager.ShowRemoveConfirmation(Flow, offered.Folder);
        }
    }

    private void ShowResult(string phrase, string text, Button closing, Button? second)
    {
        if (title is not null)
        {
            title.PhraseName = phrase;
        }

        resultText.Text = text;
        foreach (var button in new[] { successBtn, faultBtn, showFolderBtn, saveInsteadBtn })
        {
            button.GameObject.SetActive(button == closing || button == second);
        }

        // The world actions take a row of their own above the closing button, on a taller card.
        var activate = offered?.CanActivate == true;
        var remove = offered is not null;
        worldActivateBtn.GameObject.SetActive(activate);
        gameFolderRemoveBtn.GameObject.SetActive(remove);
        var room = activate || remove ? actionsRoom : 0;
        card?.SetHeight(plainHeight + room);
        if (title is not null)
        {
            MoveY(title.GameObject.Rect, titleY + (room / 2));
        }

        MoveY(resultText.Rect, textY + (room / 2));
        foreach (var button in new[] { successBtn, faultBtn, showFolderBtn, saveInsteadBtn })
        {
            MoveY(button.Rect, buttonY - (room / 2));
        }

        MoveY(worldActivateBtn.Rect, buttonY + (room / 2));
        MoveY(gameFolderRemoveBtn.Rect, buttonY + (room / 2));
        Move(worldActivateBtn, activate ? -pairOffset : 0);
        Move(gameFolderRemoveBtn, activate ? pairOffset : 0);

        // The closing button stands on the right of a pair, or alone in the middle.
        Move(closing, second is null ? 0 : pairOffset);
        if (second is not null)
        {
            Move(second, -pairOffset);
        }
    }

    private static void MoveY(RectTransform rect, float y) => rect.LocalPosition = rect.LocalPosition with { Y = y };

    private static void Move(Button button, float x)
    {
        var position = button.Rect.LocalPosition;
        button.Rect.LocalPosition = position with { X = x };
    }

    // A phrase missing in the current language shows in English, as labels do; its name rather than an empty popup as a last resort.
    private string Phrase(string name) => World.GetService<LocalizationManager>()?.GetTextOrEnglish(name) ?? name;

    private string Phrase(string name, params string[] args) => string.Format(CultureInfo.InvariantCulture, Phrase(name), args);
}
