using AddonCourier.Engine.Rendering;

namespace AddonCourier.Engine.Ui;

/// <summary>
/// The fade of text at the edges of the viewport that clips it: within one line of an edge beyond
/// which the text goes on, letters grow transparent towards the edge, so that the cut line reads as
/// "there is more" rather than as letters sliced through.
/// </summary>
internal static class EdgeFade
{
    // About one line of text, spacing included.
    private const float LinesHigh = 1.3f;

    /// <summary>The height of the fade for text drawn at <paramref name="pixelSize"/>; 0 when it is off or nothing clips the text.</summary>
    public static float Height(bool on, PixelRect? clip, float pixelSize) => on && clip is not null ? pixelSize * LinesHigh : 0;

    /// <summary>The alpha factor for a point at window height <paramref name="y"/>.</summary>
    /// <param name="clip">The viewport's rectangle in window pixels.</param>
    /// <param name="text">The whole text's rectangle in window pixels.</param>
    /// <param name="fade">The height of the fade in pixels (about one line).</param>
    /// <param name="y">The height of the point, in window pixels.</param>
    public static float Factor(PixelRect clip, PixelRect text, float fade, float y)
    {
        if (fade <= 0)
        {
            return 1;
        }

        var factor = 1f;
        if (text.Bottom > clip.Bottom + 1)
        {
            factor = Math.Min(factor, Math.Clamp((clip.Bottom - y) / fade, 0, 1));
        }

        if (text.Y < clip.Y - 1)
        {
            factor = Math.Min(factor, Math.Clamp((y - clip.Y) / fade, 0, 1));
        }

        return factor;
    }
}
