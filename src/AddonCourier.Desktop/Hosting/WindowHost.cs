using System.Diagnostics;
using System.Runtime.InteropServices;
using AddonCourier.Desktop.Devices;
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
/// Create, build the screens into <see cref="World"/>, then <see cref="Run"/>, on one thread. A build
/// given to <see cref="Create"/> runs on another thread while the window opens, which shortens
/// start-up; the hand-over back is complete when Create returns.
/// </remarks>
public sealed class WindowHost : IApplicationControl, IDisposable
{
    private const double FallbackRefreshRate = 60;

    // Opening the audio device takes milliseconds; it is done in a wait at least this long.
    private const double AudioPrepareSlack = 0.008;

    // How long the exit waits for writes on other threads to clean up; the process ends within a second of a signal.
    private static readonly TimeSpan shutdownWait = TimeSpan.FromMilliseconds(700);

    private readonly RealClock clock;
    private readonly WindowScreenMetrics metrics;
    private readonly DrawList ownDrawList = new();
    private readonly InputQueue ownInput = new();
    private readonly List<(string Name, Func<bool> Reached)> milestones = [];
    private readonly FrameStats frameStats = new();
    private readonly SdlAudioPlayer audio;
    private SdlAdapter? adapter;
    private Renderer? renderer;
    private double framePeriod = 1.0 / FallbackRefreshRate;
    private volatile bool quitRequested;
    private bool exposed = true;
    private bool inputArrived;
    private bool userActed;
    private double lastFrameAt;
    private double nextFrameAt;
    private int drawnVersion = int.MinValue;
    private int dumpedChangeVersion = int.MinValue;
    private int dumpedDrawVersion = int.MinValue;
    private string? lastDump;
    private bool disposed;

    private WindowHost(HostOptions options, Logger log)
    {
        Options = options;
        clock = new RealClock();
        World = new World(clock, log);
        // Until the window is open, the screen is the one asked for at 96 dots per inch.
        metrics = new WindowScreenMetrics(options.Dpi, options.SafeArea);
        metrics.Update(options.Width, options.Height, 1, null);

        World.SetService(ownDrawList);
        World.SetService(ownInput);
        World.SetService<IScreenMetrics>(metrics);
        World.SetService<IGlyphProvider>(new BoxGlyphProvider());
        World.SetService<ITextureLoader>(new ImageLoader());
        audio = new SdlAudioPlayer(() => adapter, log);
        World.SetService<IAudioPlayer>(audio);
        World.SetService<IUrlLauncher>(new SystemUrlLauncher(log));
        World.SetService<IApplicationControl>(this);
    }

    private SdlAdapter Adapter => adapter ?? throw new InvalidOperationException("The window is not open.");

    public HostOptions Options { get; }

    public World World { get; }

    /// <summary>The font in use, or null when none was found and boxes stand in for letters.</summary>
    public TrueTypeGlyphProvider? Font { get; private set; }

    public IScreenMetrics Metrics => metrics;

    /// <summary>Makes the UI dump written to <see cref="HostOptions.UiDumpPath"/> whenever the UI changes.</summary>
    public Func<string>? UiDumpProducer { get; set; }

    public long FramesRun { get; private set; }

    public long FramesDrawn { get; private set; }

    /// <summary>Milliseconds from the start of the process to the first frame shown, once there was one.</summary>
    public double? FirstFrameMilliseconds { get; private set; }

    public bool IsQuitRequested => quitRequested;

    /// <summary>The frames' CPU times, kept while <see cref="HostOptions.PrintFrameStats"/> is on.</summary>
    public FrameStats FrameStats => frameStats;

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

    public string RendererName => Adapter.RendererName;

    /// <summary>
    /// Opens the window and registers the host's services with a new world: the draw list, the input
    /// queue, screen metrics, glyphs, the texture loader, audio, the URL launcher and quitting.
    /// Returns null after an error line when no window can be had.
    /// </summary>
    /// <param name="options">Window size, emulation, font and run options.</param>
    /// <param name="log">Where the host's lines go (standard output and error when null).</param>
    /// <param name="build">
    /// Builds the screens. It runs on another thread while the window opens, after the font is
    /// loaded and with <see cref="World"/> current there; sounds it plays are dropped. What it throws
    /// comes out of Create.
    /// </param>
    public static WindowHost? Create(HostOptions options, Logger? log = null, Action<WindowHost>? build = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        log ??= new Logger(new ConsoleLogSink());
        foreach (var error in options.Errors)
        {
            log.Error(error);
        }

        var host = new WindowHost(options, log);
        // The font is found and read, and the screens built, while SDL opens the window.
        var preparing = Task.Run(() =>
        {
            host.UseFont(LoadFont(options.FontPath));
            if (build is not null)
            {
                host.World.MakeCurrent();
                build(host);
            }
        });
        var iconReading = Task.Run(() => options.IconPath is { } iconPath ? ReadIcon(iconPath, log) : null);
        var opened = SdlAdapter.Open(options.Title, options.Width, options.Height, options.Hidden, out var openError);
        try
        {
            preparing.GetAwaiter().GetResult();
        }
        catch
        {
            opened?.Dispose();
            host.Dispose();
            throw;
        }
        finally
        {
            host.World.MakeCurrent();
        }

        if (opened is null)
        {
            log.Error(openError);
            host.Dispose();
            return null;
        }

        host.Attach(opened);
        if (iconReading.GetAwaiter().GetResult() is { } icon)
        {
            host.ApplyIcon(options.IconPath!, icon);
        }

        return host;
    }

    /// <summary>Shows the PNG or JPEG at <paramref name="path"/> as the window's icon; false after one warning line when it cannot be.</summary>
    public bool SetIcon(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return ReadIcon(path, World.Log) is { } icon && ApplyIcon(path, icon);
    }

    private static Texture? ReadIcon(string path, Logger log)
    {
        if (!File.Exists(path))
        {
            log.Warning($"The window icon \"{path}\" was not found");
            return null;
        }

        var icon = new ImageLoader().LoadFile(path);
        if (icon is null)
        {
            log.Warning($"The window icon \"{path}\" could not be read as a picture");
        }

        return icon;
    }

    private bool ApplyIcon(string path, Texture icon)
    {
        if (!Adapter.SetWindowIcon(icon.Width, icon.Height, icon.Pixels))
        {
            World.Log.Warning($"The window icon \"{path}\" could not be set: {SdlAdapter.LastError}");
            return false;
        }

        return true;
    }

    private void UseFont((TrueTypeGlyphProvider? Font, string Problem) loaded)
    {
        if (loaded.Font is null)
        {
            World.Log.Error($"{loaded.Problem}; text is drawn as boxes");
            return;
        }

        Font = loaded.Font;
        World.SetService<IGlyphProvider>(loaded.Font);
    }

    private void Attach(SdlAdapter opened)
    {
        adapter = opened;
        renderer = new Renderer(opened);
        if (Options.EmulatesScreen)
        {
            opened.SetPixelSize(Options.Width, Options.Height);
        }

        var (width, height, dpi, safeArea) = (metrics.Width, metrics.Height, metrics.Dpi, metrics.SafeArea);
        RefreshMetrics();
        if ((width, height, dpi, safeArea) != (metrics.Width, metrics.Height, metrics.Dpi, metrics.SafeArea))
        {
            World.TreeChanged();
        }

        var rate = opened.RefreshRate;
        framePeriod = 1.0 / (rate is > 1 and < 1000 ? rate : FallbackRefreshRate);
        World.MainThread.Posted += opened.Wake;
    }

    private static (TrueTypeGlyphProvider? Font, string Problem) LoadFont(string? requested)
    {
        var path = FontLocator.Find(requested, out var problem);
        if (path is null)
        {
            return (null, problem);
        }

        var font = TrueTypeGlyphProvider.Load(path, out problem);
        return (font, problem);
    }

    public void Quit()
    {
        quitRequested = true;

        // At once, from the signal's thread too: a long copy on the main thread stops and cleans up.
        World.Shutdown.Request();
        adapter?.Wake();
    }

    /// <summary>Runs frames until quit (or until <see cref="HostOptions.Frames"/> have run); returns the exit code.</summary>
    public int Run()
    {
        var adapter = Adapter;
        var framesLeft = Options.Frames;
        lastFrameAt = clock.Now;
        nextFrameAt = lastFrameAt;
        // A termination signal ends the run like closing the window, so what is printed at exit is.
        using var onTerminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnTerminate);
        using var onInterrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnTerminate);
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

            if (framesLeft is null)
            {
                if (!NeedsFrame())
                {
                    if (PrepareAudioIn(IdleTimeoutMs() / 1000.0))
                    {
                        continue;
                    }

                    if (adapter.WaitEvent(IdleTimeoutMs(), out var waited))
                    {
                        Handle(waited);
                    }

                    continue;
                }

                var early = nextFrameAt - clock.Now;
                if (early > 0.0005)
                {
                    if (PrepareAudioIn(early))
                    {
                        continue;
                    }

                    if (adapter.WaitEvent(Math.Max(1, (int)(early * 1000)), out var paced))
                    {
                        Handle(paced);
                    }

                    continue;
                }
            }

            RunOneFrame();
            if (framesLeft is not null && --framesLeft <= 0)
            {
                break;
            }
        }

        // Writes still going on other threads remove their partial files before the process exits.
        World.Shutdown.Request();
        World.Shutdown.WaitForTracked(shutdownWait);

        if (Options.ScreenshotPath is { } screenshot)
        {
            WriteScreenshot(screenshot);
        }

        if (Options.PrintFrameStats)
        {
            Console.Error.Write(frameStats.Summary(ThreadCpuClock.IsCpuTime));
            Console.Error.WriteLine();
        }

        return 0;
    }

    // The audio device opens in the first wait after the first frame that has room for it (an idle
    // wait with no timeout has), so neither start-up nor the first press waits for it.
    private bool PrepareAudioIn(double waitSeconds)
    {
        if (audio.IsPrepared || FramesDrawn == 0 || (waitSeconds >= 0 && waitSeconds < AudioPrepareSlack))
        {
            return false;
        }

        audio.Prepare();
        return audio.IsPrepared;
    }

    private void OnTerminate(PosixSignalContext context)
    {
        context.Cancel = true;
        Quit();
    }

    /// <summary>Draws the current draw list again and reads it back: width, height and RGBA rows from the top.</summary>
    public (int Width, int Height, byte[] Pixels)? Capture()
    {
        var adapter = Adapter;
        renderer!.Draw(CurrentDrawList);
        var pixels = adapter.ReadPixels();
        adapter.Present();
        return pixels;
    }

    /// <summary>Writes the last frame as a PNG; false after an error line when it could not be read or written.</summary>
    public bool WriteScreenshot(string path)
    {
        var captured = Capture();
        if (captured is not var (width, height, pixels))
        {
            World.Log.Error($"The screenshot could not be read: {SdlAdapter.LastError}");
            return false;
        }

        try
        {
            PngFile.Write(path, width, height, pixels);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            World.Log.Error($"The screenshot \"{path}\" could not be written: {ex.Message}");
            return false;
        }
    }

    private DrawList CurrentDrawList => World.GetService<DrawList>() ?? ownDrawList;

    private InputQueue CurrentInput => World.GetService<InputQueue>() ?? ownInput;

    private bool NeedsFrame()
    {
        if (FramesRun == 0 || inputArrived || exposed)
        {
            return true;
        }

        var due = World.NextDueTime();
        return due is { } at && at <= WorldTimeNow + 0.0005;
    }

    private double WorldTimeNow => World.Time + (clock.Now - lastFrameAt);

    private int IdleTimeoutMs()
    {
        if (World.NextDueTime() is not { } due)
        {
            return -1;
        }

        var seconds = due - WorldTimeNow;
        return seconds <= 0 ? 0 : (int)Math.Min(int.MaxValue, Math.Ceiling(seconds * 1000));
    }

    private void Handle(HostEvent e)
    {
        var input = CurrentInput;
        switch (e.Kind)
        {
            case HostEventKind.Quit:
                quitRequested = true;
                break;
            case HostEventKind.PointerDown:
                input.PointerDown(e.X, e.Y, e.PointerId);
                inputArrived = true;
                userActed = true;
                break;
            case HostEventKind.PointerUp:
                input.PointerUp(e.X, e.Y, e.PointerId);
                inputArrived = true;
                break;
            case HostEventKind.PointerMove:
                input.PointerMove(e.X, e.Y, e.PointerId);
                inputArrived = true;
                break;
            case HostEventKind.Wheel:
                input.Wheel(e.X, e.Y, e.WheelDelta);
                inputArrived = true;
                userActed = true;
                break;
            case HostEventKind.KeyDown:
                input.KeyDown(e.Key);
                inputArrived = true;
                userActed = true;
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
        metrics.Update(width, height, Adapter.DisplayScale, Adapter.SafeAreaTopLeft);
    }

    private void RunOneFrame()
    {
        lastFrameAt = clock.Now;
        nextFrameAt = lastFrameAt + framePeriod;

        inputArrived = false;
        var worldTime = World.Time;
        var cpuAtStart = Options.PrintFrameStats ? ThreadCpuClock.Now : 0;
        World.RunFrame();
        FramesRun++;
        var list = CurrentDrawList;
        var drew = list.Version != drawnVersion || exposed || FramesDrawn == 0;
        var cpuAtDraw = Options.PrintFrameStats ? ThreadCpuClock.Now : 0;
        if (drew)
        {
            renderer!.Draw(list);
            Adapter.Present();
            drawnVersion = list.Version;
            exposed = false;
            FramesDrawn++;
            if (FirstFrameMilliseconds is null)
            {
                FirstFrameMilliseconds = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
                if (Options.PrintFirstFrame)
                {
                    Console.Error.WriteLine($"first frame after {FirstFrameMilliseconds.Value:F0} ms");
                }
            }
        }

        if (Options.PrintFrameStats)
        {
            var cpuAtEnd = ThreadCpuClock.Now;
            frameStats.Add(new FrameStats.Sample(FramesRun, worldTime, (cpuAtEnd - cpuAtStart) * 1000, (cpuAtEnd - cpuAtDraw) * 1000, drew, userActed));
        }

        CheckMilestones();
        UpdateUiDump(list);
    }

    private void CheckMilestones()
    {
        if (!Options.PrintMilestones || milestones.Count == 0)
        {
            return;
        }

        for (var i = milestones.Count - 1; i >= 0; i--)
        {
            if (milestones[i].Reached())
            {
                var elapsed = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
                Console.Error.WriteLine($"{milestones[i].Name} after {elapsed:F0} ms");
                milestones.RemoveAt(i);
            }
        }
    }

    private void UpdateUiDump(DrawList list)
    {
        if (Options.UiDumpPath is not { } path || UiDumpProducer is not { } producer
            || (World.ChangeVersion == dumpedChangeVersion && list.Version == dumpedDrawVersion))
        {
            return;
        }

        dumpedChangeVersion = World.ChangeVersion;
        dumpedDrawVersion = list.Version;
        string text;
        try
        {
            text = producer();
        }
        catch (Exception ex)
        {
            World.Log.Error($"The UI dump could not be made: {ex.Message}");
            return;
        }

        if (text == lastDump)
        {
            return;
        }

        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            var temp = full + ".tmp";
            File.WriteAllText(temp, text);
            File.Move(temp, full, overwrite: true);
            lastDump = text;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            World.Log.Error($"The UI dump \"{path}\" could not be written: {ex.Message}");
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        if (adapter is not null)
        {
            World.MainThread.Posted -= adapter.Wake;
            renderer?.Dispose();
            adapter.Dispose();
        }

        Font?.Dispose();
    }
}
