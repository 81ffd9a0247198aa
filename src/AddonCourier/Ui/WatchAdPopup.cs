using AddonCourier.Core;
using AddonCourier.Engine.Core;
using AddonCourier.Engine.Ui;
using AddonCourier.Install;

namespace AddonCourier.Ui;

/// <summary>
/// Asks, before an online install, to watch a rewarded ad: yes plays one and installs when the ad
/// flow reports back, no closes the popup and drops the install.
/// </summary>
public sealed class WatchAdPopup : Component
{
    private const float ManualSaveDelay = 0.5f;

    internal Button yesButton = null!;
    internal Button noButton = null!;

    /// <summary>True for the automatic install path, false for the manual one; set at each show.</summary>
    public bool IsAuto { get; set; }

    public void OnYesButtonClick()
    {
        AppCore.Instance!.SoundsManager.PlayClick();

        // With no ad ready the callback runs inside this call, before the popup closes.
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

    // The back key declines, as the no button does.
    protected override void OnEnable() => BackKey.Listen(World, OnEscape);

    protected override void OnDisable() => BackKey.Forget(World, OnEscape);

    private bool OnEscape() => BackKey.Press(noButton);

    private void ShowRewardedAdsCallback()
    {
        World.Log.Info("ShowRewardedAdsCallback");
        var modName = ConnectionHandlers.OpenModPath;
        if (IsAuto)
        {
            MinecraftPlugin.Instance.AddModFromApp(modName);
            return;
        }

        AppCore.Instance!.WindowsManager.ShowSavingPopup();

        // The save name is read when the save starts.
        this.DoWithDelay(ManualSaveDelay, () => MinecraftPlugin.Instance.AddModFromAppManually(modName, ConnectionHandlers.OpenModFileName));
    }
}
