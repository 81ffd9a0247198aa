using AddonCourier.Core;

namespace AddonCourier.Ui;

/// <summary>The disclaimer, reached from the help popup; its close button returns there.</summary>
public sealed class DisclaimerPopup : BasePopup
{
    public override void OnCloseEvent()
    {
        base.OnCloseEvent();
        AppCore.Instance!.WindowsManager.HideDisclaimerScreen(true);
    }
}
