using AddonCourier.Engine.Rendering;

namespace AddonCourier.Engine.Ui.Text;

/// <summary>
/// The mesh a text graphic hands to its population step: quads of four vertices each (top-left,
/// top-right, bottom-right, bottom-left), each quad with its texture. The vertices are those of the
/// draw list, placed in the graphic's own rectangle (canvas units, y up, from its pivot); the default
/// vertex is the all-zero one: at the origin, fully transparent. Vertices can be read and
/// overwritten by index; quad k owns vertices 4k to 4k + 3.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vertex> vertices = [];
    private readonly List<Texture?> textures = [];

    /// <summary>The number of vertices now in the mesh.</summary>
    public int CurrentVertCount => vertices.Count;

    public int QuadCount => textures.Count;

    /// <summary>How many vertices the mesh has room for.</summary>
    internal int VertexCapacity => vertices.Capacity;

    public void Clear()
    {
        vertices.Clear();
        textures.Clear();
    }

    /// <summary>
    /// Makes room for <paramref name="quads"/> more quads at once, rather than by doubling as they come;
    /// a mesh started afresh with room for more than twice what it is to hold gives the rest back.
    /// </summary>
    public void Reserve(int quads)
    {
        var wanted = vertices.Count + (4 * Math.Max(0, quads));
        if (vertices.Capacity < wanted || (vertices.Count == 0 && vertices.Capacity > (2 * wanted) + 256))
        {
            vertices.Capacity = wanted;
            textures.Capacity = Math.Max(textures.Count, wanted / 4);
        }
    }

    /// <summary>Adds a quad; <paramref name="texture"/> null means it is never drawn.</summary>
    public void AddQuad(Vertex topLeft, Vertex topRight, Vertex bottomRight, Vertex bottomLeft, Texture? texture)
    {
        vertices.Add(topLeft);
        vertices.Add(topRight);
        vertices.Add(bottomRight);
        vertices.Add(bottomLeft);
        textures.Add(texture);
    }

    /// <summary>Reads the vertex at <paramref name="index"/> into <paramref name="vertex"/>.</summary>
    public void PopulateUIVertex(ref Vertex vertex, int index) => vertex = vertices[index];

    /// <summary>Overwrites the whole vertex at <paramref name="index"/>.</summary>
    public void SetUIVertex(Vertex vertex, int index) => vertices[index] = vertex;

    /// <summary>The vertex at <paramref name="index"/>.</summary>
    public Vertex GetVertex(int index) => vertices[index];

    /// <summary>The texture of quad <paramref name="quad"/> (vertices 4 x quad onward).</summary>
    public Texture? GetTexture(int quad) => textures[quad];
}
