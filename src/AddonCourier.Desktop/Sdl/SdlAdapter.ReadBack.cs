using AddonCourier.Desktop.Rendering;
using SDL;
using static SDL.SDL3;

namespace AddonCourier.Desktop.Sdl;

/// <summary>Reading back what was drawn, in bands of rows in RGBA order.</summary>
internal sealed unsafe partial class SdlAdapter
{
    // About 60 rows of a 540-pixel-wide window read back at a time.
    private const int ReadBackBandBytes = 128 * 1024;

    /// <summary>Reads what has been drawn since the last present as RGBA rows from the top, or null.</summary>
    public (int Width, int Height, byte[] Pixels)? ReadPixels()
    {
        (int Width, int Height, byte[] Pixels)? frame = null;
        var read = ReadPixels((width, height, top, rows, rgba, stride) =>
        {
            frame ??= (width, height, new byte[width * height * 4]);
            for (var row = 0; row < rows; row++)
            {
                rgba.Slice(row * stride, width * 4).CopyTo(frame.Value.Pixels.AsSpan((top + row) * width * 4));
            }
        });
        return read ? frame : null;
    }

    /// <summary>
    /// Reads what has been drawn since the last present and hands it to <paramref name="reader"/>
    /// as bands of RGBA rows from the top, where SDL holds them; false when nothing could be read.
    /// </summary>
    public bool ReadPixels(PixelBandReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        SDL_SetRenderClipRect(renderer, null);
        int width, height;
        if (!SDL_GetCurrentRenderOutputSize(renderer, &width, &height) || width <= 0 || height <= 0)
        {
            return false;
        }

        // Read back a band at a time: the whole frame at once costs a frame's size several times
        // over for a moment (the driver's copy, SDL's surface and its conversion).
        var bandRows = Math.Clamp(ReadBackBandBytes / (width * 4), 1, height);
        for (var top = 0; top < height; top += bandRows)
        {
            var rows = Math.Min(bandRows, height - top);
            var rect = new SDL_Rect { x = 0, y = top, w = width, h = rows };
            var surface = SDL_RenderReadPixels(renderer, &rect);
            if (surface == null)
            {
                return false;
            }

            try
            {
                if (surface->w != width || surface->h != rows || !HandBand(surface, height, top, reader))
                {
                    return false;
                }
            }
            finally
            {
                SDL_DestroySurface(surface);
            }
        }

        return true;
    }

    // A band's pixels are four bytes each in another order: they are put in RGBA order where they
    // lie, rather than in a second copy.
    private static bool HandBand(SDL_Surface* surface, int height, int top, PixelBandReader reader)
    {
        if (surface->format == SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888
            || (SDL_BYTESPERPIXEL(surface->format) == 4
                && SDL_ConvertPixels(surface->w, surface->h, surface->format, surface->pixels, surface->pitch, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888, surface->pixels, surface->pitch)))
        {
            HandRows(surface, height, top, reader);
            return true;
        }

        var rgba = SDL_ConvertSurface(surface, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888);
        if (rgba == null)
        {
            return false;
        }

        try
        {
            HandRows(rgba, height, top, reader);
            return true;
        }
        finally
        {
            SDL_DestroySurface(rgba);
        }
    }

    private static void HandRows(SDL_Surface* rgba, int height, int top, PixelBandReader reader) =>
        reader(rgba->w, height, top, rgba->h, new ReadOnlySpan<byte>((void*)rgba->pixels, ((rgba->h - 1) * rgba->pitch) + (rgba->w * 4)), rgba->pitch);
}
