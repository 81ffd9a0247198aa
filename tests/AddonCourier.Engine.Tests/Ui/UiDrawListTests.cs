/*
 * Checks what the UI turns into quads: their order, colour and place, clipping by a mask,
 * rebuilding only after a change, and the bars beside the canvas. A last test reads the JSON dump
 * of the same kind of tree. Most tests use the shared Build tree of nested half-transparent
 * screens; the mask and dump tests build their own. Assertions rely on four vertices per quad.
 */
using System.Text.Json;
using AddonCourier.Engine.Rendering;
using AddonCourier.Engine.Ui;

namespace AddonCourier.Engine.Tests.Ui;

public sealed class UiDrawListTests
{
    private static UiWorld Build(int width = 1080, int height = 1920) => new(
        root =>
        {
            var screen = Widgets.Screen(root, "Screen", alpha: 0.5f).GameObject;
            Widgets.Image(screen, "Back", new Color(1, 0, 0)).At(0, 0, 200, 200);
            var inner = Widgets.Screen(screen, "Inner", alpha: 0.5f).GameObject;
            Widgets.Image(inner, "Front", new Color(0, 1, 0, 0.8f)).At(0, 0, 100, 100);
            Widgets.ProgressBar(screen, "Bar", 0.25f).At(0, -300, 400, 40);
            var hidden = Widgets.Screen(root, "Hidden", alpha: 0).GameObject;
            Widgets.Image(hidden, "Ghost", Color.White);
        },
        width,
        height);

    [Fact]
    public void QuadsGoBackToFrontWithAlphaMultipliedDownTheTree()
    {
        var ui = Build();
        // Takes the first vertex of each quad, which gives one colour per quad in drawing order.
        var colors = ui.DrawList.Vertices.Where((_, i) => i % 4 == 0).Select(v => v.Color).ToList();

        // "Front" has 0.8 of its own under two groups of 0.5, so 0.8 * 0.5 * 0.5 = 0.2. The last
        // two quads are the track and fill of the bar, and "Ghost" under alpha 0 adds none.
        Assert.Equal([new Color(1, 0, 0, 0.5f), new Color(0, 1, 0, 0.2f), new Color(0.85f, 0.85f, 0.85f, 0.5f), new Color(0.2f, 0.7f, 0.3f, 0.5f)], colors);
        // Vertex 12 opens the fourth quad, the fill. The bar is 400 wide around 540, so it starts
        // at 340, and a quarter of it ends at 440.
        var fill = ui.DrawList.Vertices[12];
        Assert.Equal(340, fill.Position.X, 2);
        Assert.Equal(440, ui.DrawList.Vertices[13].Position.X, 2);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(150, 1)]
    [InlineData(400, 0)]
    [InlineData(-400, 0)]
    public void APictureWhollyOutsideItsMaskIsNotDrawn(float x, int quads)
    {
        // The mask reaches from -150 to 150. A picture at 150 covers 0 to 300 and is still one
        // quad; at 400 it begins at 250, past the edge.
        var ui = new UiWorld(root =>
        {
            var mask = Widgets.Panel(root, "Mask");
            mask.AddComponent<RectMask>().At(0, 0, 300, 300);
            Widgets.Image(mask, "Page", Color.White).At(x, 0, 300, 300);
        });

        Assert.Equal(quads * 4, ui.DrawList.Vertices.Count);
    }

    [Fact]
    public void NothingIsRebuiltWhenNothingChanged()
    {
        var ui = Build();
        // The version goes up once per rebuild: five idle frames leave it alone, and one changed
        // colour raises it by exactly one.
        var version = ui.DrawList.Version;
        ui.Host.RunFrames(5);
        Assert.Equal(version, ui.DrawList.Version);

        ui.Get("Screen/Back").GetComponent<Image>()!.Color = Color.White;
        ui.Host.Step();
        Assert.Equal(version + 1, ui.DrawList.Version);
    }

    [Fact]
    public void LetterboxBarsAreTheClearColour()
    {
        var ui = Build(2000, 1920);
        ui.World.GetSystem<UiDrawSystem>()!.LetterboxColor = new Color(0.1f, 0.1f, 0.1f);
        // The new colour reaches the draw list only when a frame runs.
        ui.Host.Step();

        Assert.Equal(new Color(0.1f, 0.1f, 0.1f), ui.DrawList.ClearColor);
        // The canvas keeps its width of 1080 in the middle of 2000, so 460 is left on each side.
        // No quad reaches into the bars, as the clear colour alone fills them.
        Assert.All(ui.DrawList.Vertices, v => Assert.InRange(v.Position.X, 460, 1540));
    }

    [Fact]
    public void DumpListsVisibleNodesWithKindRectAlphaAndTouchability()
    {
        var ui = new UiWorld(root =>
        {
            var menu = Widgets.Screen(root, "Menu").GameObject;
            Widgets.Button(menu, "Play", "Play").At(0, 0, 400, 100);
            Widgets.Button(menu, "Disabled", "Off").At(0, -200, 400, 100).Interactable = false;
            var popup = Widgets.Screen(root, "Popup", blocksTouches: false).GameObject;
            Widgets.Image(popup, "Box", Color.White).At(0, 400, 400, 100);
            Widgets.Screen(root, "Hidden", alpha: 0);
        });

        using var json = JsonDocument.Parse(UiDump.Create(ui.World));
        var rootElement = json.RootElement;
        // Keyed by the full path from the canvas down; ToDictionary would throw if two nodes
        // shared a path.
        var nodes = rootElement.GetProperty("nodes").EnumerateArray().ToDictionary(n => n.GetProperty("path").GetString()!);

        Assert.Equal(1080, rootElement.GetProperty("window").GetProperty("width").GetInt32());
        Assert.DoesNotContain("Canvas/Hidden", nodes.Keys);
        var play = nodes["Canvas/Menu/Play"];
        Assert.Equal("Button", play.GetProperty("kind").GetString());
        Assert.Equal("Play", play.GetProperty("text").GetString());
        // The button sits at the centre of a 1080 by 1920 window: 540 - 200 = 340 and 960 - 50 =
        // 910. The values are left, top, width and height.
        Assert.Equal([340.0, 910, 400, 100], play.GetProperty("rect").EnumerateArray().Select(e => e.GetDouble()));
        Assert.True(play.GetProperty("touchable").GetBoolean());
        // The button's label takes no touches itself: a click at its centre reaches the button, not it.
        Assert.False(nodes["Canvas/Menu/Play/Label"].GetProperty("touchable").GetBoolean());
        Assert.False(nodes["Canvas/Menu/Disabled"].GetProperty("touchable").GetBoolean());
        // The popup group does not block touches, so the image inside it is visible but cannot be
        // hit.
        Assert.False(nodes["Canvas/Popup/Box"].GetProperty("touchable").GetBoolean());
        Assert.Equal("Image", nodes["Canvas/Popup/Box"].GetProperty("kind").GetString());
        // A node without text still has the property, with a JSON null.
        Assert.Equal(JsonValueKind.Null, nodes["Canvas/Menu"].GetProperty("text").ValueKind);
        Assert.Equal("Panel", nodes["Canvas/Menu"].GetProperty("kind").GetString());
    }
}
