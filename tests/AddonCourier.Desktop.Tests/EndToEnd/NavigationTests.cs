using AddonCourier.Desktop.Tests.Support;

namespace AddonCourier.Desktop.Tests.EndToEnd;

/// <summary>The program's screens, driven by real clicks in its window, offline.</summary>
[Collection(DisplayCollection.Name)]
public sealed class NavigationTests
{
    private const string Menu = "mainMenuScreen/";

    private static readonly string[] menuButtons =
    [
        "mainMenuLeftTweenGO/descriptionBtn", "mainMenuLeftTweenGO/manualBtn", "mainMenuRightTweenGO/installBtn",
        "mainMenuRightTweenGO/installBtnManual", "mainMenuRightTweenGO/languageBtn", "mainMenuRightTweenGO/privacyBtn",
    ];

    [DisplayFact]
    public void StartShowsTheLoadingScreenThenThePolicyWhoseAcceptanceBringsTheMenu()
    {
        using var app = AppSession.Start();

        var bar = app.WaitFor("BootCanvas/ProgressBar", what: "the loading screen");
        Assert.True(bar.Width > 0);
        app.WaitFor("privacyPolicyScreen/Card/okBtn", n => n.Touchable, "the privacy policy");
        app.WaitGone("BootCanvas", "the loading screen to go");
        Assert.All(menuButtons, b => Assert.False(app.Find(Menu + b)?.Touchable ?? false));

        app.ToMainMenu();
        app.WaitGone("privacyPolicyScreen", "the policy to close");
        var nodes = app.Nodes();
        Assert.All(menuButtons, b => Assert.True(nodes.Single(n => n.Matches(Menu + b)).Touchable, $"{b} takes no touches"));
        Assert.Equal("Install", nodes.Single(n => n.Matches(Menu + "mainMenuRightTweenGO/installBtn/Label")).Text);
    }
}
