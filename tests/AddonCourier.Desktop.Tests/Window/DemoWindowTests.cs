/*
 * Runs the program as a separate process and judges it by what it leaves outside: a screenshot, a
 * JSON dump of the UI tree, its output and its exit code. The tests that just look at the demo
 * take their screenshot and dump from the class fixture. Those that click or need other arguments
 * start a process of their own. After a click or key the input test polls the dump, since the
 * program handles input in its own time.
 */
using AddonCourier.Desktop.Tests.Support;
using AddonCourier.TestSupport;

namespace AddonCourier.Desktop.Tests.Window;

/// <summary>The program with the toolkit's demo screen, in a real window, looked at from outside.</summary>
[Collection(DisplayCollection.Name)]
public sealed class DemoWindowTests : IClassFixture<DemoScreenshotFixture>
{
    // The demo's default button colour and page background.
    private static readonly (byte, byte, byte) buttonColour = (51, 115, 230);

    /// <summary>
    /// xUnit makes one fixture for the class but a new test object for each test, so what the
    /// fixture holds is shared between them.
    /// </summary>
    private readonly DemoScreenshotFixture fixture;

    public DemoWindowTests(DemoScreenshotFixture fixture)
    {
        this.fixture = fixture;
    }

    [DisplayFact]
    public void ScreenshotOfTheDemoIsWrittenAtTheWindowSizeAndIsNotBlank()
    {
        var shot = fixture.Get().Screenshot;

        Assert.Equal((540, 960), (shot.Width, shot.Height));
        // An unpainted window would have one colour or a few, while text edges alone bring many
        // shades.
        Assert.True(shot.DistinctColours() > 20, $"only {shot.DistinctColours()} colours: the screenshot looks blank");
    }

    [DisplayFact]
    public void ButtonRectangleInTheDumpIsWhereItsColourIsDrawn()
    {
        var (shot, dump, _) = fixture.Get();
        var (x, y, w, h) = UiDump.FindRect(dump, "CountButton") ?? throw new InvalidOperationException("No CountButton in the dump");

        var drawn = shot.BoundsOf(buttonColour) ?? throw new InvalidOperationException("The button's colour is nowhere in the screenshot");

        Assert.InRange(drawn.X0, x - 1, x + 1);
        Assert.InRange(drawn.Y0, y - 1, y + 1);
        // X1 and Y1 are the last coloured pixels, not one past them. For x = 100 and w = 200 the
        // last is 299, and 298 to 300 are accepted, the same one-pixel tolerance as on the left
        // and top.
        Assert.InRange(drawn.X1, x + w - 2, x + w);
        Assert.InRange(drawn.Y1, y + h - 2, y + h);
    }

    [DisplayFact("xdotool")]
    public void RealClicksThroughTheXServerPressButtonsAndEscapeClosesThePopupThenQuits()
    {
        using var folder = new TempFolder();
        var dumpPath = folder.Combine("dump.json");
        using var app = AppProcess.Start("--demo", "--ui-dump", dumpPath);
        // The program is up once its dump exists; only then are there a window to find and
        // rectangles to aim at.
        Assert.True(app.WaitUntil(() => File.Exists(dumpPath), TimeSpan.FromSeconds(30)), $"no UI dump:\n{app.Output}");
        var window = XDoTool.FindWindow(app.Id);
        (float X, float Y, float W, float H) counter, popupButton;
        // The rectangles are copied out as plain numbers, so they outlive the dump, which is
        // disposed at the end of the block.
        using (var before = UiDump.TryRead(dumpPath)!)
        {
            Assert.Null(UiDump.FindRect(before, "Popup"));
            Assert.Equal("Clicks: 0 / Нажатий: 0", UiDump.FindText(before, "Counter"));
            counter = UiDump.FindRect(before, "CountButton") ?? throw new InvalidOperationException("No CountButton in the dump");
            popupButton = UiDump.FindRect(before, "PopupButton") ?? throw new InvalidOperationException("No PopupButton in the dump");
        }

        // Aims at the button's centre, taking the dump's coordinates as window pixels.
        XDoTool.Click(window, (int)(counter.X + (counter.W / 2)), (int)(counter.Y + (counter.H / 2)));
        // The new text shows that the click travelled through the X server, the button's listener
        // and the next dump.
        Assert.True(app.WaitUntil(() => CounterText(dumpPath) == "Clicks: 1 / Нажатий: 1", TimeSpan.FromSeconds(10)), $"the click listener did not run:\n{app.Output}");

        XDoTool.Click(window, (int)(popupButton.X + (popupButton.W / 2)), (int)(popupButton.Y + (popupButton.H / 2)));

        Assert.True(app.WaitUntil(() => HasNode(dumpPath, "Popup"), TimeSpan.FromSeconds(10)), $"the click did not open the popup:\n{app.Output}");

        XDoTool.Run("key", "--window", window, "Escape");
        // Waiting here also keeps the second Escape from arriving while the popup is still open to
        // take it.
        Assert.True(app.WaitUntil(() => !HasNode(dumpPath, "Popup"), TimeSpan.FromSeconds(10)), "Escape did not close the popup");
        // The first Escape must be used up by the popup and not quit the program too.
        Assert.False(app.HasExited);

        XDoTool.Run("key", "--window", window, "Escape");
        Assert.Equal(0, app.WaitForExit(TimeSpan.FromSeconds(10)));
    }

    [DisplayFact]
    public void EmulatedScreenSetsTheWindowSize()
    {
        using var folder = new TempFolder();
        var shotPath = folder.Combine("shot.png");
        // The frame limit makes the program end by itself, so the exit code can be awaited without
        // any input.
        using var app = AppProcess.Start("--demo", "--frames", "3", "--screen", "360x640", "--dpi", "320", "--screenshot", shotPath);

        Assert.Equal(0, app.WaitForExit(TimeSpan.FromSeconds(60)));
        var shot = Png.Read(shotPath);
        // The screen size is in pixels: a density of 320 must not scale it.
        Assert.Equal((360, 640), (shot.Width, shot.Height));
    }

    [DisplayFact]
    public void MissingFontGivesOneErrorLineAndBoxesInsteadOfACrash()
    {
        using var folder = new TempFolder();
        var shotPath = folder.Combine("shot.png");
        using var app = AppProcess.Start("--demo", "--frames", "2", "--font", "/nonexistent/font.ttf", "--screenshot", shotPath);

        // Exit code zero shows that the missing font did not stop the run; the screenshot shows
        // that frames were still drawn.
        Assert.Equal(0, app.WaitForExit(TimeSpan.FromSeconds(60)));
        Assert.Contains("The font file \"/nonexistent/font.ttf\" does not exist; text is drawn as boxes", app.Output, StringComparison.Ordinal);
        Assert.True(File.Exists(shotPath));
    }

    /// <summary>
    /// Reads the dump afresh at each poll. One that cannot be read gives null, which equals no
    /// expected text, so the wait simply tries again.
    /// </summary>
    private static string? CounterText(string dumpPath)
    {
        using var dump = UiDump.TryRead(dumpPath);
        return dump is null ? null : UiDump.FindText(dump, "Counter");
    }

    /// <summary>
    /// A node counts as present when the dump has a rectangle for it. A dump that cannot be read
    /// gives false, so a wait for the node to appear goes on polling.
    /// </summary>
    private static bool HasNode(string dumpPath, string name)
    {
        using var dump = UiDump.TryRead(dumpPath);
        return dump is not null && UiDump.FindRect(dump, name) is not null;
    }
}
