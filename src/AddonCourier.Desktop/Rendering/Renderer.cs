using System.Runtime.InteropServices;
using AddonCourier.Desktop.Sdl;
using AddonCourier.Engine.Rendering;

namespace AddonCourier.Desktop.Rendering;

/// <summary>
/// Draws a <see cref="DrawList"/> batch by batch. Textures go to the renderer on first use and again
/// when their version changes; those not drawn for a while are released.
/// </summary>
internal sealed class Renderer : IDisposable
{
    private const int UnusedFramesBeforeRelease = 600;

    private readonly SdlAdapter adapter;
    private readonly Dictionary<int, Uploaded> textures = [];
    private readonly List<int> releasing = [];
    private long drawCount;

    public Renderer(SdlAdapter adapter)
    {
        this.adapter = adapter;
    }

    public int UploadedTextureCount => textures.Count;

    /// <summary>Draws the list into the back buffer; the caller presents or reads it.</summary>
    public void Draw(DrawList list)
    {
        drawCount++;
        adapter.Clear(list.ClearColor);
        var vertices = CollectionsMarshal.AsSpan(list.Vertices);
        var indices = CollectionsMarshal.AsSpan(list.Indices);
        foreach (var batch in list.Batches)
        {
            if (batch.IndexCount <= 0 || batch.IndexStart + batch.IndexCount > indices.Length)
            {
                continue;
            }

            var handle = Upload(batch.Texture);
            if (handle != 0)
            {
                adapter.DrawTriangles(handle, vertices, indices.Slice(batch.IndexStart, batch.IndexCount), batch.Clip);
            }
        }

        if (drawCount % 120 == 0)
        {
            ReleaseUnused();
        }
    }

    private nint Upload(Texture texture)
    {
        if (textures.TryGetValue(texture.Id, out var uploaded))
        {
            if (uploaded.Version != texture.Version)
            {
                adapter.UpdateTexture(uploaded.Handle, texture.Width, texture.Pixels);
            }

            textures[texture.Id] = uploaded with { Version = texture.Version, LastDrawn = drawCount };
            return uploaded.Handle;
        }

        var handle = adapter.CreateTexture(texture.Width, texture.Height);
        if (handle == 0)
        {
            return 0;
        }

        adapter.UpdateTexture(handle, texture.Width, texture.Pixels);
        textures[texture.Id] = new Uploaded(handle, texture.Version, drawCount);
        return handle;
    }

    private void ReleaseUnused()
    {
        releasing.Clear();
        foreach (var (id, uploaded) in textures)
        {
            if (drawCount - uploaded.LastDrawn > UnusedFramesBeforeRelease)
            {
                releasing.Add(id);
            }
        }

        foreach (var id in releasing)
        {
            adapter.DestroyTexture(textures[id].Handle);
            textures.Remove(id);
        }
    }

    public void Dispose()
    {
        foreach (var uploaded in textures.Values)
        {
            adapter.DestroyTexture(uploaded.Handle);
        }

        textures.Clear();
    }

    private readonly record struct Uploaded(nint Handle, int Version, long LastDrawn);
}
