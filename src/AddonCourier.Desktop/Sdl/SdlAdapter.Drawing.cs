using AddonCourier.Engine.Rendering;
using SDL;
using static SDL.SDL3;

namespace AddonCourier.Desktop.Sdl;

/// <summary>Drawing: clearing, triangles with a clip, presenting.</summary>
internal sealed unsafe partial class SdlAdapter
{
    public void Clear(Color color)
    {
        SDL_SetRenderClipRect(renderer, null);
        SDL_SetRenderDrawColorFloat(renderer, color.R, color.G, color.B, color.A);
        SDL_RenderClear(renderer);
    }

    /// <summary>Draws triangles; <paramref name="clip"/> null draws everywhere.</summary>
    public bool DrawTriangles(nint texture, ReadOnlySpan<Vertex> vertices, ReadOnlySpan<int> indices, PixelRect? clip)
    {
        if (clip is { } c)
        {
            var x = (int)MathF.Floor(c.X);
            var y = (int)MathF.Floor(c.Y);
            var rect = new SDL_Rect { x = x, y = y, w = Math.Max(0, (int)MathF.Ceiling(c.Right) - x), h = Math.Max(0, (int)MathF.Ceiling(c.Bottom) - y) };
            SDL_SetRenderClipRect(renderer, &rect);
        }
        else
        {
            SDL_SetRenderClipRect(renderer, null);
        }

        // Vertex has the same layout as SDL_Vertex (checked when the window opens), so no copy.
        fixed (Vertex* v = vertices)
        fixed (int* i = indices)
        {
            return SDL_RenderGeometry(renderer, (SDL_Texture*)texture, (SDL_Vertex*)v, vertices.Length, i, indices.Length);
        }
    }

    public void Present() => SDL_RenderPresent(renderer);

    /// <summary>Hands what was drawn so far to the driver without showing it.</summary>
    public void Flush() => SDL_FlushRenderer(renderer);
}
