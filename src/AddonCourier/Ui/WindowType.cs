namespace AddonCourier.Ui;

/// <summary>The screens of the main set; the animation controller picks its animation by it.</summary>
public enum WindowType
{
    Policy = 0,
    MainMenu = 1,
    Help = 2,
    Language = 3,
    WatchAd = 4,
    Loading = 5,
    ModDescription = 6,
    ModScreenshots = 7,
    Disclaimer = 8,
    Saving = 9,
    None = 10,
}
