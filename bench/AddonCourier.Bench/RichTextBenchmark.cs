using System.Numerics;
using System.Text;
using AddonCourier.Engine.Core;
using AddonCourier.Engine.Hosting;
using AddonCourier.Engine.Ui;
using AddonCourier.Text;
using BenchmarkDotNet.Attributes;
using TextGraphicComponent = AddonCourier.Engine.Ui.Text.TextGraphic;

namespace AddonCourier.Bench;

/// <summary>
/// A description-sized rich text (20 paragraphs, each with a hyperlink and a quad) rebuilt after a
/// dirty mark: output text, hyperlink records, quad images from the pool, mesh, placeholders and
/// click boxes; beside the plain text graphic laying out the same output text.
/// </summary>
[MemoryDiagnoser]
public class RichTextBenchmark
{
    private HeadlessHost host = null!;
    private RichText rich = null!;
    private TextGraphicComponent plain = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var canvas = host.World.CreateObject("canvas");
        canvas.AddComponent<Canvas>();
        var source = new StringBuilder();
        for (var i = 0; i < 20; i++)
        {
            source.Append("A paragraph of the description with <a href=page").Append(i).Append(">a link to its page</a> ");
            source.Append("and an icon <quad name=items#satchel size=32 width=1/> in the flow.\n");
        }

        rich = Add<RichText>(canvas, source.ToString());
        plain = Add<TextGraphicComponent>(canvas, rich.m_OutputText);
        host.Step();
    }

    [GlobalCleanup]
    public void Check()
    {
        // The pool is reused: one image per quad, however many rebuilds ran.
        if (rich.m_ImagesPool.Count != 20)
        {
            throw new InvalidOperationException($"The pool grew to {rich.m_ImagesPool.Count} images.");
        }
    }

    [Benchmark(Baseline = true)]
    public int PlainTextRebuild()
    {
        plain.SetVerticesDirty();
        return plain.Mesh.CurrentVertCount;
    }

    [Benchmark]
    public int RichTextRebuild()
    {
        rich.SetVerticesDirty();
        return rich.Mesh.CurrentVertCount;
    }

    private static T Add<T>(GameObject canvas, string text)
        where T : TextGraphicComponent, new()
    {
        var target = new GameObject("text", canvas);
        target.Rect.SizeDelta = new Vector2(1000, 1800);
        var graphic = target.AddComponent<T>();
        graphic.Text = text;
        return graphic;
    }
}
