/*
 * Draws one Russian label in black on a white panel in a real window and checks the captured
 * pixels. The label's layout rectangle, looked up in the UI tree after the run, says where to
 * look. Dark and grey pixels are counted inside it, and the rows above and below it must have
 * stayed white.
 */
using AddonCourier.Desktop.Hosting;
using AddonCourier.Desktop.Tests.Support;
using AddonCourier.Engine.Logging;
using AddonCourier.Engine.Rendering;
using AddonCourier.Engine.Ui;
using AddonCourier.Engine.Ui.Text;

namespace AddonCourier.Desktop.Tests.Window;

/// <summary>Toolkit labels drawn with the system font in a real window.</summary>
[Collection(DisplayCollection.Name)]
public sealed class TextRenderingTests
{
    [DisplayFact]
    public void RussianLabelDrawsAntialiasedGlyphsInsideItsRectangleAndNothingBeyondIt()
    {
        var sink = new MemoryLogSink();
        using var host = TestWindow.Open(new HostOptions { Width = 540, Height = 960, Frames = 3 }, sink);
        Assert.NotNull(host.Font);
        UiSetup.Install(host.World);
        var canvas = Widgets.Canvas(host.World.Sets.ActiveOrDefault, "Canvas");
        Widgets.Panel(canvas.GameObject, "Background", Color.White);
        var label = Widgets.Label(canvas.GameObject, "Russian", "Привет, мир! Щука ёж", 72, TextAlignment.TopLeft, Color.Black)
            .TopBand(400, 200, 100, 100);

        Assert.Equal(0, host.Run());
        var node = UiTree.For(host.World).Find(label.GameObject) ?? throw new InvalidOperationException("The label is not shown");
        var (width, height, pixels) = host.Capture()!.Value;
        var shot = Png.FromRgba(width, height, pixels);
        var r = node.Rect;

        // Black on white gives only shades of grey, so the red channel alone tells the brightness.
        // Values above 200 count as background.
        var dark = 0;
        var grey = 0;
        for (var y = (int)r.Y; y < (int)(r.Y + r.Height); y++)
        {
            for (var x = (int)r.X; x < (int)(r.X + r.Width); x++)
            {
                var (red, _, _) = shot.At(x, y);
                dark += red < 60 ? 1 : 0;
                grey += red is >= 60 and <= 200 ? 1 : 0;
            }
        }

        // Both bounds scale with the rectangle: of 10,000 pixels, more than 300 and fewer than
        // 5,000 must be dark.
        var area = r.Width * r.Height;
        Assert.True(dark > area * 0.03, $"only {dark} dark pixels: no letters drawn");
        Assert.True(dark < area * 0.5, $"{dark} dark pixels: solid boxes, not letters");
        Assert.True(grey > dark / 10, $"only {grey} edge pixels: the glyphs are not antialiased");
        // Two rows next to each edge are left out, since the rectangle's edges need not fall on
        // whole pixels.
        Assert.Equal(0, shot.CountDiffering(0, 0, width, (int)r.Y - 2, (255, 255, 255)));
        Assert.Equal(0, shot.CountDiffering(0, (int)(r.Y + r.Height) + 2, width, height, (255, 255, 255)));
    }
}
