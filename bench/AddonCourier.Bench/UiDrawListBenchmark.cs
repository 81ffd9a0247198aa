using AddonCourier.Engine.Hosting;
using AddonCourier.Engine.Rendering;
using AddonCourier.Engine.Ui;
using BenchmarkDotNet.Attributes;

namespace AddonCourier.Bench;

/// <summary>
/// Building the draw list for a screen of 500 UI nodes (a scroll view of rows, each a panel with an
/// image, a label, and a button with its own label): after the whole tree changed (what any change
/// cost before changes were marked per object), after one leaf changed, and when nothing changed.
/// </summary>
[MemoryDiagnoser]
public class UiDrawListBenchmark
{
    private const int Rows = 100;

    private HeadlessHost host = null!;
    private UiDrawSystem draw = null!;
    private UiTree tree = null!;
    private DrawList list = null!;
    private Image changing = null!;
    private RectTransform moving = null!;
    private bool flip;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        host.World.Sets.Register("bench", set =>
        {
            var canvas = Widgets.Canvas(set, "Canvas");
            var screen = Widgets.Screen(canvas.GameObject, "Screen").GameObject;
            var scroll = Widgets.ScrollView(screen, "Scroll", Color.White, 10).Stretched(20, 20, 20, 20);
            var content = Widgets.ContentOf(scroll);
            for (var i = 0; i < Rows; i++)
            {
                var row = Widgets.Panel(content, $"Row{i}", new Color(0.9f, 0.9f, 0.9f));
                row.Rect.SizeDelta = new(0, 120);
                Widgets.Image(row, "Icon", new Color(0.3f, 0.5f, 0.9f)).Anchored(new(0, 0.5f), 10, 0, 100, 100);
                Widgets.Label(row, "Title", $"Row number {i}", 36).Anchored(new(0, 0.5f), 130, 0, 500, 60);
                Widgets.Button(row, "Action", "Go", null).Anchored(new(1, 0.5f), -10, 0, 200, 100);
            }
        });
        host.World.Sets.Open("bench");
        host.Step();
        draw = host.World.GetSystem<UiDrawSystem>()!;
        tree = UiTree.For(host.World);
        list = host.World.RequireService<DrawList>();
        changing = host.World.Sets.FindAll<Image>().Where(i => i.GameObject.Name == "Icon").ElementAt(5);
        moving = changing.GameObject.Rect;
        if (tree.Nodes.Count < 500)
        {
            throw new InvalidOperationException($"The bench screen has {tree.Nodes.Count} nodes, fewer than 500.");
        }
    }

    /// <summary>The whole tree changed (a screen opened): the tree is built and the draw list filled anew.</summary>
    [Benchmark(Baseline = true)]
    public int WholeTree()
    {
        host.World.TreeChanged();
        draw.Run(host.World);
        return list.Version;
    }

    /// <summary>One leaf's colour changed: its node is worked out again and its quads written over.</summary>
    [Benchmark]
    public int Changed()
    {
        flip = !flip;
        changing.Color = flip ? Color.White : Color.Black;
        draw.Run(host.World);
        return list.Version;
    }

    /// <summary>One leaf moved: its node is placed again and its quads written over.</summary>
    [Benchmark]
    public int Moved()
    {
        flip = !flip;
        moving.AnchoredPosition = new(flip ? 12 : 10, 0);
        draw.Run(host.World);
        return list.Version;
    }

    /// <summary>Nothing changed: the draw system sees it and keeps the list.</summary>
    [Benchmark]
    public int Unchanged()
    {
        draw.Run(host.World);
        return list.Version;
    }

    /// <summary>One colour changed, as a whole frame: no layout is out of date, one node is drawn again.</summary>
    [Benchmark]
    public int ChangedFrame()
    {
        flip = !flip;
        changing.Color = flip ? Color.White : Color.Black;
        host.Step();
        return list.Version;
    }

    /// <summary>A whole idle frame of the world with the UI installed.</summary>
    [Benchmark]
    public long IdleFrame()
    {
        host.Step();
        return host.World.FrameCount;
    }
}
