using System.Diagnostics;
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
/// <remarks>Create, build the screens into <see cref="World"/>, then <see cref="Run"/>, all on one thread.</remarks>
public sealed class WindowHost : IApplicationControl, IDisposable
{
    private const double FallbackRefreshRate = 60;

    private readonly SdlAdapter adapter;
    private readonly Renderer renderer;
    private readonly RealClock clock;
    private readonly WindowScreenMetrics metrics;
    private readonly DrawList ownDrawList = new();
    private readonly InputQueue ownInput = new();
    private readonly double framePeriod;
    private volatile bool quitRequested;
    private bool exposed = true;
    private bool inputArrived;
    private double lastFrameAt;
    private double nextFrameAt;
    private int drawnVersion = int.MinValue;
    private int dumpedChangeVersion = int.MinValue;
    private int dumpedDrawVersion = int.MinValue;
    private string? lastDump;
    private bool disposed;

    private WindowHost(HostOptions options, Logger log, SdlAdapter adapter, TrueTypeGlyphProvider? font)
    {
        Options = options;
        this.adapter = adapter;
        renderer = new Renderer(adapter);
        clock = new RealClock();
        World = new World(clock, log);
        metrics = new WindowScreenMetrics(options.Dpi, options.SafeArea);
        if (options.EmulatesScreen)
        {
            adapter.SetPixelSize(options.Width, options.Height);
        }

        RefreshMetrics();
        var rate = adapter.RefreshRate;
        framePeriod = 1.0 / (rate is > 1 and < 1000 ? rate : FallbackRefreshRate);
        Font = font;

        World.SetService(ownDrawList);
        World.SetService(ownInput);
        World.SetService<IScreenMetrics>(metrics);
        World.SetService<IGlyphProvider>(font is null ? new BoxGlyphProvider() : font);
        World.SetService<ITextureLoader>(new ImageLoader());
        World.SetService<IAudioPlayer>(new SdlAudioPlayer(adapter, log));
        World.SetService<IUrlLauncher>(new SystemUrlLauncher(log));
        World.SetService<IApplicationControl>(this);
        World.MainThread.Posted += adapter.Wake;
    }

    public HostOptions Options { get; }

    public World World { get; }

    /// <summary>The font in use, or null when none was found and boxes stand in for letters.</summary>
    public TrueTypeGlyphProvider? Font { get; }

    public IScreenMetrics Metrics => metrics;

    /// <summary>Makes the UI dump written to <see cref="HostOptions.UiDumpPath"/> whenever the UI changes.</summary>
    public Func<string>? UiDumpProducer { get; set; }

    public long FramesRun { get; private set; }

    public long FramesDrawn { get; private set; }

    /// <summary>Milliseconds from the start of the process to the first frame shown, once there was one.</summary>
    public double? FirstFrameMilliseconds { get; private set; }

    public bool IsQuitRequested => quitRequested;

    public string RendererName => adapter.RendererName;

    /// <summary>
    /// Opens the window and registers the host's services with a new world: the draw list, the input
    /// queue, screen metrics, glyphs, the texture loader, audio, the URL launcher and quitting.
    /// Returns null after an error line when no window can be had.
    /// </summary>
    public static WindowHost? Create(HostOptions options, Logger? log = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        log ??= new Logger(new ConsoleLogSink());
        foreach (var error in options.Errors)
        {
            log.Error(error);
        }

        // The font is found and read while SDL opens the window.
        var fontTask = Task.Run(() => LoadFont(options.FontPath));
        var adapter = SdlAdapter.Open(options.Title, options.Width, options.Height, options.Hidden, out var openError);
        var (font, fontProblem) = fontTask.GetAwaiter().GetResult();
        if (adapter is null)
        {
            log.Error(openError);
            font?.Dispose();
            return null;
        }

        if (font is null)
        {
            log.Error($"{fontProblem}; text is drawn as boxes");
        }

        var host = new WindowHost(options, log, adapter, font);
        if (options.IconPath is { } icon)
        {
            host.SetIcon(icon);
        }

        return host;
    }

    /// <summary>Shows the PNG or JPEG at <paramref name="path"/> as the window's icon; false after one warning line when it cannot be.</summary>
    public bool SetIcon(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!File.Exists(path))
        {
            World.Log.Warning($"The window icon \"{path}\" was not found");
            return false;
        }

        if (new ImageLoader().LoadFile(path) is not { } image)
        {
            World.Log.Warning($"The window icon \"{path}\" could not be read as a picture");
            return false;
        }

        if (!adapter.SetWindowIcon(image.Width, image.Height, image.Pixels))
        {
            World.Log.Warning($"The window icon \"{path}\" could not be set: {SdlAdapter.LastError}");
            return false;
        }

        return true;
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
        adapter.Wake();
    }

    /// <summary>Runs frames until quit (or until <see cref="HostOptions.Frames"/> have run); returns the exit code.</summary>
    public int Run()
    {
        var framesLeft = Options.Frames;
        lastFrameAt = clock.Now;
        nextFrameAt = lastFrameAt;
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
                    if (adapter.WaitEvent(IdleTimeoutMs(), out var waited))
                    {
                        Handle(waited);
                    }

                    continue;
                }

                var early = nextFrameAt - clock.Now;
                if (early > 0.0005)
                {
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

        if (Options.ScreenshotPath is { } screenshot)
        {
            WriteScreenshot(screenshot);
        }

        return 0;
    }

    /// <summary>Draws the current draw list again and reads it back: width, height and RGBA rows from the top.</summary>
    public (int Width, int Height, byte[] Pixels)? Capture()
    {
        renderer.Draw(CurrentDrawList);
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
                break;
            case HostEventKind.KeyDown:
                input.KeyDown(e.Key);
                inputArrived = true;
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
        var (width, height) = adapter.PixelSize;
        metrics.Update(width, height, adapter.DisplayScale, adapter.SafeAreaTopLeft);
    }

    private void RunOneFrame()
    {
        lastFrameAt = clock.Now;
        nextFrameAt = lastFrameAt + framePeriod;

        inputArrived = false;
        World.RunFrame();
        FramesRun++;
        var list = CurrentDrawList;
        if (list.Version != drawnVersion || exposed || FramesDrawn == 0)
        {
            renderer.Draw(list);
            adapter.Present();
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

        UpdateUiDump(list);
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
        World.MainThread.Posted -= adapter.Wake;
        renderer.Dispose();
        adapter.Dispose();
        Font?.Dispose();
    }
}
