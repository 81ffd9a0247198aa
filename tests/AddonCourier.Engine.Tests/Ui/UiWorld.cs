/*
 * Sets up a headless host with fixed screen metrics and one canvas, so that UI tests can run
 * without a window. The constructor lets the test fill the canvas and runs one frame, after which
 * rectangles, tree and draw list can be read. Tests then change objects or queue input, and call
 * Host.Step for it to take effect.
 */
using AddonCourier.Engine.Core;
using AddonCourier.Engine.Devices;
using AddonCourier.Engine.Hosting;
using AddonCourier.Engine.Input;
using AddonCourier.Engine.Rendering;
using AddonCourier.Engine.Ui;

namespace AddonCourier.Engine.Tests.Ui;

/// <summary>A headless world with one canvas, built by the test, and helpers to click at objects.</summary>
internal sealed class UiWorld
{
    public UiWorld(Action<GameObject> build, int width = 1080, int height = 1920)
    {
        Metrics = new FixedScreenMetrics(width, height, 160);
        // Registered before the set is opened, so the canvas finds these metrics when it is built
        // and in the first frame.
        Host.World.SetService<IScreenMetrics>(Metrics);
        Host.World.Sets.Register("ui", set =>
        {
            Canvas = Widgets.Canvas(set, "Canvas");
            build(Canvas.GameObject);
        });
        // Opening the set runs the callback above, which assigns Canvas; until then the property
        // is null.
        Host.World.Sets.Open("ui");
        Host.Step();
    }

    public HeadlessHost Host { get; } = new();

    public World World => Host.World;

    public FixedScreenMetrics Metrics { get; }

    public Canvas Canvas { get; private set; } = null!;

    public InputQueue Input => World.RequireService<InputQueue>();

    public DrawList DrawList => World.RequireService<DrawList>();

    public UiTree Tree => UiTree.For(World);

    public GameObject Get(string path)
    {
        var node = Canvas.GameObject;
        foreach (var name in path.Split('/'))
        {
            // Names are matched level by level, starting below the canvas, so paths leave out
            // "Canvas". The first of several children with the same name is taken, and a missing
            // name throws.
            node = node.Children.First(c => c.Name == name);
        }

        return node;
    }

    public static (float X, float Y) Centre(GameObject target)
    {
        var r = target.Rect.WindowRect;
        return (r.X + (r.Width / 2), r.Y + (r.Height / 2));
    }

    /// <summary>Presses and releases at the centre of an object within one frame.</summary>
    public void Tap(GameObject target)
    {
        var (x, y) = Centre(target);
        Input.PointerDown(x, y);
        Input.PointerUp(x, y);
        Host.Step();
    }
}
