using System.Numerics;
using System.Text;
using AddonCourier.Engine.Core;
using AddonCourier.Engine.Hosting;
using AddonCourier.Engine.Ui;
using AddonCourier.Engine.Tweens;
using BenchmarkDotNet.Attributes;
using TextGraphicComponent = AddonCourier.Engine.Ui.Text.TextGraphic;

namespace AddonCourier.Bench;

/// <summary>
/// The bought-in packages on their hot paths: rebuilding the mesh of a description-sized text graphic
/// (about 1,500 characters with colour markup and quad tags), and one frame with 40 tweens running.
/// </summary>
[MemoryDiagnoser]
public class PackagesBenchmark
{
    private HeadlessHost host = null!;
    private TextGraphicComponent text = null!;
    private HeadlessHost tweenHost = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var canvas = host.World.CreateObject("canvas");
        canvas.AddComponent<Canvas>();
        var target = new GameObject("text", canvas);
        target.Rect.SizeDelta = new Vector2(1000, 1800);
        text = target.AddComponent<TextGraphicComponent>();
        var source = new StringBuilder();
        for (var i = 0; i < 20; i++)
        {
            source.Append("A paragraph of the description with <color=#3366FFFF>some coloured words</color> ");
            source.Append("and an icon <quad name=ui#star size=32 width=1/> in the flow.\n");
        }

        text.Text = source.ToString();
        host.Step();

        tweenHost = new HeadlessHost();
        for (var i = 0; i < 40; i++)
        {
            var panel = tweenHost.World.CreateObject($"panel{i}");
            var slide = panel.AddComponent<PositionTween>();
            slide.To = new Vector3(1000, 0, 0);
            slide.Duration = 1e9f;
            slide.PlayForward();
            var fade = panel.AddComponent<AlphaTween>();
            fade.Duration = 1e9f;
            fade.PlayForward();
        }

        tweenHost.Step();
    }

    /// <summary>The mesh marked dirty and populated again.</summary>
    [Benchmark]
    public int TextMeshRebuild()
    {
        text.SetVerticesDirty();
        return text.Mesh.CurrentVertCount;
    }

    /// <summary>One headless frame in which 80 tweens (40 slides, 40 fades) move.</summary>
    [Benchmark]
    public long FrameWith80Tweens()
    {
        tweenHost.Step();
        return tweenHost.World.FrameCount;
    }
}
