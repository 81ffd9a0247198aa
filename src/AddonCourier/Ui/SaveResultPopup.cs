using AddonCourier.Core;
using AddonCourier.Engine.Core;
using AddonCourier.Engine.Localization;
using AddonCourier.Engine.Ui;
using AddonCourier.Install;
using AddonCourier.Text;

namespace AddonCourier.Ui;

/// <summary>Tells the user how a manual save went: the result text and one of two closing buttons.</summary>
public sealed class SaveResultPopup : Component
{
    internal Label resultText = null!;
    internal Button successBtn = null!;
    internal Button faultBtn = null!;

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
                SetTitle("save_result_title");
                resultText.Text = Phrase("save_succ");
                SetButtonStates(true);
                break;
            case SaveStatus.Unsuccessful:
                SetTitle("save_result_title");
                resultText.Text = Phrase("save_unsucc");
                SetButtonStates(false);
                break;
            default:
                break;
        }
    }

    /// <summary>Tells how an install into a game folder went: what was installed where and what to do next, or what went wrong.</summary>
    public void SetGameInstallResult(GameInstallOutcome outcome)
    {
        ArgumentNullException.ThrowIfNull(outcome);
        SetTitle("game_install_title");
        resultText.Text = GameInstallText.For(outcome, Phrase);
        SetButtonStates(outcome.Report is not null);
    }

    /// <summary>The click handler of both buttons.</summary>
    public void OnCloseEvent()
    {
        AppCore.Instance!.SoundsManager.PlayClick();
        AppCore.Instance.WindowsManager.HideSaveResultPopup();
    }

    protected override void Awake()
    {
        successBtn.OnClick.AddListener(OnCloseEvent);
        faultBtn.OnClick.AddListener(OnCloseEvent);
    }

    protected override void OnDestroy()
    {
        successBtn.OnClick.RemoveAllListeners();
        faultBtn.OnClick.RemoveAllListeners();
    }

    // The back key presses whichever result button is shown.
    protected override void OnEnable() => BackKey.Listen(World, OnEscape);

    protected override void OnDisable() => BackKey.Forget(World, OnEscape);

    private bool OnEscape() => BackKey.Press(successBtn) || BackKey.Press(faultBtn);

    // A phrase missing in the current language shows its name rather than an empty popup.
    private string Phrase(string name) => World.GetService<LocalizationManager>()?.GetText(name) ?? name;

    private void SetTitle(string phrase)
    {
        if (title is not null)
        {
            title.PhraseName = phrase;
        }
    }

    private void SetButtonStates(bool isSuccessful)
    {
        successBtn.GameObject.SetActive(isSuccessful);
        faultBtn.GameObject.SetActive(!isSuccessful);
    }
}
