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

    /// <summary>Tells how an install into a game folder went: what was installed where and what to do next, or what went wrong.</summary>
    public void SetGameInstallResult(GameInstallOutcome outcome)
    {
        ArgumentNullException.ThrowIfNull(outcome);
        ShowResult("game_install_title", GameInstallText.For(outcome, Phrase), outcome.Report is not null ? successBtn : faultBtn, null);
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
    }

    protected override void OnDestroy()
    {
        successBtn.OnClick.RemoveAllListeners();
        faultBtn.OnClick.RemoveAllListeners();
        showFolderBtn.OnClick.RemoveAllListeners();
        saveInsteadBtn.OnClick.RemoveAllListeners();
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

        // The closing button stands on the right of a pair, or alone in the middle.
        Move(closing, second is null ? 0 : pairOffset);
        if (second is not null)
        {
            Move(second, -pairOffset);
        }
    }

    private static void Move(Button button, float x)
    {
        var position = button.Rect.LocalPosition;
        button.Rect.LocalPosition = position with { X = x };
    }

    // A phrase missing in the current language shows in English, as labels do; its name rather than an empty popup as a last resort.
    private string Phrase(string name) => World.GetService<LocalizationManager>()?.GetTextOrEnglish(name) ?? name;

    private string Phrase(string name, params string[] args) => string.Format(CultureInfo.InvariantCulture, Phrase(name), args);
}
