using AddonCourier.Desktop.Tests.Support;

namespace AddonCourier.Desktop.Tests.EndToEnd;

/// <summary>Links in the policy, the manual and the description, clicked in the window, reach the system's opener.</summary>
[Collection(DisplayCollection.Name)]
public sealed class LinkTests
{
    [DisplayFact(RequiredTools.EndToEnd)]
    public void EveryKindOfLinkOpensItsAddressWithTheSystem()
    {
        using var browser = new RecordingBrowser();
        using var app = AppSession.Start(browser.Environment);
        var links = AppSession.Config;

        void ClickLink(string scroll, string text, string id, string expected)
        {
            var link = ScrollToLink(app, scroll, text, id);
            var before = browser.Opened().Length;
            XDoTool.Click(app.Window, link.CentreX, link.CentreY);
            app.Until(() => browser.Opened().Length > before, $"the {id} link to reach the browser");
            Assert.Equal(expected, browser.Opened()[^1]);
        }

        // The policy's contact block: its web page and its mail address (a multiple-link label).
        app.WaitFor("privacyPolicyScreen/Card/okBtn", n => n.Touchable, "the privacy policy");
        ClickLink("privacyPolicyScreen/Card/PolicyScroll", "privacyContents/policy_contact", "policy_url", links.Get<string>("links.policy_url"));
        ClickLink("privacyPolicyScreen/Card/PolicyScroll", "privacyContents/policy_contact", "mail", $"mailto:{links.Get<string>("links.mail")}?subject:&body:");
        app.TakeScreenshot("policy-links");
        app.ToMainMenu();

        // The manual's text: the addon's page (a one-target label).
        app.Click("mainMenuScreen/mainMenuLeftTweenGO/manualBtn");
        app.WaitFor("helpScreen/helpMenuRightTweenGO/closeButton", n => n.Touchable, "the manual");
        ClickLink("helpScreen/helpMenuLeftTweenGO/Card/HelpScroll", "HelpContents/Text", "addon_page", links.Get<string>("links.addon_page"));
        app.Click("helpScreen/helpMenuRightTweenGO/closeButton");
        app.UntilClosingInterstitials(() => app.Find("mainMenuScreen/mainMenuLeftTweenGO/descriptionBtn") is { Touchable: true }, "the main menu");

        // The description's rich text: a hyperlink to the addon's page.
        app.Click("mainMenuScreen/mainMenuLeftTweenGO/descriptionBtn");
        app.WaitFor("descriptionScreen/descrMenuRightTweenGO/closeButton", n => n.Touchable, "the description to slide in");
        var hyperlink = WaitForLink(app, "contentLayout/Text");
        ClickLink("descriptionScreen/descrMenuLeftTweenGO/Card/DescriptionScroll", "contentLayout/Text", hyperlink, links.Get<string>("links.addon_page"));
        app.TakeScreenshot("description-link");
    }

    private static string WaitForLink(AppSession app, string text)
    {
        var node = app.WaitFor(text, n => n.Links.Count > 0, $"a link in {text}");
        return node.Links[0].Id;
    }

    /// <summary>Turns the wheel over the scroll view until the link's first character lies inside it.</summary>
    internal static UiDumpLink ScrollToLink(AppSession app, string scroll, string text, string id)
    {
        UiDumpLink? Link() => app.Find(text)?.Links.FirstOrDefault(l => l.Id == id);
        app.ScrollUntilInside(scroll, () => Link() is { } l ? (l.Y, l.Height, true) : null, $"The {id} link of {text}", 60);

        // The scroll settles before the click.
        app.UntilStill(() => Link() is { } l ? (l.X, l.Y, l.Width, l.Height) : ((float, float, float, float)?)null, $"the {id} link to stand still");
        return Link()!;
    }
}
