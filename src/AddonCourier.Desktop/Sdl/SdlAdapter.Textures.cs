using AddonCourier.Engine.Rendering;
using SDL;
using static SDL.SDL3;

namespace AddonCourier.Desktop.Sdl;

/// <summary>Textures: RGBA and coverage textures, their pixels, and the coverage palette they share.</summary>
internal sealed unsafe partial class SdlAdapter
{
    /// <summary>Creates a texture for RGBA pixels (bytes R, G, B, A in memory), blended and linearly scaled.</summary>
    public nint CreateTexture(int width, int height)
    {
        var texture = SDL_CreateTexture(renderer, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888, SDL_TextureAccess.SDL_TEXTUREACCESS_STATIC, width, height);
        if (texture == null)
        {
            return 0;
        }

        SDL_SetTextureBlendMode(texture, SDL_BlendMode.SDL_BLENDMODE_BLEND);
        SDL_SetTextureScaleMode(texture, SDL_ScaleMode.SDL_SCALEMODE_LINEAR);
        return (nint)texture;
    }

    /// <summary>
    /// Creates a texture of coverage, one byte a pixel, drawn as white with that byte as its alpha:
    /// an 8-bit indexed texture over a palette that runs from clear to opaque white, blended and
    /// linearly scaled like the others (along that palette, scaling the colours is scaling the bytes).
    /// </summary>
    public nint CreateCoverageTexture(int width, int height)
    {
        var texture = SDL_CreateTexture(renderer, SDL_PixelFormat.SDL_PIXELFORMAT_INDEX8, SDL_TextureAccess.SDL_TEXTUREACCESS_STATIC, width, height);
        if (texture == null)
        {
            return 0;
        }

        if (!SDL_SetTexturePalette(texture, CoveragePalette()))
        {
            SDL_DestroyTexture(texture);
            return 0;
        }

        SDL_SetTextureBlendMode(texture, SDL_BlendMode.SDL_BLENDMODE_BLEND);
        SDL_SetTextureScaleMode(texture, SDL_ScaleMode.SDL_SCALEMODE_LINEAR);
        return (nint)texture;
    }

    /// <summary>Replaces all the pixels of <paramref name="texture"/>, rows of <paramref name="rowBytes"/> bytes one after another.</summary>
    public void UpdateTexture(nint texture, int rowBytes, ReadOnlySpan<byte> pixels)
    {
        fixed (byte* p = pixels)
        {
            SDL_UpdateTexture((SDL_Texture*)texture, null, (nint)p, rowBytes);
        }
    }

    /// <summary>Replaces the pixels of <paramref name="area"/> with <paramref name="pixels"/>, rows of <paramref name="rowBytes"/> bytes one after another.</summary>
    public void UpdateTexture(nint texture, TextureArea area, int rowBytes, ReadOnlySpan<byte> pixels)
    {
        var rect = new SDL_Rect { x = area.X, y = area.Y, w = area.Width, h = area.Height };
        fixed (byte* p = pixels)
        {
            SDL_UpdateTexture((SDL_Texture*)texture, &rect, (nint)p, rowBytes);
        }
    }

    // Made once and shared by every coverage texture; SDL keeps a reference for each.
    private SDL_Palette* CoveragePalette()
    {
        if (coveragePalette == null)
        {
            coveragePalette = SDL_CreatePalette(256);
            Span<SDL_Color> colors = stackalloc SDL_Color[256];
            for (var i = 0; i < colors.Length; i++)
            {
                colors[i] = new SDL_Color { r = 255, g = 255, b = 255, a = (byte)i };
            }

            fixed (SDL_Color* c = colors)
            {
                SDL_SetPaletteColors(coveragePalette, c, 0, colors.Length);
            }
        }

        return coveragePalette;
    }

    public void DestroyTexture(nint texture) => SDL_DestroyTexture((SDL_Texture*)texture);
}
