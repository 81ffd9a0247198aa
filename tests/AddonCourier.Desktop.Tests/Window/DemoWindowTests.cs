using AddonCourier.Desktop.Demo;
using AddonCourier.Desktop.Tests.Support;
using AddonCourier.Engine.Rendering;

namespace AddonCourier.Desktop.Tests.Window;

[Collection(DisplayCollection.Name)]
public sealed class DemoWindowTests : IClassFixture<DemoScreenshotFixture>
{
    private static readonly (byte, byte, byte) background = Bytes(HandDrawnDemo.Background);
    private static readonly (byte, byte, byte) buttonColour = Bytes(HandDrawnDemo.ButtonColor);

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
        Assert.True(shot.DistinctColours() > 20, $"only {shot.DistinctColours()} colours: the screenshot looks blank");
    }

    [DisplayFact]
    public void RussianLabelDrawsGlyphsWhereItsTextIs()
    {
        var (shot, dump, output) = fixture.Get();
        var rect = UiDump.FindRect(dump, "RussianLabel") ?? throw new InvalidOperationException("No RussianLabel in the dump");

        Assert.DoesNotContain("drawn as boxes", output);
        var inside = shot.CountDiffering((int)rect.X, (int)rect.Y, (int)(rect.X + rect.Width), (int)(rect.Y + rect.Height), background);
        var area = rect.Width * rect.Height;
        // Letters cover part of their box, never all of it (solid boxes would).
        Assert.InRange(inside, (int)(area * 0.05), (int)(area * 0.6));
        var below = shot.CountDiffering((int)rect.X, (int)(rect.Y + rect.Height) + 4, (int)(rect.X + rect.Width), (int)(rect.Y + (2 * rect.Height)), background);
        Assert.Equal(0, below);
    }

    [DisplayFact]
    public void ButtonRectangleInTheDumpIsWhereItsColourIsDrawn()
    {
        var (shot, dump, _) = fixture.Get();
        var (x, y, w, h) = UiDump.FindRect(dump, "DemoButton") ?? throw new InvalidOperationException("No DemoButton in the dump");

        // Corners just inside have the button's colour; just outside, the background's.
        Assert.True(shot.IsNear((int)x + 2, (int)y + 2, buttonColour));
        Assert.True(shot.IsNear((int)(x + w) - 3, (int)(y + h) - 3, buttonColour));
        Assert.True(shot.IsNear((int)x - 3, (int)y + 2, background));
        Assert.True(shot.IsNear((int)x + 2, (int)y - 3, background));
        Assert.True(shot.IsNear((int)(x + w) + 2, (int)(y + h) - 3, background));
        Assert.True(shot.IsNear((int)(x + w) - 3, (int)(y + h) + 2, background));
    }

    [DisplayFact]
    public void RealClickThroughTheXServerPressesTheButtonAndEscapeClosesTheWindow()
    {
        var folder = Directory.CreateTempSubdirectory("addoncourier-click-").FullName;
        var dumpPath = Path.Combine(folder, "dump.json");
        using var app = AppProcess.Start("--demo", "--ui-dump", dumpPath);
        Assert.True(app.WaitUntil(() => File.Exists(dumpPath), TimeSpan.FromSeconds(30)), $"no UI dump:\n{app.Output}");
        var window = XDoTool.FindWindow(app.Id);
        using var before = UiDump.TryRead(dumpPath)!;
        var (x, y, w, h) = UiDump.FindRect(before, "DemoButton")!.Value;

        XDoTool.Click(window, (int)(x + (w / 2)), (int)(y + (h / 2)));

        Assert.True(app.WaitUntil(() => app.Output.Contains("Demo button clicked (1)", StringComparison.Ordinal), TimeSpan.FromSeconds(10)), $"the click was not seen:\n{app.Output}");
        Assert.True(app.WaitUntil(() => UiDump.TryRead(dumpPath)?.RootElement.GetProperty("clicks").GetInt32() == 1, TimeSpan.FromSeconds(10)), "the dump does not show the click");

        XDoTool.Run("key", "--window", window, "Escape");
        Assert.Equal(0, app.WaitForExit(TimeSpan.FromSeconds(10)));
        Directory.Delete(folder, true);
    }

    [DisplayFact]
    public void EmulatedScreenSetsTheWindowSize()
    {
        var folder = Directory.CreateTempSubdirectory("addoncourier-screen-").FullName;
        var shotPath = Path.Combine(folder, "shot.png");
        using var app = AppProcess.Start("--demo", "--frames", "3", "--screen", "360x640", "--dpi", "320", "--screenshot", shotPath);

        Assert.Equal(0, app.WaitForExit(TimeSpan.FromSeconds(60)));
        var shot = Png.Read(shotPath);
        Assert.Equal((360, 640), (shot.Width, shot.Height));
        Directory.Delete(folder, true);
    }

    [DisplayFact]
    public void MissingFontGivesOneErrorLineAndBoxesInsteadOfACrash()
    {
        var folder = Directory.CreateTempSubdirectory("addoncourier-nofont-").FullName;
        var shotPath = Path.Combine(folder, "shot.png");
        using var app = AppProcess.Start("--demo", "--frames", "2", "--font", "/nonexistent/font.ttf", "--screenshot", shotPath);

        Assert.Equal(0, app.WaitForExit(TimeSpan.FromSeconds(60)));
        Assert.Contains("The font file \"/nonexistent/font.ttf\" does not exist; text is drawn as boxes", app.Output);
        Assert.True(File.Exists(shotPath));
        Directory.Delete(folder, true);
    }

    private static (byte, byte, byte) Bytes(Color c) =>
        ((byte)MathF.Round(c.R * 255), (byte)MathF.Round(c.G * 255), (byte)MathF.Round(c.B * 255));
}
