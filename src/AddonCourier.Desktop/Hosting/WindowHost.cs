using AddonCourier.Desktop.Devices;
using AddonCourier.Desktop.Diagnostics;
using AddonCourier.Desktop.Rendering;
using AddonCourier.Desktop.Sdl;
using AddonCourier.Engine.Core;
using AddonCourier.Engine.Devices;
using AddonCourier.Engine.Input;
using AddonCourier.Engine.Logging;
using AddonCourier.Engine.Rendering;
using AddonCourier.Engine.Timing;

namespace AddonCourier.Desktop.Hosting;

/// <summary>
/// Runs a world in an SDL window on the real clock. While anything moves or input arrives, frames
/// run at the display's rate; when nothing is due the host sleeps in the event queue until input,
/// a post to the main-thread queue, or the next timed wait. It redraws only when the draw list
/// changed or the window was exposed or resized.
/// </summary>
/// <remarks>
/// Frames on the display's beat take their time from the beat, as a phone's frames take it from
/// the display's refresh: each is one period after the one before, whatever the wake-up's jitter,
/// so tweens move by whole periods and a wait of a tenth of a second is six frames at 60 Hz, not
/// six or seven. A frame after a pause, or more than half a period late, starts a new beat at the
/// wall clock's time.
/// <para>
/// <see cref="Create(HostOptions, Logger?, Action{WindowWorld}?)"/> (the start-up in
/// <see cref="WindowStartup"/>) builds the screens on a <see cref="WindowWorld"/> while it opens
/// the window, and hands both to the host; <see cref="Run"/> then runs the loop on the same thread. What the run reports
/// (screenshot, UI dump, milestones, frame statistics) is <see cref="Diagnostics"/>'s job.
/// </para>
/// </remarks>
public sealed class WindowHost : IApplicationControl, IFrameCapture, IDisposable
{
    private const double FallbackRefreshRate = 60;

    // A frame this close to its beat runs now rather than sleeping a millisecond past it.
    private const double EarlyStart = 0.0005;

    // How long the exit waits for writes on other threads to clean up; the process ends within a second of a signal.
    private static readonly TimeSpan shutdownWait = TimeSpan.FromMilliseconds(700);

    private readonly WindowWorld prepared;
    private readonly Renderer renderer;
    private readonly PipelineWarmUp warmUp;
    private readonly Func<double, bool>? spareTimeWork;
    private readonly Action<WindowHost>? runEnding;
    private readonly double framePeriod;
    private volatile bool quitRequested;
    private bool exposed = true;
    private bool inputArrived;
    private bool userActed;
    private double lastFrameAt;
    private double nextFrameAt;
    private int drawnVersion = int.MinValue;
    private bool idle;
    private bool disposed;

    /// <summary>Takes the world and the window that <see cref="WindowStartup"/> made, and runs the one in the other.</summary>
    /// <param name="prepared">The world with its screens built, its diagnostics and its font.</param>
    /// <param name="window">The open window.</param>
    /// <param name="spareTimeWork">
    /// Work for a wait the loop has room for, once the first frame is shown: given the wait's length
    /// in seconds (negative: no limit), it returns true when it did something and the wait is over.
    /// The renderer's pipelines are made in the waits it leaves.
    /// </param>
    /// <param name="runEnding">Runs once the loop has ended, while the window is still open: what is kept at exit is kept there.</param>
    internal WindowHost(WindowWorld prepared, SdlAdapter window, Func<double, bool>? spareTimeWork = null, Action<WindowHost>? runEnding = null)
    {
        this.prepared = prepared;
        Adapter = window;
        this.spareTimeWork = spareTimeWork;
        this.runEnding = runEnding;
        World.SetService<IApplicationControl>(this);
        prepared.CaptureFrom(this);

        renderer = new Renderer(window);
        warmUp = new PipelineWarmUp(window);
        if (Options.EmulatesScreen)
        {
            window.SetPixelSize(Options.Width, Options.Height);
        }

        var metrics = prepared.Metrics;
        var before = (metrics.Width, metrics.Height, metrics.Dpi, metrics.SafeArea);
        RefreshMetrics();
        if (before != (metrics.Width, metrics.Height, metrics.Dpi, metrics.SafeArea))
        {
            World.TreeChanged();
        }

        var rate = window.RefreshRate;
        framePeriod = 1.0 / (rate is > 1 and < 1000 ? rate : FallbackRefreshRate);
        World.MainThread.Posted += window.Wake;
    }

    /// <summary>Opens the window and builds the screens; see <see cref="WindowStartup.Open"/>.</summary>
    public static WindowHost? Create(HostOptions options, Logger? log = null, Action<WindowWorld>? build = null) =>
        WindowStartup.Open(options, log, build, out _);

    /// <summary>As <see cref="Create(HostOptions, Logger?, Action{WindowWorld}?)"/>; when no window can be had, <paramref name="failure"/> says why.</summary>
    public static WindowHost? Create(HostOptions options, Logger? log, Action<WindowWorld>? build, out string failure) =>
        WindowStartup.Open(options, log, build, out failure);

    public HostOptions Options => prepared.Options;

    public World World => prepared.World;

    public HostDiagnostics Diagnostics => prepared.Diagnostics;

    public IScreenMetrics Metrics => prepared.Metrics;

    /// <summary>The font in use, or null when none was found and boxes stand in for letters.</summary>
    public TrueTypeGlyphProvider? Font => prepared.Font;

    /// <summary>Why no font was found, in words for the user of this system; empty when one was.</summary>
    public string FontProblem => prepared.FontProblem;

    public long FramesRun { get; private set; }

    public long FramesDrawn { get; private set; }

    public bool IsQuitRequested => quitRequested;

    /// <summary>True while the loop sleeps with nothing due: only input or a post wakes it.</summary>
    public bool IsIdle
    {
        get => Volatile.Read(ref idle);
        private set => Volatile.Write(ref idle, value);
    }

    public string RendererName => Adapter.RendererName;

    string IFrameCapture.LastError => SdlAdapter.LastError;

    /// <summary>The open window.</summary>
    internal SdlAdapter Adapter { get; }

    private DrawList CurrentDrawList => World.GetService<DrawList>() ?? prepared.DrawList;

    /// <summary>Seconds between frames on the display's beat.</summary>
    internal double FramePeriod => framePeriod;

    private double WorldTimeNow => World.Time + (prepared.RealClock.Now - lastFrameAt);

    /// <summary>Ends the run after the current frame; closing the window and SIGTERM or SIGINT come here too.</summary>
    public void Quit()
    {
        quitRequested = true;

        // At once, from the signal's thread too: a long copy on the main thread stops and cleans up.
        World.Shutdown.Request();
        Adapter.Wake();
    }

    /// <summary>Runs frames until quit (or until <see cref="HostOptions.Frames"/> have run); returns the exit code.</summary>
    public int Run()
    {
        var adapter = Adapter;
        var framesLeft = Options.Frames;
        lastFrameAt = nextFrameAt = prepared.RealClock.Now;
        using (new QuitSignals(Quit))
        {
            while (!quitRequested)
            {
                while (adapter.WaitEvent(0, out var polled))
                {
                    Handle(polled);
                }

                if (quitRequested)
                {
                    break;
                }

                // Unless frames run back to back: idle until input or the next timed wait, or pace to the display's rate.
                var idle = framesLeft is null && !NeedsFrame();
                var wait = idle ? IdleSeconds() : nextFrameAt - prepared.RealClock.Now;
                if (idle || (framesLeft is null && wait > EarlyStart))
                {
                    // The renderer's pipelines are made in what the host's own work leaves.
                    if (FramesDrawn > 0 && (spareTimeWork?.Invoke(wait) == true || warmUp.StepIn(wait)))
                    {
                        continue;
                    }

                    var ms = !idle ? Math.Max(1, (int)(wait * 1000)) : wait < 0 ? -1 : (int)Math.Min(int.MaxValue, Math.Ceiling(wait * 1000));
                    IsIdle = ms < 0;
                    var woken = adapter.WaitEvent(ms, out var waited);
                    IsIdle = false;
                    if (woken)
                    {
                        Handle(waited);
                    }

                    continue;
                }

                RunOneFrame();
                if (framesLeft is not null && --framesLeft <= 0)
                {
                    break;
                }
            }
        }

        // Writes still going on other threads remove their partial files before the process exits.
        World.Shutdown.Request();
        World.Shutdown.WaitForTracked(shutdownWait);
        runEnding?.Invoke(this);
        Diagnostics.RunEnded();
        return 0;
    }

    /// <summary>Draws the current draw list again and reads it back: width, height and RGBA rows from the top.</summary>
    public (int Width, int Height, byte[] Pixels)? Capture()
    {
        renderer.Draw(CurrentDrawList);
        var pixels = Adapter.ReadPixels();
        Adapter.Present();
        return pixels;
    }

    /// <summary>Draws the current draw list again and hands what it reads back to <paramref name="reader"/> a band at a time, where SDL holds it.</summary>
    public bool Capture(PixelBandReader reader)
    {
        renderer.Draw(CurrentDrawList);
        var read = Adapter.ReadPixels(reader);
        Adapter.Present();
        return read;
    }

    private bool NeedsFrame() => FramesRun == 0 || inputArrived || exposed || World.NextDueTime() <= WorldTimeNow + 0.0005;

    // Seconds until the next timed wait is due; negative when nothing is.
    private double IdleSeconds() => World.NextDueTime() is { } due ? Math.Max(0, due - WorldTimeNow) : -1;

    private void Handle(HostEvent e)
    {
        var (input, acted) = InputFeed.Feed(World.GetService<InputQueue>() ?? prepared.Input, e);
        inputArrived |= input;
        userActed |= acted;
        switch (e.Kind)
        {
            case HostEventKind.Quit:
                Quit();
                break;
            case HostEventKind.Exposed:
                exposed = true;
                break;
            case HostEventKind.Resized:
                RefreshMetrics();
                World.TreeChanged();
                exposed = true;
                break;
        }
    }

    private void RefreshMetrics()
    {
        var (width, height) = Adapter.PixelSize;
        prepared.Metrics.Update(width, height, Adapter.DisplayScale, Adapter.SafeAreaTopLeft);
    }

    private void RunOneFrame()
    {
        var now = prepared.RealClock.Now;
        var late = now - nextFrameAt;
        lastFrameAt = late >= -EarlyStart && late < framePeriod / 2 ? nextFrameAt : now;
        nextFrameAt = lastFrameAt + framePeriod;
        prepared.FrameClock.Now = lastFrameAt;
        inputArrived = false;
        Diagnostics.FrameStarting();
        World.RunFrame();
        FramesRun++;
        var list = CurrentDrawList;
        var drew = list.Version != drawnVersion || exposed || FramesDrawn == 0;
        Diagnostics.DrawStarting();
        if (drew)
        {
            renderer.Draw(list);
            Adapter.Present();
            drawnVersion = list.Version;
            exposed = false;
            FramesDrawn++;
        }

        Diagnostics.FrameEnded(FramesRun, drew, userActed, list);
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        World.MainThread.Posted -= Adapter.Wake;
        renderer.Dispose();
        Adapter.Dispose();
        Font?.Dispose();
    }
}
