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
    internal Button yesButton = null!;
    internal Button noButton = null!;

    private double shownAt = double.NegativeInfinity;

    /// <summary>True for the automatic install path, false for the manual one; set at each show.</summary>
    public bool IsAuto { get; set; }

    /// <summary>The install flow that asks, when the popup is up for one; it runs the ad and what follows.</summary>
    internal InstallFlow? Flow { get; set; }

    public void OnYesButtonClick()
    {
        AppCore.Instance!.SoundsManager.PlayClick();

        // One ad flow per offer. With no ad ready the flow's install starts inside this call, before the popup closes.
        var flow = Flow;
        Flow = null;
        if (flow is null)
        {
            AppCore.Instance.AdsManager.ShowRewardedAdsCombined(null);
        }
        else
        {
            flow.AcceptAd();
        }

        OnNoButtonClick();
    }

    public void OnNoButtonClick()
    {
        AppCore.Instance!.SoundsManager.PlayClick();
        AppCore.Instance.WindowsManager.HideWatchAdPopup();
    }

    /// <summary>The popup has just come up (its presses are weighed against this moment).</summary>
    internal void Shown() => shownAt = World.Time;

    protected override void Awake()
    {
        yesButton.OnClick.AddListener(OnYesPressed);
        noButton.OnClick.AddListener(OnNoPressed);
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

    private void OnYesPressed()
    {
        if (!IsLaterPressOfTheOpeningClick())
        {
            OnYesButtonClick();
        }
    }

    private void OnNoPressed()
    {
        if (!IsLaterPressOfTheOpeningClick())
        {
            OnNoButtonClick();
        }
    }

    // The popup comes up as soon as the check answers, which can be within a double click on the
    // install button: that click's second press is not an answer to the popup.
    private bool IsLaterPressOfTheOpeningClick() => RepeatedPress.Repeats(World, shownAt, keys: false);
}
