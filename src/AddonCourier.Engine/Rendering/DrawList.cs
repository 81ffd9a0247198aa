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
    }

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
