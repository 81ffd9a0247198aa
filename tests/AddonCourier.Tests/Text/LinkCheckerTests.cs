/*
 * Checks which addresses the two link checkers open when a tagged link in a label is clicked.
 * Build puts a label with a checker on a canvas, the click helpers send real pointer input through
 * the queue, and RecordingDevices stands in as the URL launcher. The tests then compare the full
 * list of opened addresses, so an extra opening fails them as surely as a missing one.
 */
using AddonCourier.Engine.Core;
using AddonCourier.Engine.Devices;
using AddonCourier.Engine.Hosting;
using AddonCourier.Engine.Input;
using AddonCourier.Engine.Ui;
using AddonCourier.Text;

namespace AddonCourier.Tests.Text;

public sealed class LinkCheckerTests
{
    private readonly HeadlessHost host = new();
    private readonly RecordingDevices devices = new();
    private Label label = null!;

    private void Build(string text, Action<GameObject> addChecker)
    {
        host.World.SetService<IScreenMetrics>(new FixedScreenMetrics(1080, 1920, 160));
        host.World.SetService<IUrlLauncher>(devices);
        host.World.Sets.Register("links", set =>
        {
            var canvas = Widgets.Canvas(set, "Canvas");
            label = Widgets.Label(canvas.GameObject, "policyText", text);
            // Anchors at the two corners with a zero size delta stretch the label over the whole
            // canvas, so a click beside the text still lands on the label.
            label.Rect.AnchorMin = new(0, 0);
            label.Rect.AnchorMax = new(1, 1);
            label.Rect.SizeDelta = new(0, 0);
            addChecker(label.GameObject);
        });
        host.World.Sets.Open("links");
        host.Step();
    }

    private void ClickLink(string linkText)
    {
        var link = label.Links.First(l => l.Text == linkText);
        // A link is hit through the centre of its first character; the cell is relative to the
        // label's top-left corner, hence the window offset added below.
        var cell = label.CurrentLayout.Chars[link.First].Cell;
        var x = label.Rect.WindowRect.X + cell.X + (cell.Width / 2);
        var y = label.Rect.WindowRect.Y + cell.Y + (cell.Height / 2);
        var input = host.World.RequireService<InputQueue>();
        input.PointerDown(x, y);
        input.PointerUp(x, y);
        host.Step();
    }

    private void ClickOutsideLinks()
    {
        var input = host.World.RequireService<InputQueue>();
        // This point is inside the 1080 by 1920 window but far below the short test texts.
        input.PointerDown(1000, 1800);
        input.PointerUp(1000, 1800);
        host.Step();
    }

    /// <summary>
    /// The id is compared with case: "email" wraps the target in "mailto:" and the subject and body
    /// suffix, while "Email" opens it unchanged like other ids.
    /// </summary>
    [Theory]
    [InlineData("site", "https://example.org/policy")]
    [InlineData("email", "mailto:https://example.org/policy?subject:&body:")]
    [InlineData("Email", "https://example.org/policy")]
    public void ALinkCheckerOpensItsTargetAndMailsForTheEmailId(string id, string opened)
    {
        Build($"Read <link=\"{id}\">this</link> please", o => o.AddComponent<LinkChecker>().targetUrl = "https://example.org/policy");
        ClickLink("this");
        ClickOutsideLinks();
        Assert.Equal([opened], devices.OpenedAddresses);
    }

    /// <summary>
    /// Four clicks give three addresses: the second "site" entry is passed over, "none" has no
    /// entry and opens nothing, and the blank mail entry still opens a mail address without a
    /// recipient.
    /// </summary>
    [Fact]
    public void AMultipleLinkCheckerUsesTheFirstEntryWithTheClickedIdExactly()
    {
        Build("<link=\"site\">Site</link> <link=\"mail\">Mail</link> <link=\"none\">None</link> <link=\"blank\">Blank</link>", o =>
        {
            var checker = o.AddComponent<MultipleLinkChecker>();
            checker.links =
            [
                new("site", LinkDescription.Type.Url, "https://example.org/"),
                new("site", LinkDescription.Type.Url, "https://second.example.org/"),
                new("mail", LinkDescription.Type.Email, "team@example.org"),
                new("blank", LinkDescription.Type.Email, string.Empty),
            ];
        });
        ClickLink("Site");
        ClickLink("Mail");
        ClickLink("None");
        ClickLink("Blank");
        Assert.Equal(["https://example.org/", "mailto:team@example.org?subject:&body:", "mailto:?subject:&body:"], devices.OpenedAddresses);
    }
}
