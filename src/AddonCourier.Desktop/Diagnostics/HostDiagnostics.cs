using AddonCourier.Desktop.Hosting;
using AddonCourier.Desktop.Rendering;
using AddonCourier.Engine.Core;
using AddonCourier.Engine.Rendering;
using AddonCourier.Engine.Timing;

namespace AddonCourier.Desktop.Diagnostics;

/// <summary>
/// What the window host reports about its run, apart from running it: "first frame after N ms",
/// start-up milestones and frame statistics on standard error, the UI dump file, and the screenshot
/// at exit, each as <see cref="HostOptions"/> asks. The host calls it around each frame; it needs no
/// window (the screenshot comes through a capture function), so tests drive it with a headless world.
/// </summary>
public sealed class HostDiagnostics
{
    private readonly World world;
    private readonly HostOptions options;
    private readonly IFrameCapture capture;
    private readonly TextWriter report;
    private readonly IClock sinceProcessStart;
    private readonly Func<double> cpuNow;
    private readonly List<(string Name, Func<bool> Reached)> milestones = [];
    private Func<string>? uiDumpProducer;
    private UiDumpFile? uiDump;
    private double frameWorldTime;
    private double cpuAtStart;
    private double cpuAtDraw;

    /// <param name="world">The world whose frames are reported.</param>
    /// <param name="options">Which reports are on.</param>
    /// <param name="capture">Reads the last frame back for the screenshot.</param>
    /// <param name="report">Where the printed reports go (standard error when null).</param>
    /// <param name="sinceProcessStart">The clock of the printed start-up times (the process's age when null).</param>
    /// <param name="cpuNow">The main thread's CPU seconds (the thread's CPU clock when null).</param>
    public HostDiagnostics(
        World world,
        HostOptions options,
        IFrameCapture capture,
        TextWriter? report = null,
        IClock? sinceProcessStart = null,
        Func<double>? cpuNow = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(capture);
        this.world = world;
        this.options = options;
        this.capture = capture;
        this.report = report ?? Console.Error;
        this.sinceProcessStart = sinceProcessStart ?? ProcessClock.Instance;
        this.cpuNow = cpuNow ?? (() => ThreadCpuClock.Now);
    }

    /// <summary>Makes the UI dump written to <see cref="HostOptions.UiDumpPath"/> whenever the UI changes.</summary>
    public Func<string>? UiDumpProducer
    {
        get => uiDumpProducer;
        set
        {
            uiDumpProducer = value;
            uiDump = options.UiDumpPath is { } path && value is not null ? new UiDumpFile(path, world, value) : null;
        }
    }

    /// <summary>The UI dump file, while one is kept.</summary>
    public UiDumpFile? UiDump => uiDump;

    /// <summary>The frames' CPU times, kept while <see cref="HostOptions.PrintFrameStats"/> is on.</summary>
    public FrameStats FrameStats { get; } = new();

    /// <summary>Milliseconds from the start of the process to the first frame shown, once there was one.</summary>
    public double? FirstFrameMilliseconds { get; private set; }

    /// <summary>
    /// With <see cref="HostOptions.PrintMilestones"/>, prints "NAME after N ms" (from the start of
    /// the process) after the first frame at whose end <paramref name="reached"/> is true.
    /// </summary>
    public void AddMilestone(string name, Func<bool> reached)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(reached);
        milestones.Add((name, reached));
    }

    /// <summary>Called by the host just before the world runs a frame.</summary>
    public void FrameStarting()
    {
        frameWorldTime = world.Time;
        cpuAtStart = options.PrintFrameStats ? cpuNow() : 0;
    }

    /// <summary>Called by the host between the world's frame and the draw (or the decision not to draw).</summary>
    public void DrawStarting() => cpuAtDraw = options.PrintFrameStats ? cpuNow() : 0;

    /// <summary>Called by the host at the end of frame number <paramref name="frame"/> (from 1).</summary>
    /// <param name="frame">The frame's number.</param>
    /// <param name="drew">Whether the frame was drawn and shown.</param>
    /// <param name="afterInput">Whether the user had pressed, scrolled or typed by then.</param>
    /// <param name="list">The draw list the frame made.</param>
    public void FrameEnded(long frame, bool drew, bool afterInput, DrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (options.PrintFrameStats)
        {
            var cpuAtEnd = cpuNow();
            FrameStats.Add(new FrameStats.Sample(frame, frameWorldTime, (cpuAtEnd - cpuAtStart) * 1000, (cpuAtEnd - cpuAtDraw) * 1000, drew, afterInput));
        }

        if (drew && FirstFrameMilliseconds is null)
        {
            FirstFrameMilliseconds = sinceProcessStart.Now * 1000;
            if (options.PrintFirstFrame)
            {
                report.WriteLine($"first frame after {FirstFrameMilliseconds.Value:F0} ms");
            }
        }

        CheckMilestones();
        uiDump?.Update(list);
    }

    /// <summary>Called by the host once the loop has ended, while the window is still open.</summary>
    public void RunEnded()
    {
        if (options.ScreenshotPath is { } screenshot)
        {
            WriteScreenshot(screenshot);
        }

        if (options.PrintFrameStats)
        {
            report.Write(FrameStats.Summary(ThreadCpuClock.IsCpuTime));
            report.WriteLine();
        }
    }

    /// <summary>Writes the last frame as a PNG; false after an error line when it could not be read or written.</summary>
    public bool WriteScreenshot(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        PngFile.Rows? png = null;
        try
        {
            // Compressed band by band from where the pixels were read, so a screenshot never holds
            // the whole frame: neither here nor in SDL's read-back.
            var read = capture.Capture((width, height, top, rows, rgba, stride) =>
            {
                png ??= PngFile.Create(path, width, height);
                png.WriteRows(rgba, stride, rows);
            });
            if (!read || png is null)
            {
                world.Log.Error($"The screenshot could not be read: {capture.LastError}");
                return false;
            }

            png.Finish();
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            world.Log.Error($"The screenshot \"{path}\" could not be written: {ex.Message}");
            return false;
        }
        finally
        {
            png?.Dispose();
        }
    }

    private void CheckMilestones()
    {
        if (!options.PrintMilestones || milestones.Count == 0)
        {
            return;
        }

        for (var i = milestones.Count - 1; i >= 0; i--)
        {
            if (milestones[i].Reached())
            {
                report.WriteLine($"{milestones[i].Name} after {sinceProcessStart.Now * 1000:F0} ms");
                milestones.RemoveAt(i);
            }
        }
    }
}
