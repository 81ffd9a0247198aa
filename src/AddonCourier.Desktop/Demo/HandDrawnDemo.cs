/*
 * Runs as two frame systems over one shared object: InputPart passes the input phase to Handle,
 * and the demo's own Run does the drawing. Handle tests pointers against the button rectangle that
 * Run last laid out, and changes the click count and pressed flag. Run hashes those two with the
 * window size and rebuilds the draw list only when the hash differs from the last one.
 */
using System.Globalization;
using System.Numerics;
using AddonCourier.Engine.Core;
using AddonCourier.Engine.Devices;
using AddonCourier.Engine.Input;
using AddonCourier.Engine.Rendering;

namespace AddonCourier.Desktop.Demo;

/// <summary>
/// A small screen drawn straight into the draw list (a title, a Russian line and one button), so the
/// window host can be tried without the UI toolkit. Draws in the draw phase, reads clicks in the
/// input phase.
/// </summary>
public sealed class HandDrawnDemo : IFrameSystem
{
    public static readonly Color Background = Color.FromHex("#20242C");
    public static readonly Color ButtonColor = Color.FromHex("#2E8B57");
    public static readonly Color PressedColor = Color.FromHex("#C0392B");

    private PixelRect button;
    private PixelRect russianLabel;
    /// <summary>
    /// True from a press on the button until the next release, wherever that happens.
    /// </summary>
    private bool pressed;
    private int builtFor = -1;

    public int Clicks { get; private set; }

    public PixelRect ButtonRect => button;

    /// <summary>Registers the demo's input and draw systems with the world.</summary>
    public static HandDrawnDemo Install(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var demo = new HandDrawnDemo();
        world.AddSystem(FramePhase.Input, new InputPart(demo));
        world.AddSystem(FramePhase.Draw, demo);
        return demo;
    }

    /// <summary>The demo's UI as JSON: the button's and the Russian line's rectangles, in window pixels, and the click count.</summary>
    public string Dump() => string.Create(
        CultureInfo.InvariantCulture,
        $$"""{"clicks":{{Clicks}},"objects":[{{Rect("DemoButton", button)}},{{Rect("RussianLabel", russianLabel)}}]}""");

    /// <summary>
    /// Three dollar signs make triple braces the placeholders, so the doubled braces closing the
    /// JSON stay literal. The invariant culture keeps a point in decimals, where a comma would
    /// break the JSON.
    /// </summary>
    private static string Rect(string name, PixelRect r) => string.Create(
        CultureInfo.InvariantCulture,
        $$$"""{"name":"{{{name}}}","rect":{"x":{{{r.X}}},"y":{{{r.Y}}},"width":{{{r.Width}}},"height":{{{r.Height}}}}}""");

    public void Run(World world)
    {
        var metrics = world.RequireService<IScreenMetrics>();
        var list = world.RequireService<DrawList>();
        // Holds everything the picture depends on. Anything new that affects the drawing must be
        // added here, or the old list stays up after it changes.
        var key = HashCode.Combine(metrics.Width, metrics.Height, Clicks, pressed);
        if (key == builtFor)
        {
            return;
        }

        builtFor = key;
        var glyphs = world.RequireService<IGlyphProvider>();
        float w = metrics.Width;
        float h = metrics.Height;
        // Laid out as shares of the window: at 540 x 960 the button is at (108, 576) and measures
        // 324 x 96.
        button = new PixelRect(w * 0.2f, h * 0.6f, w * 0.6f, h * 0.1f);
        list.Clear();
        list.ClearColor = Color.Black;
        list.AddQuad(Texture.White, new PixelRect(0, 0, w, h), Vector2.Zero, Vector2.One, Background);
        // A height of 960 gives 40; below 288 the floor of 12 applies.
        var size = MathF.Max(12, h / 24);
        TextDrawer.Draw(list, glyphs, "AddonCourier", new Vector2(w * 0.1f, h * 0.15f), size, Color.White);
        var baseline = new Vector2(w * 0.1f, h * 0.3f);
        var end = TextDrawer.Draw(list, glyphs, "Привет, мир!", baseline, size, Color.White);
        // Text is placed by its baseline, so the top is the baseline less the ascent; the width
        // comes from where drawing ended.
        russianLabel = new PixelRect(baseline.X, baseline.Y - glyphs.Ascent(size), end - baseline.X, glyphs.LineHeight(size));
        list.AddQuad(Texture.White, button, Vector2.Zero, Vector2.One, pressed ? PressedColor : ButtonColor);
        TextDrawer.Draw(list, glyphs, $"Clicks: {Clicks}", new Vector2(button.X + (size * 0.5f), button.Y + (button.Height * 0.65f)), size, Color.White);
        // Raised only after a rebuild, so an unchanged version means an unchanged list.
        list.Version++;
    }

    private void Handle(World world)
    {
        var input = world.GetService<InputQueue>();
        if (input is null)
        {
            return;
        }

        foreach (var e in input.TakeAll())
        {
            switch (e.Kind)
            {
                // A press elsewhere matches no case and leaves the flag alone.
                case InputEventKind.PointerDown when button.Contains(e.X, e.Y):
                    pressed = true;
                    break;
                case InputEventKind.PointerUp:
                    // A click needs both press and release on the button: pressing it, dragging
                    // off and releasing counts nothing, but still clears the flag.
                    if (pressed && button.Contains(e.X, e.Y))
                    {
                        Clicks++;
                        world.Log.Info($"Demo button clicked ({Clicks})");
                    }

                    pressed = false;
                    break;
                case InputEventKind.KeyDown when e.Key == Key.Escape:
                    world.GetService<IApplicationControl>()?.Quit();
                    break;
            }
        }
    }

    /// <summary>
    /// The demo's single Run is taken by drawing, so this adapter gives Handle its own place in the
    /// input phase.
    /// </summary>
    private sealed class InputPart(HandDrawnDemo demo) : IFrameSystem
    {
        public void Run(World world) => demo.Handle(world);
    }
}
