using AddonCourier.Core;
using AddonCourier.Engine.Devices;
using AddonCourier.Engine.Ui;

namespace AddonCourier.Ui;

/// <summary>
/// The privacy policy. In its first showing of a launch it also offers accept and decline:
/// declining quits, accepting or closing hides the screen and takes both buttons away for the
/// rest of the launch. Nothing is stored; the next launch asks again.
/// </summary>
public sealed class PrivacyPolicyScreen : BasePopup
{
    internal Button okBtn = null!;
    internal Button cancelBtn = null!;
    internal VerticalLayout privacyContents = null!;

    /// <summary>Configured: the text's scroll area, and how much taller it grows, downwards, when the buttons go.</summary>
    internal RectTransform? policyScroll;

    internal float scrollGrowth;

    private bool grown;

    private bool isFirstRun = true;

    /// <summary>Whether the screen is still in its first showing (for checks).</summary>
    internal bool IsFirstRun => isFirstRun;

    public override void OnCloseEvent()
    {
        base.OnCloseEvent();
        var windows = AppCore.Instance!.WindowsManager;
        if (!isFirstRun)
        {
            windows.HidePolicyScreen(true);
            return;
        }

        // The start-up action is not run: the window manager's own closing step brings the menu.
        windows.HidePolicyScreen(false);
        DisableButtons();
        isFirstRun = false;
    }

    /// <summary>Takes the accept and decline buttons away.</summary>
    public void DisableButtons()
    {
        okBtn.GameObject.SetActive(false);
        cancelBtn.GameObject.SetActive(false);
        if (policyScroll is not null && !grown)
        {
            grown = true;
            policyScroll.SetHeight(policyScroll.Height + scrollGrowth);
            policyScroll.AnchoredPosition -= new System.Numerics.Vector2(0, scrollGrowth / 2);
        }
    }

    protected override void Awake()
    {
        base.Awake();
        okBtn.OnClick.AddListener(OnCloseEvent);
        cancelBtn.OnClick.AddListener(OnCancelButtonClick);
        LanguagePopup.OnLanguageChanged += OnLanguageChanged;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        okBtn.OnClick.RemoveAllListeners();
        closeButton?.OnClick.RemoveAllListeners();
        cancelBtn.OnClick.RemoveAllListeners();
        LanguagePopup.OnLanguageChanged -= OnLanguageChanged;
    }

    // Quits at once: no click, no hiding first.
    private void OnCancelButtonClick() => World.RequireService<IApplicationControl>().Quit();

    // The texts changed length: place the column again now, not at the end of the frame.
    private void OnLanguageChanged()
    {
        privacyContents.ForceRebuild();
    }
}
