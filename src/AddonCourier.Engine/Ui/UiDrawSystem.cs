using AddonCourier.Engine.Core;
using AddonCourier.Engine.Rendering;

namespace AddonCourier.Engine.Ui;

/// <summary>
/// The draw phase: fills the world's <see cref="DrawList"/> from every canvas, back to front, with
/// alpha-multiplied colours and the clip rectangles of scroll viewports; the letterbox bars are the
/// list's clear colour. Nothing is rebuilt (and nothing allocated) when nothing changed.
/// </summary>
public sealed class UiDrawSystem : IFrameSystem
{
    private int drawnBuild = -1;
    private Color drawnClear;

    /// <summary>The colour of the bars beside a letterboxed canvas.</summary>
    public Color LetterboxColor { get; set; } = Color.Black;

    public void Run(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var list = world.GetService<DrawList>();
        if (list is null)
        {
            return;
        }

        var tree = UiTree.For(world);
        tree.Refresh();
        if (tree.BuildCount == drawnBuild && drawnClear == LetterboxColor)
        {
            return;
        }

        drawnBuild = tree.BuildCount;
        drawnClear = LetterboxColor;
        Fill(list, tree, world.GetService<FocusManager>());
    }

    /// <summary>Rebuilds <paramref name="list"/> from the tree as it is now.</summary>
    public void Fill(DrawList list, UiTree tree) => Fill(list, tree, null);

    /// <summary>Rebuilds <paramref name="list"/> from the tree as it is now, with the focus ring of <paramref name="focus"/> on top.</summary>
    public void Fill(DrawList list, UiTree tree, FocusManager? focus)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(tree);
        list.Clear();
        list.ClearColor = LetterboxColor;
        var nodes = tree.Nodes;
        for (var i = 0; i < nodes.Count; i++)
        {
            var node = nodes[i];
            if (node.Alpha <= 0 || (node.HasClip && (node.Clip.Width <= 0 || node.Clip.Height <= 0)))
            {
                continue;
            }

            var components = node.Object.Components;
            for (var c = 0; c < components.Count; c++)
            {
                if (components[c] is Graphic { Enabled: true, IsDestroyed: false } graphic)
                {
                    graphic.Draw(list, node);
                }
            }
        }

        focus?.DrawRing(list, tree);
        list.Version++;
    }
}
