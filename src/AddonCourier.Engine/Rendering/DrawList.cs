using System.Numerics;

namespace AddonCourier.Engine.Rendering;

/// <summary>
/// What one frame draws: triangles in window pixels, grouped in batches by texture and clip.
/// The engine fills it; the window host only hands it to the renderer. Reused frame to frame.
/// </summary>
public sealed class DrawList
{
    private readonly List<Vertex> vertices = [];
    private readonly List<int> indices = [];
    private readonly List<DrawBatch> batches = [];
    private readonly List<Texture> quadTextures = [];
    private readonly List<PixelRect?> quadClips = [];

    public List<Vertex> Vertices => vertices;

    public List<int> Indices => indices;

    public IReadOnlyList<DrawBatch> Batches => batches;

    /// <summary>The colour behind everything (the letterbox bars).</summary>
    public Color ClearColor { get; set; } = Color.Black;

    /// <summary>Bumped each time the list is rebuilt with other content.</summary>
    public int Version { get; set; }

    public void Clear()
    {
        vertices.Clear();
        indices.Clear();
        batches.Clear();
        quadTextures.Clear();
        quadClips.Clear();
    }

    /// <summary>How far the list is filled, to cut it back there with <see cref="TruncateTo"/>.</summary>
    internal (int Vertices, int Indices, int Batches) Mark => (vertices.Count, indices.Count, batches.Count);

    /// <summary>Drops what was added after <paramref name="mark"/> was taken (the batch open then is cut back to it).</summary>
    internal void TruncateTo((int Vertices, int Indices, int Batches) mark)
    {
        vertices.RemoveRange(mark.Vertices, vertices.Count - mark.Vertices);
        indices.RemoveRange(mark.Indices, indices.Count - mark.Indices);
        batches.RemoveRange(mark.Batches, batches.Count - mark.Batches);
        if (batches.Count > 0 && batches[^1] is var last && last.IndexStart + last.IndexCount > mark.Indices)
        {
            batches[^1] = last with { IndexCount = mark.Indices - last.IndexStart };
        }

        quadTextures.RemoveRange(mark.Vertices / 4, quadTextures.Count - (mark.Vertices / 4));
        quadClips.RemoveRange(mark.Vertices / 4, quadClips.Count - (mark.Vertices / 4));
    }

    /// <summary>The texture and clip of quad number <paramref name="quad"/>.</summary>
    internal (Texture Texture, PixelRect? Clip) QuadAt(int quad) => (quadTextures[quad], quadClips[quad]);

    /// <summary>
    /// Adds an axis-aligned quad showing the part <paramref name="uvMin"/> to <paramref name="uvMax"/>
    /// of the texture; a texture with <see cref="Texture.Slices"/> is added as nine quads, one for each
    /// corner, side and the middle, the corners at the scale the whole picture would have. A quad
    /// wholly outside <paramref name="clip"/> is left out.
    /// </summary>
    public void AddQuad(Texture texture, PixelRect rect, Vector2 uvMin, Vector2 uvMax, Color color, PixelRect? clip = null)
    {
        ArgumentNullException.ThrowIfNull(texture);

        // Wholly outside its clip it would draw nothing: most lines of a long scrolled text are, and a
        // picture on a page scrolled away is then not uploaded either.
        if (clip is { } c && (rect.X >= c.Right || rect.Right <= c.X || rect.Y >= c.Bottom || rect.Bottom <= c.Y))
        {
            return;
        }

        if (texture.Slices is { } slices)
        {
            AddSliced(texture, slices, rect, uvMin, uvMax, color, clip);
            return;
        }

        AddQuad(
            texture,
            new Vertex(new Vector2(rect.X, rect.Y), color, uvMin),
            new Vertex(new Vector2(rect.Right, rect.Y), color, new Vector2(uvMax.X, uvMin.Y)),
            new Vertex(new Vector2(rect.Right, rect.Bottom), color, uvMax),
            new Vertex(new Vector2(rect.X, rect.Bottom), color, new Vector2(uvMin.X, uvMax.Y)),
            clip);
    }

    /// <summary>Adds a quad from four vertices in the order top-left, top-right, bottom-right, bottom-left.</summary>
    public void AddQuad(Texture texture, Vertex topLeft, Vertex topRight, Vertex bottomRight, Vertex bottomLeft, PixelRect? clip = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var start = vertices.Count;
        vertices.Add(topLeft);
        vertices.Add(topRight);
        vertices.Add(bottomRight);
        vertices.Add(bottomLeft);
        var indexStart = indices.Count;
        indices.Add(start);
        indices.Add(start + 1);
        indices.Add(start + 2);
        indices.Add(start);
        indices.Add(start + 2);
        indices.Add(start + 3);
        quadTextures.Add(texture);
        quadClips.Add(clip);
        Extend(texture, indexStart, 6, clip);
    }

    // Always nine quads (some may be empty), so a node keeps its number of quads as its size changes.
    private void AddSliced(Texture texture, NineSlice slices, PixelRect rect, Vector2 uvMin, Vector2 uvMax, Color color, PixelRect? clip)
    {
        Span<float> xs = stackalloc float[4], us = stackalloc float[4], ys = stackalloc float[4], vs = stackalloc float[4];
        Spans(slices.Width, slices.Corner, rect.X, rect.Width, uvMin.X, uvMax.X, xs, us);
        Spans(slices.Height, slices.Corner, rect.Y, rect.Height, uvMin.Y, uvMax.Y, ys, vs);
        var side = (float)slices.Side;
        for (var row = 0; row < 3; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                var middleU = column == 1;
                var middleV = row == 1;
                var u0 = (middleU ? slices.Corner + 1 : us[column]) / side;
                var u1 = (middleU ? slices.Corner + 1 : us[column + 1]) / side;
                var v0 = (middleV ? slices.Corner + 1 : vs[row]) / side;
                var v1 = (middleV ? slices.Corner + 1 : vs[row + 1]) / side;
                AddQuad(
                    texture,
                    new Vertex(new Vector2(xs[column], ys[row]), color, new Vector2(u0, v0)),
                    new Vertex(new Vector2(xs[column + 1], ys[row]), color, new Vector2(u1, v0)),
                    new Vertex(new Vector2(xs[column + 1], ys[row + 1]), color, new Vector2(u1, v1)),
                    new Vertex(new Vector2(xs[column], ys[row + 1]), color, new Vector2(u0, v1)),
                    clip);
            }
        }
    }

    // Along one axis: the window positions of the edges of the three spans (corner, middle, corner)
    // of the part shown, and the texel of the small texture at each (the middle ones unused).
    private static void Spans(int length, int corner, float start, float size, float from, float to, Span<float> at, Span<float> texel)
    {
        float first = from * length, last = to * length;
        var scale = last > first ? size / (last - first) : 0;
        ReadOnlySpan<float> edges = [0, corner, length - corner, length];
        for (var i = 0; i < 4; i++)
        {
            var t = Math.Clamp(edges[i], first, last);
            at[i] = start + ((t - first) * scale);
            texel[i] = i < 2 ? Math.Min(t, corner) : t - (length - corner) + corner + 2;
        }
    }

    private void Extend(Texture texture, int indexStart, int count, PixelRect? clip)
    {
        if (batches.Count > 0)
        {
            var last = batches[^1];
            if (last.Texture == texture && last.Clip == clip && last.IndexStart + last.IndexCount == indexStart)
            {
                batches[^1] = last with { IndexCount = last.IndexCount + count };
                return;
            }
        }

        batches.Add(new DrawBatch(texture, indexStart, count, clip));
    }
}
