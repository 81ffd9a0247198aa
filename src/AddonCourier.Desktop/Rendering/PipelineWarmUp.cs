using System.Numerics;
using AddonCourier.Desktop.Sdl;
using AddonCourier.Engine.Rendering;

namespace AddonCourier.Desktop.Rendering;

/// <summary>
/// Draws each kind of texture the renderer makes once, unseen, in the loop's spare moments before
/// the user can do anything. A graphics driver makes a pipeline the first time it draws a kind,
/// and Mesa's software renderer (what a virtual display has) compiles one for pictures and for
/// coverage, each again when a side's length is or is not a power of two: about 75 ms each when its
/// shader cache does not hold them yet, a millisecond or two when it does. Made here, that pause
/// falls in the loading screen and not in the frame after the user's first press.
/// </summary>
internal sealed class PipelineWarmUp
{
    // A kind is drawn only in a wait at least this long; made from the driver's cache it takes less.
    private const double Slack = 0.004;

    // Coverage or picture, and sides that are a power of two (1) or not (3).
    private static readonly (bool Coverage, int Width, int Height)[] kinds =
    [
        (false, 1, 1), (false, 3, 1), (false, 1, 3), (false, 3, 3),
        (true, 1, 1), (true, 3, 1), (true, 1, 3), (true, 3, 3),
    ];

    // A triangle over the top-left pixel that blending leaves as it was: its alpha is 0.
    private static readonly Vertex[] unseen =
    [
        new(new Vector2(0, 0), new Color(0, 0, 0, 0), new Vector2(0, 0)),
        new(new Vector2(2, 0), new Color(0, 0, 0, 0), new Vector2(1, 0)),
        new(new Vector2(0, 2), new Color(0, 0, 0, 0), new Vector2(0, 1)),
    ];

    private static readonly int[] triangle = [0, 1, 2];

    // Opaque white for the largest kind, as coverage or as pictures: only the triangle's alpha hides it.
    private static readonly byte[] white = Enumerable.Repeat((byte)255, 3 * 3 * 4).ToArray();

    private readonly SdlAdapter adapter;
    private int next;

    public PipelineWarmUp(SdlAdapter adapter) => this.adapter = adapter;

    public bool IsDone => next >= kinds.Length;

    /// <summary>
    /// Draws the next kind in a wait of <paramref name="waitSeconds"/> (negative: without limit)
    /// when there is one left and the wait has room for it; true when it did, and the wait is used up.
    /// </summary>
    public bool StepIn(double waitSeconds)
    {
        if (IsDone || (waitSeconds >= 0 && waitSeconds < Slack))
        {
            return false;
        }

        var (coverage, width, height) = kinds[next++];
        var texture = coverage ? adapter.CreateCoverageTexture(width, height) : adapter.CreateTexture(width, height);
        if (texture == 0)
        {
            return true;
        }

        var rowBytes = width * (coverage ? 1 : 4);
        adapter.UpdateTexture(texture, rowBytes, white.AsSpan(0, rowBytes * height));

        // Into the back buffer, which the next frame clears before it is shown; the driver makes
        // the pipeline when the drawing is handed to it.
        adapter.DrawTriangles(texture, unseen, triangle, null);
        adapter.Flush();
        adapter.DestroyTexture(texture);
        return true;
    }
}
