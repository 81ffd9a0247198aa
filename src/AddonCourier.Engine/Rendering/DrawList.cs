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

    /// <summary>Adds an axis-aligned quad.</summary>
    public void AddQuad(Texture texture, PixelRect rect, Vector2 uvMin, Vector2 uvMax, Color color, PixelRect? clip = null) =>
        AddQuad(
            texture,
            new Vertex(new Vector2(rect.X, rect.Y), color, uvMin),
            new Vertex(new Vector2(rect.Right, rect.Y), color, new Vector2(uvMax.X, uvMin.Y)),
            new Vertex(new Vector2(rect.Right, rect.Bottom), color, uvMax),
            new Vertex(new Vector2(rect.X, rect.Bottom), color, new Vector2(uvMin.X, uvMax.Y)),
            clip);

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
