using AddonCourier.Core;
using AddonCourier.Engine.Core;
using AddonCourier.Engine.Ui;

namespace AddonCourier.Ui;

// FIRST VERSION, replaced by the watch-ad popup's own work: the buttons and the flag the window
// manager writes; the install after the ad is left to the install code (see the TODO).

/// <summary>Asks, before an online install, to watch a rewarded ad.</summary>
public sealed class WatchAdPopup : Component
{
    internal Button yesButton = null!;
    internal Button noButton = null!;

    /// <summary>True for the automatic install path, false for the manual one; set at each show.</summary>
    public bool IsAuto { get; set; }

    public void OnYesButtonClick()
    {
        AppCore.Instance!.SoundsManager.PlayClick();
        AppCore.Instance.AdsManager.ShowRewardedAdsCombined(ShowRewardedAdsCallback);
        OnNoButtonClick();
    }

    public void OnNoButtonClick()
    {
        AppCore.Instance!.SoundsManager.PlayClick();
        AppCore.Instance.WindowsManager.HideWatchAdPopup();
    }

    protected override void Awake()
    {
        yesButton.OnClick.AddListener(OnYesButtonClick);
        noButton.OnClick.AddListener(OnNoButtonClick);
    }

    protected override void OnDestroy()
    {
        yesButton.OnClick.RemoveAllListeners();
        noButton.OnClick.RemoveAllListeners();
    }

    private void ShowRewardedAdsCallback()
    {
        World.Log.Info("ShowRewardedAdsCallback");
        if (!IsAuto)
        {
            AppCore.Instance!.WindowsManager.ShowSavingPopup();
        }

        // TODO(install): AddModFromApp, or 0.5 s later AddModFromAppManually, on MinecraftPlugin.Instance.
    }
}
