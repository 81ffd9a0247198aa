using AddonCourier.Engine.Core;
using AddonCourier.Engine.Rendering;

namespace AddonCourier.Engine.Ui;

/// <summary>
/// The draw phase: fills the world's <see cref="DrawList"/> from every canvas, back to front, with
/// alpha-multiplied colours and the clip rectangles of scroll viewports; the letterbox bars are the
/// list's clear colour. After a whole build of the tree the list is filled anew; when only some
/// nodes were worked out again, their quads are written over in place as long as they keep their
/// number, textures and clips (else the list is filled anew). Nothing is done (and nothing
/// allocated) when nothing changed.
/// </summary>
public sealed class UiDrawSystem : IFrameSystem
{
    private readonly DrawList scratch = new();
    private int drawnBuild = -1;
    private long drawnChange = -1;
    private int fills;
    private int patches;
    private Color drawnClear;
    private (int Vertices, int Indices, int Batches) ringMark;

    /// <summary>The colour of the bars beside a letterboxed canvas.</summary>
    public Color LetterboxColor { get; set; } = Color.Black;

    /// <summary>How many times the list was filled anew, and how many times written over in place.</summary>
    public (int Fills, int Patches) Counts => (fills, patches);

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
        var focus = world.GetService<FocusManager>();
        if (tree.BuildCount == drawnBuild && drawnClear == LetterboxColor)
        {
            if (tree.ChangeCount != drawnChange && !Patch(list, tree, focus))
            {
                Fill(list, tree, focus);
            }

            drawnChange = tree.ChangeCount;
            return;
        }

        drawnBuild = tree.BuildCount;
        drawnChange = tree.ChangeCount;
        drawnClear = LetterboxColor;
        Fill(list, tree, focus);
    }

    /// <summary>Rebuilds <paramref name="list"/> from the tree as it is now.</summary>
    public void Fill(DrawList list, UiTree tree) => Fill(list, tree, null);

    /// <summary>Rebuilds <paramref name="list"/> from the tree as it is now, with the focus ring of <paramref name="focus"/> on top.</summary>
    public void Fill(DrawList list, UiTree tree, FocusManager? focus)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(tree);
        fills++;
        list.Clear();
        list.ClearColor = LetterboxColor;
        var nodes = tree.Nodes;
        for (var i = 0; i < nodes.Count; i++)
        {
            var node = nodes[i];
            node.DrawStart = list.Vertices.Count;
            DrawNode(list, node);
            node.DrawCount = list.Vertices.Count - node.DrawStart;
            node.DrawFill = fills;
        }

        ringMark = list.Mark;
        focus?.DrawRing(list, tree);
        list.Version++;
    }

    // Writes the quads of the nodes changed since the last drawing over their old ones; false when
    // one of them now draws another number of quads, or with another texture or clip.
    private bool Patch(DrawList list, UiTree tree, FocusManager? focus)
    {
        var changed = tree.ChangedNodes;
        var vertices = list.Vertices;
        for (var i = 0; i < changed.Count; i++)
        {
            var node = changed[i];
            if (node.ChangedAt <= drawnChange)
            {
                continue;
            }

            if (node.DrawFill != fills)
            {
                return false;
            }

            scratch.Clear();
            DrawNode(scratch, node);
            var count = scratch.Vertices.Count;
            if (count != node.DrawCount)
            {
                return false;
            }

            var firstQuad = node.DrawStart / 4;
            for (var q = 0; q < count / 4; q++)
            {
                if (scratch.QuadAt(q) != list.QuadAt(firstQuad + q))
                {
                    return false;
                }
            }

            for (var v = 0; v < count; v++)
            {
                vertices[node.DrawStart + v] = scratch.Vertices[v];
            }
        }

        // The focus ring follows the node it rings, so it is drawn again on top.
        list.TruncateTo(ringMark);
        focus?.DrawRing(list, tree);
        patches++;
        list.Version++;
        return true;
    }

    private static void DrawNode(DrawList list, UiNode node)
    {
        if (node.Alpha <= 0 || (node.HasClip && (node.Clip.Width <= 0 || node.Clip.Height <= 0)))
        {
            return;
        }

        var components = node.Object.Components;
        for (var c = 0; c < components.Count; c++)
        {
            if (components[c] is UiComponent { Enabled: true, IsDestroyed: false } widget)
            {
                widget.Draw(list, node);
            }
        }
    }
}
