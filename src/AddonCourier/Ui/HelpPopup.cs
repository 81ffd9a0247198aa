using AddonCourier.Core;
using AddonCourier.Engine.Ui;

namespace AddonCourier.Ui;

/// <summary>
/// The manual. Its close button returns to the main menu through the interstitial step; its
/// disclaimer and policy buttons leave for those screens, whose close comes back here.
/// </summary>
public sealed class HelpPopup : BasePopup
{
    internal Button disclaimerBtn = null!;
    internal Button policyBtn = null!;

    private static WindowsManager Windows => AppCore.Instance!.WindowsManager;

    public override void OnCloseEvent()
    {
        base.OnCloseEvent();
        World.Log.Warning("Close help popup");

        // Runs once per sliding panel; showing the menu twice ends in the same state.
        Windows.HideHelpScreen(true, () => Windows.ShowStartMenu(true));
    }

    protected override void Awake()
    {
        base.Awake();
        disclaimerBtn.OnClick.AddListener(OnDisclaimerButtonClick);
        policyBtn.OnClick.AddListener(OnPolicyButtonClick);
    }

    protected override void OnDestroy()
    {
        disclaimerBtn.OnClick.RemoveAllListeners();
        policyBtn.OnClick.RemoveAllListeners();
    }

    // No click sound on these two.
    private void OnDisclaimerButtonClick()
    {
        Windows.IsSecondLayer = true;
        Windows.HideHelpScreen(false, () => Windows.ShowDisclaimerScreen(() => Windows.ShowHelpScreen(false)));
    }

    private void OnPolicyButtonClick()
    {
        Windows.IsSecondLayer = true;
        Windows.HideHelpScreen(false, () => Windows.ShowPolicyScreen(() => Windows.ShowHelpScreen(false)));
    }
}
