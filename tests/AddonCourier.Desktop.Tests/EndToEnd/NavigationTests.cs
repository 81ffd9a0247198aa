/*
 * Walks through the program's screens by clicking nodes named by path and reading their state from
 * UI dumps. The tests start their own sessions, and all but the first begin by going straight to
 * the main menu. A screen counts as ready when one of its buttons takes touches, and as left when
 * its node is gone, so the waits between clicks carry the tests across the transitions.
 * SwitchLanguage and CentredShot hold the steps used more than once.
 */
using AddonCourier.Desktop.Tests.Support;

namespace AddonCourier.Desktop.Tests.EndToEnd;

/// <summary>The program's screens, driven by real clicks in its window, offline.</summary>
[Collection(DisplayCollection.Name)]
public sealed class NavigationTests
{
    private const string Menu = "mainMenuScreen/";

    /// <summary>
    /// Paths relative to Menu; the first test requires these buttons to be untouchable behind the
    /// policy and touchable after it.
    /// </summary>
    private static readonly string[] menuButtons =
    [
        "mainMenuLeftTweenGO/descriptionBtn", "mainMenuLeftTweenGO/manualBtn", "mainMenuRightTweenGO/installBtn",
        "mainMenuRightTweenGO/installBtnManual", "mainMenuRightTweenGO/languageBtn", "mainMenuRightTweenGO/privacyBtn",
    ];

    [DisplayFact(RequiredTools.EndToEnd)]
    public void StartShowsTheLoadingScreenThenThePolicyWhoseAcceptanceBringsTheMenu()
    {
        using var app = AppSession.Start();

        // No condition is given, so the loading screen only has to be present; it is looked for
        // first because it goes away by itself.
        var bar = app.WaitFor("BootCanvas/ProgressBar", what: "the loading screen");
        Assert.True(bar.Width > 0);
        app.WaitFor("privacyPolicyScreen/Card/okBtn", n => n.Touchable, "the privacy policy");
        app.WaitGone("BootCanvas", "the loading screen to go");
        // A button that is not in the tree yet counts as untouchable, so the check holds whether
        // the menu is hidden or not yet built.
        Assert.All(menuButtons, b => Assert.False(app.Find(Menu + b)?.Touchable ?? false));

        app.ToMainMenu();
        app.WaitGone("privacyPolicyScreen", "the policy to close");
        // One dump serves the checks below, so they describe the same moment. Single also fails if
        // a path is missing or matches twice.
        var nodes = app.Nodes();
        Assert.All(menuButtons, b => Assert.True(nodes.Single(n => n.Matches(Menu + b)).Touchable, $"{b} takes no touches"));
        Assert.Equal("Install", nodes.Single(n => n.Matches(Menu + "mainMenuRightTweenGO/installBtn/Label")).Text);
    }

    [DisplayFact(RequiredTools.EndToEnd)]
    public void TheDescriptionPagesForwardAndBackWithItsButtons()
    {
        using var app = AppSession.Start();
        app.ToMainMenu();
        app.Click(Menu + "mainMenuLeftTweenGO/descriptionBtn");
        app.WaitFor("descriptionScreen/descrMenuRightTweenGO/closeButton", n => n.Touchable, "the description to slide in");
        Assert.Equal("Shot1", CentredShot(app));

        // The pager's button has to be scrolled into view first, as the clicks are made at a place
        // in the window.
        app.ScrollTo("descriptionScreen/descrMenuLeftTweenGO/Card/DescriptionScroll", "Pager/nextButton");
        app.Click("Pager/nextButton");
        // Waiting for the page to stand centred keeps the next click from landing while the view
        // is still moving, when CentredShot gives null.
        app.Until(() => CentredShot(app) == "Shot2", "the second screenshot");
        app.TakeScreenshot("page2");
        app.Click("Pager/nextButton");
        app.Until(() => CentredShot(app) == "Shot3", "the third screenshot");
        // Going back from the third screenshot must give the second, which tells one step back
        // from a jump to the start.
        app.Click("Pager/prevButton");
        app.Until(() => CentredShot(app) == "Shot2", "the second screenshot again");

        app.Click("descriptionScreen/descrMenuRightTweenGO/closeButton");
        app.WaitFor(Menu + "mainMenuRightTweenGO/installBtn", n => n.Touchable, "the main menu to come back");
        app.WaitGone("descriptionScreen");
    }

    [DisplayFact(RequiredTools.EndToEnd)]
    public void TheManualOpensTheDisclaimerAndThePolicyAndEachClosesBackToIt()
    {
        using var app = AppSession.Start();
        app.ToMainMenu();
        const string help = "helpScreen/helpMenuRightTweenGO/";
        app.Click(Menu + "mainMenuLeftTweenGO/manualBtn");
        app.WaitFor(help + "closeButton", n => n.Touchable, "the manual to slide in");
        Assert.Equal("How to install", app.Find("helpScreen/helpMenuLeftTweenGO/Card/Title")?.Text);
        // The menu must not take touches under the manual; a button missing from the tree passes
        // as well.
        Assert.False(app.Find(Menu + "mainMenuRightTweenGO/installBtn")?.Touchable ?? false);

        app.Click(help + "disclaimerBtn");
        Assert.Equal("Disclaimer", app.WaitFor("disclaimerScreen/Card/Title").Text);
        app.Click("disclaimerScreen/Card/closeButton");
        app.WaitGone("disclaimerScreen");
        // Closing the disclaimer must give control back to the manual that opened it, not to the
        // main menu.
        app.WaitFor(help + "closeButton", n => n.Touchable, "the manual after the disclaimer");

        app.Click(help + "policyBtn");
        // Opened from the manual, the policy is left by closeButton, where the first start uses
        // okBtn to accept it.
        app.WaitFor("privacyPolicyScreen/Card/closeButton", n => n.Touchable, "the policy over the manual");
        app.Click("privacyPolicyScreen/Card/closeButton");
        app.WaitGone("privacyPolicyScreen");
        app.WaitFor(help + "closeButton", n => n.Touchable, "the manual after the policy");
        Assert.False(app.Find(Menu + "mainMenuRightTweenGO/installBtn")?.Touchable ?? false);

        app.Click(help + "closeButton");
        app.WaitFor(Menu + "mainMenuRightTweenGO/installBtn", n => n.Touchable, "the main menu after the manual");
        app.WaitGone("helpScreen");
    }

    [DisplayFact(RequiredTools.EndToEnd)]
    public void TheLanguageSwitchesToRussianAndBack()
    {
        using var app = AppSession.Start();
        app.ToMainMenu();
        // Russian goes first because the program starts in English: the second call then has a
        // real change to make, and its checks cannot pass on the initial texts.
        SwitchLanguage(app, "ruLangButton", "Язык", "RU", "Установить");
        SwitchLanguage(app, "enLangButton", "Language", "EN", "Install");
    }

    /// <summary>
    /// Needs the main menu to be taking touches, and leaves it so, which lets calls follow one
    /// another.
    /// </summary>
    private static void SwitchLanguage(AppSession app, string button, string title, string label, string install)
    {
        app.Click(Menu + "mainMenuRightTweenGO/languageBtn");
        app.Click("languageSelectScreen/Card/" + button);
        // Read before the popup is closed, so the new language must reach a screen that is already
        // open; the menu's labels are checked after it.
        app.WaitFor("languageSelectScreen/Card/Title", n => n.Text == title, $"the language popup's title to read {title}");
        app.Click("languageSelectScreen/Card/closeButton");
        app.WaitFor(Menu + "mainMenuRightTweenGO/languageBtn", n => n.Touchable, "the main menu after the language popup");
        app.WaitGone("languageSelectScreen");
        var nodes = app.Nodes();
        Assert.Equal(label, nodes.Single(n => n.Matches(Menu + "mainMenuRightTweenGO/languageBtn/Label")).Text);
        Assert.Equal(install, nodes.Single(n => n.Matches(Menu + "mainMenuRightTweenGO/installBtn/Label")).Text);
    }

    // The screenshot that stands centred in the page view, or null while the view is between pages.
    internal static string? CentredShot(AppSession app)
    {
        // View and screenshots come from the same dump; positions from two dumps could disagree
        // while the pages slide.
        var nodes = app.Nodes();
        var view = nodes.FirstOrDefault(n => n.Name == "pageView");
        // Centres may differ by up to 2 units: with the view centred at 270, a shot at 271.5
        // counts and one at 273 does not. Null also means that there is no page view, so callers
        // poll until a name appears.
        return view is null
            ? null
            : nodes.FirstOrDefault(n => n.Name.StartsWith("Shot", StringComparison.Ordinal) && n.Path.Contains("/pageView/", StringComparison.Ordinal)
                && Math.Abs(n.CentreX - view.CentreX) <= 2)?.Name;
    }
}
