using System.Diagnostics;
using AddonCourier.Engine.Core;
using AddonCourier.Engine.Logging;
using AddonCourier.Engine.Rendering;
using AddonCourier.Engine.Timing;

namespace AddonCourier.Engine.Hosting;

/// <summary>
/// Runs a world without a window on a manual clock that moves a fixed step per frame, so tests can
/// check values at exact moments. Log lines go to <see cref="LogSink"/>. Pictures load through a
/// <see cref="HeadlessTextureLoader"/>, which reads only their size.
/// </summary>
public sealed class HeadlessHost
{
    public const double DefaultFrameStep = 1.0 / 60;

    public HeadlessHost(double frameStep = DefaultFrameStep, bool echoLog = false)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frameStep);
        FrameStep = frameStep;
        LogSink = new MemoryLogSink();
        var log = echoLog ? new Logger(LogSink, new ConsoleLogSink()) : new Logger(LogSink);
        World = new World(Clock, log);
        World.SetService<ITextureLoader>(new HeadlessTextureLoader());
    }

    public ManualClock Clock { get; } = new();

    public World World { get; }

    public MemoryLogSink LogSink { get; }

    /// <summary>Seconds the clock moves before each frame.</summary>
    public double FrameStep { get; set; }

    /// <summary>Moves the clock one step and runs one frame.</summary>
    public void Step()
    {
        Clock.Advance(FrameStep);
        World.RunFrame();
    }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void RunFrames(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Step();
        }
    }

    /// <summary>Runs frames until the world's time has moved on by <paramref name="seconds"/> (rounded to whole frames).</summary>
    public void Advance(double seconds)
    {
        var frames = (int)Math.Round(seconds / FrameStep, MidpointRounding.AwayFromZero);
        RunFrames(Math.Max(frames, 0));
    }

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds, for at most <paramref name="maxSeconds"/>
    /// of simulated time. Returns whether the condition came true.
    /// </summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds = 30)
    {
        ArgumentNullException.ThrowIfNull(condition);
        var limit = World.Time + maxSeconds;
        while (!condition())
        {
            if (World.Time >= limit - 1e-9)
            {
                return false;
            }

            Step();
        }

        return true;
    }

    /// <summary>
    /// Like <see cref="RunUntil"/>, but also lets real time pass between frames (for work on other
    /// threads, such as HTTP on loopback), up to <paramref name="maxRealSeconds"/>.
    /// </summary>
    public bool RunUntilReal(Func<bool> condition, double maxRealSeconds = 10)
    {
        ArgumentNullException.ThrowIfNull(condition);
        var elapsed = Stopwatch.StartNew();
        using var posted = new ManualResetEventSlim();
        void OnPosted() => posted.Set();
        World.MainThread.Posted += OnPosted;
        try
        {
            while (!condition())
            {
                if (elapsed.Elapsed.TotalSeconds > maxRealSeconds)
                {
                    return false;
                }

                Step();

                // A millisecond of real time for the other threads; a post from one of them ends it at once.
                posted.Wait(1);
                posted.Reset();
            }

            return true;
        }
        finally
        {
            World.MainThread.Posted -= OnPosted;
        }
    }
}
