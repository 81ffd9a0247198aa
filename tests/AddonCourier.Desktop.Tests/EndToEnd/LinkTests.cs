using AddonCourier.Desktop.Tests.Support;

namespace AddonCourier.Desktop.Tests.EndToEnd;

/// <summary>Links in the policy, the manual and the description, clicked in the window, reach the system's opener.</summary>
[Collection(DisplayCollection.Name)]
public sealed class LinkTests
{
    [DisplayFact(RequiredTools.EndToEnd)]
    public void EveryKindOfLinkOpensItsAddressWithTheSystem()
    {
        // xdg-open's generic road hands web and mail addresses to $BROWSER: here a script that writes them down.
        var folder = Directory.CreateTempSubdirectory("addoncourier-browser-").FullName;
        var opened = Path.Combine(folder, "opened.txt");
        var browser = Path.Combine(folder, "browser.sh");
        File.WriteAllText(browser, $"#!/bin/sh\nprintf '%s\\n' \"$1\" >> '{opened}'\n");
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(browser, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        try
        {
            using var app = AppSession.Start(new Dictionary<string, string?> { ["BROWSER"] = browser });
            var links = AppSession.Config;
            string[] Opened() => File.Exists(opened) ? File.ReadAllLines(opened) : [];

            void ClickLink(string scroll, string text, string id, string expected)
            {
                var link = ScrollToLink(app, scroll, text, id);
                var before = Opened().Length;
                XDoTool.Click(app.Window, link.CentreX, link.CentreY);
                app.Until(() => Opened().Length > before, $"the {id} link to reach the browser");
                Assert.Equal(expected, Opened()[^1]);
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
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static string WaitForLink(AppSession app, string text)
    {
        var node = app.WaitFor(text, n => n.Links.Count > 0, $"a link in {text}");
        return node.Links[0].Id;
    }

    /// <summary>Turns the wheel over the scroll view until the link's first character lies inside it.</summary>
    private static UiDumpLink ScrollToLink(AppSession app, string scroll, string text, string id)
    {
        UiDumpLink? Link() => app.Find(text)?.Links.FirstOrDefault(l => l.Id == id);
        app.ScrollUntilInside(scroll, () => Link() is { } l ? (l.Y, l.Height, true) : null, $"The {id} link of {text}", 60);

        // The scroll settles before the click.
        app.UntilStill(() => Link() is { } l ? (l.X, l.Y, l.Width, l.Height) : ((float, float, float, float)?)null, $"the {id} link to stand still");
        return Link()!;
    }
}
