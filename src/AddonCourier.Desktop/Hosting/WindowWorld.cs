using AddonCourier.Desktop.Devices;
using AddonCourier.Desktop.Diagnostics;
using AddonCourier.Desktop.Rendering;
using AddonCourier.Engine.Core;
using AddonCourier.Engine.Devices;
using AddonCourier.Engine.Input;
using AddonCourier.Engine.Logging;
using AddonCourier.Engine.Rendering;
using AddonCourier.Engine.Timing;

namespace AddonCourier.Desktop.Hosting;

/// <summary>
/// What a window host runs, made before its window opens: the world on the host's frame clock with
/// the host's own services (draw list, input queue, screen metrics), the run's diagnostics and, once
/// it is read, the font. The screens are built on it while SDL opens the window; the
/// <see cref="WindowHost"/> then takes it whole.
/// </summary>
public sealed class WindowWorld
{
    private readonly CaptureOnceOpen capture = new();

    internal WindowWorld(HostOptions options, Logger log)
    {
        Options = options;
        FrameClock.Now = RealClock.Now;
        World = new World(FrameClock, log) { TimeRunsFromCreation = true };

        // Until the window is open, the screen is the one asked for at 96 dots per inch.
        Metrics = new WindowScreenMetrics(options.Dpi, options.SafeArea);
        Metrics.Update(options.Width, options.Height, 1, null);
        Diagnostics = new HostDiagnostics(World, options, capture);
        World.SetService(DrawList);
        World.SetService(Input);
        World.SetService<IScreenMetrics>(Metrics);
    }

    public HostOptions Options { get; }

    public World World { get; }

    public HostDiagnostics Diagnostics { get; }

    /// <summary>The font in use, or null while none is read (or none was found, and boxes stand in for letters).</summary>
    public TrueTypeGlyphProvider? Font { get; private set; }

    /// <summary>Why no font was found, in words for the user of this system; empty when one was.</summary>
    public string FontProblem { get; private set; } = string.Empty;

    internal RealClock RealClock { get; } = new();

    /// <summary>The time the world reads for the frame being run: its beat, or the wall clock when it starts a new one.</summary>
    internal FrameTimes FrameClock { get; } = new();

    internal WindowScreenMetrics Metrics { get; }

    internal DrawList DrawList { get; } = new();

    internal InputQueue Input { get; } = new();

    internal void UseFont(TrueTypeGlyphProvider font)
    {
        Font = font;
        World.SetService<IGlyphProvider>(font);
    }

    internal void NoFont(string problem) => FontProblem = problem;

    /// <summary>Screenshots come from <paramref name="window"/> from now on.</summary>
    internal void CaptureFrom(IFrameCapture window) => capture.Window = window;

    internal sealed class FrameTimes : IClock
    {
        public double Now { get; set; }
    }

    // The diagnostics are made with the world, the window that draws the frames later.
    private sealed class CaptureOnceOpen : IFrameCapture
    {
        public IFrameCapture? Window { get; set; }

        public string LastError => Window?.LastError ?? "The window is not open.";

        public (int Width, int Height, byte[] Pixels)? Capture() => Window?.Capture();

        public bool Capture(PixelBandReader reader) => Window?.Capture(reader) ?? false;
    }
}
