using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using AddonCourier.Core;
using AddonCourier.Desktop.Tests.Support;
using AddonCourier.TestSupport;

namespace AddonCourier.Desktop.Tests.EndToEnd;

/// <summary>
/// The whole program in its real window, in a temporary home of its own (HOME and the XDG folders),
/// with a recording stand-in for Minecraft, its connectivity check aimed at a loopback server or
/// at a refusing port, and short demo ads. The test drives it with real clicks through the X
/// server at the rectangles of the UI dump, and waits on the dump rather than on the clock.
/// Disposing it takes the test's screenshot, then ends the program.
/// </summary>
public sealed class AppSession : IDisposable
{
    private static readonly TimeSpan defaultTimeout = TimeSpan.FromSeconds(20);

    // Longer than a frame or two of an animation, so a rectangle this still has stopped moving.
    private static readonly TimeSpan settleTime = TimeSpan.FromMilliseconds(150);

    // The system's double-click time (SDL's default on X11), with a margin.
    private static readonly TimeSpan doubleClickTime = TimeSpan.FromMilliseconds(600);

    private (int X, int Y, Stopwatch Since)? lastClick;

    private readonly string folder;
    private readonly string dumpPath;
    private readonly string testName;
    private readonly LoopbackHttpServer? server;
    private readonly AppProcess process;

    // The X display the program and the clicks are on: the tests' own when null.
    private readonly string? display;
    private string? window;

    private AppSession(string testName, bool online, IReadOnlyDictionary<string, string?>? extraEnvironment, Action<AppSession>? prepare = null, bool silent = false, string? display = null, IReadOnlyList<string>? extraArgs = null)
    {
        var missing = RequiredTools.Missing([RequiredTools.EndToEnd]);
        if (missing.Count > 0)
        {
            throw new InvalidOperationException($"The end-to-end tests need {string.Join(", ", missing)}: install {RequiredTools.Packages(missing)} (.ci/run does).");
        }

        this.testName = testName;
        this.display = display;
        folder = Directory.CreateTempSubdirectory("addoncourier-e2e-").FullName;
        dumpPath = Path.Combine(folder, "ui.json");
        try
        {
            Recorder = Prepare(out var environment);
            foreach (var (name, value) in extraEnvironment ?? new Dictionary<string, string?>())
            {
                environment[name] = value;
            }

            if (display is not null)
            {
                environment["DISPLAY"] = display;
            }

            prepare?.Invoke(this);
            // A silent endpoint takes the connection and never answers, as a stalled network does.
            server = online ? new LoopbackHttpServer() : silent ? new LoopbackHttpServer(new LoopbackHttpServer.Answer(200, "late", TimeSpan.FromMinutes(10))) : null;
            var host = server?.Address ?? $"http://127.0.0.1:{LoopbackHttpServer.RefusingPort()}/";
            var args = new List<string> { "--ui-dump", dumpPath, "--set", $"connectivityHost={host}" };
            foreach (var setting in DemoAdSettings)
            {
                args.Add("--set");
                args.Add(setting);
            }

            args.AddRange(extraArgs ?? []);

            process = AppProcess.Start(environment, [.. args]);
        }
        catch
        {
            server?.Dispose();
            Directory.Delete(folder, true);
            throw;
        }
    }

    private RecordingAddonApp Prepare(out Dictionary<string, string?> environment)
    {
        Home = Directory.CreateDirectory(Path.Combine(folder, "home")).FullName;
        DataHome = Directory.CreateDirectory(Path.Combine(Home, ".local", "share")).FullName;
        Downloads = Path.Combine(Home, "Downloads");
        environment = new Dictionary<string, string?>
        {
            ["HOME"] = Home,
            ["XDG_CONFIG_HOME"] = ConfigHome = Directory.CreateDirectory(Path.Combine(Home, ".config")).FullName,
            ["XDG_DATA_HOME"] = DataHome,
            ["XDG_CACHE_HOME"] = Directory.CreateDirectory(Path.Combine(Home, ".cache")).FullName,
            ["XDG_DOWNLOAD_DIR"] = Downloads,

            // The folders follow the XDG ones only; xdg-open takes its generic road, as on a bare X session.
            ["ADDONCOURIER_CONTENT_DIR"] = null,
            ["ADDONCOURIER_DATA_DIR"] = null,
            ["ADDONCOURIER_CONFIG_DIR"] = null,
            ["ADDONCOURIER_DOWNLOADS_DIR"] = null,
            ["XDG_CURRENT_DESKTOP"] = null,
            ["DESKTOP_SESSION"] = null,
            ["KDE_FULL_SESSION"] = null,
            ["GNOME_DESKTOP_SESSION_ID"] = null,
        };
        FileManager = RecordingAddonApp.RegisterFileManager(folder, environment);
        return RecordingAddonApp.Register(folder, environment);
    }

    /// <summary>Demo ads that fill almost at once, with a short video and an early close button.</summary>
    public static IReadOnlyList<string> DemoAdSettings { get; } =
    [
        "demoAds.banner.latency=0.1",
        "demoAds.interstitial.latency=0.3",
        "demoAds.rewarded.latency=0.1",
        "demoAds.native.latency=0.1",
        "demoAds.skipAfterSeconds=0.5",
        "demoAds.rewardSeconds=3",
    ];

    /// <summary>The program's configured values, as shipped beside it.</summary>
    public static ConfigDocument Config { get; } = ConfigDocument.Load(Path.Combine(AppContext.BaseDirectory, "assets", "app.json"));

    public static string AddonFileName => Config.Get<string>("mod.modFileName");

    public string Home { get; private set; } = string.Empty;

    public string DataHome { get; private set; } = string.Empty;

    public string Downloads { get; private set; } = string.Empty;

    /// <summary>Where the program keeps its settings.</summary>
    public string ConfigFolder => Path.Combine(ConfigHome, Config.Get<string>("packageId"));

    private string ConfigHome { get; set; } = string.Empty;

    /// <summary>
    /// Makes the Bedrock launcher's game folder in the session's home, with no application that takes
    /// addon files, so that the install prompt offers the game folder; returns the folder. For the
    /// preparation given to Start.
    /// </summary>
    public string WithOnlyTheLaunchersGameFolder()
    {
        var game = Directory.CreateDirectory(Path.Combine(Home, ".local", "share", "mcpelauncher", "games", "com.mojang", "behavior_packs")).Parent!.FullName;

        // The session registers a stand-in for Minecraft as the addon's application; here there is none.
        File.Delete(Path.Combine(Home, ".config", "mimeapps.list"));
        File.Delete(Path.Combine(DataHome, "applications", RecordingAddonApp.DesktopId));
        return game;
    }

    /// <summary>Where the program keeps the addon's working copy.</summary>
    public string WorkingCopy => Path.Combine(DataHome, Config.Get<string>("packageId"), "addons", AddonFileName);

    public RecordingAddonApp Recorder { get; }

    /// <summary>The stand-in for the file manager: the folders xdg-open was asked to show.</summary>
    public RecordingAddonApp FileManager { get; private set; } = null!;

    public LoopbackHttpServer? Server => server;

    public string Output => process.Output;

    /// <summary>What the program wrote into its log file so far.</summary>
    public string LogText => process.LogText;

    /// <summary>The PNG written when the session ends.</summary>
    public string ScreenshotPath => Path.Combine(AppContext.BaseDirectory, "TestResults", "e2e", testName + ".png");

    /// <summary>Starts the program offline (its connectivity check meets a refusing port) or online (a loopback server answers 200).</summary>
    public static AppSession Start(bool online = false, [CallerMemberName] string testName = "") => new(testName, online, null);

    /// <summary>Starts the program online or offline with more options and environment variables.</summary>
    public static AppSession Start(IReadOnlyList<string> args, bool online, IReadOnlyDictionary<string, string?>? environment = null, [CallerMemberName] string testName = "") =>
        new(testName, online, environment, extraArgs: args);

    /// <summary>Starts the program with a connectivity endpoint on loopback that takes each request and never answers.</summary>
    public static AppSession StartSilent([CallerMemberName] string testName = "") => new(testName, false, null, silent: true);

    /// <summary>Starts the program offline with more environment variables (a browser for xdg-open, say).</summary>
    public static AppSession Start(IReadOnlyDictionary<string, string?> environment, [CallerMemberName] string testName = "") => new(testName, false, environment);

    /// <summary>
    /// Starts the program offline after <paramref name="prepare"/> has put files in its temporary home
    /// (the folders exist, the program does not run yet), with more environment variables if given.
    /// </summary>
    public static AppSession Start(Action<AppSession> prepare, IReadOnlyDictionary<string, string?>? environment = null, [CallerMemberName] string testName = "") =>
        new(testName, false, environment, prepare);

    /// <summary>Starts the program offline on <paramref name="display"/> (one with a window manager), with more environment variables if given; clicks and keys go there too.</summary>
    public static AppSession StartOn(WindowManagerDisplay display, IReadOnlyDictionary<string, string?>? environment = null, [CallerMemberName] string testName = "")
    {
        ArgumentNullException.ThrowIfNull(display);
        return new(testName, false, environment, display: display.Name);
    }

    /// <summary>Sends the program SIGTERM and waits for it to end; returns how long that took and its exit code.</summary>
    public (TimeSpan Took, int ExitCode) Terminate()
    {
        var took = Stopwatch.StartNew();
        var code = process.Terminate(TimeSpan.FromSeconds(20));
        return (took.Elapsed, code);
    }

    /// <summary>The nodes of the latest dump (empty before the first).</summary>
    public IReadOnlyList<UiDumpNode> Nodes()
    {
        using var dump = UiDump.TryRead(dumpPath);
        return dump is null ? [] : UiDump.Nodes(dump);
    }

    public UiDumpNode? Find(string path) => Nodes().FirstOrDefault(n => n.Matches(path));

    /// <summary>Waits until the dump holds a node at <paramref name="path"/> that satisfies <paramref name="condition"/>.</summary>
    public UiDumpNode WaitFor(string path, Func<UiDumpNode, bool>? condition = null, string? what = null, TimeSpan? timeout = null)
    {
        UiDumpNode? found = null;
        Until(() => (found = Nodes().FirstOrDefault(n => n.Matches(path) && (condition?.Invoke(n) ?? true))) is not null, what ?? path, timeout);
        return found!;
    }

    /// <summary>Starts watching the dump for a node at <paramref name="path"/>, however briefly it is shown.</summary>
    public DumpSighting Watch(string path) => new(dumpPath, path);

    /// <summary>Waits until no node at <paramref name="path"/> is visible.</summary>
    public void WaitGone(string path, string? what = null, TimeSpan? timeout = null) =>
        Until(() => !Nodes().Any(n => n.Matches(path)), what ?? $"{path} to go", timeout);

    /// <summary>Waits at most <paramref name="timeout"/> for <paramref name="condition"/>; false when it did not come true (for what must not happen).</summary>
    public bool WaitUntil(Func<bool> condition, TimeSpan timeout) => process.WaitUntil(condition, timeout);

    /// <summary>Waits until <paramref name="read"/> gives a value that has stayed the same for a moment (a slide or a scroll has settled), and returns it.</summary>
    public T UntilStill<T>(Func<T?> read, string what)
        where T : struct
    {
        T? last = null;
        var since = Stopwatch.StartNew();
        Until(
            () =>
            {
                var now = read();
                if (now is null || !now.Equals(last))
                {
                    last = now;
                    since.Restart();
                    return false;
                }

                return since.Elapsed >= settleTime;
            },
            what);
        return last!.Value;
    }

    public void Until(Func<bool> condition, string what, TimeSpan? timeout = null)
    {
        if (!process.WaitUntil(condition, timeout ?? defaultTimeout))
        {
            throw new TimeoutException($"Waited in vain for {what}.\nVisible:\n{Describe()}\nOutput:\n{Output}");
        }
    }

    /// <summary>
    /// Waits until the node at <paramref name="path"/> takes touches and has stayed in place for a
    /// moment (some screens take touches while they still slide in), then clicks its centre
    /// through the X server.
    /// </summary>
    public UiDumpNode Click(string path) => Click(path, 1, 0);

    /// <summary>As <see cref="Click(string)"/>, with <paramref name="repeat"/> clicks <paramref name="delayMs"/> apart (a double click is 2).</summary>
    public UiDumpNode Click(string path, int repeat, int delayMs)
    {
        UiDumpNode? still = null;
        var since = Stopwatch.StartNew();
        Until(
            () =>
            {
                var node = Nodes().FirstOrDefault(n => n.Matches(path));
                if (node is not { Touchable: true })
                {
                    still = null;
                    return false;
                }

                if (still is null || (still.X, still.Y, still.Width, still.Height) != (node.X, node.Y, node.Width, node.Height))
                {
                    still = node;
                    since.Restart();
                }

                // A click at the spot of the one before, within the system's double-click time,
                // would be that click's second press, which the program rightly does not take as
                // an answer: a person reads the new screen first, and so does the test.
                var afterDoubleClick = lastClick is not { } last || last.Since.Elapsed >= doubleClickTime
                    || Math.Abs(last.X - node.CentreX) > 16 || Math.Abs(last.Y - node.CentreY) > 16;
                return since.Elapsed >= settleTime && afterDoubleClick;
            },
            $"{path} to take touches and stand still");
        XDoTool.ClickOn(display, Window, still!.CentreX, still.CentreY, repeat, delayMs);
        lastClick = (still.CentreX, still.CentreY, Stopwatch.StartNew());
        return still;
    }

    /// <summary>
    /// Turns the mouse wheel over the scroll view at <paramref name="scrollView"/>, one notch at a
    /// time, until the node at <paramref name="path"/> lies inside it and takes touches.
    /// </summary>
    public UiDumpNode ScrollTo(string scrollView, string path, int maxNotches = 40)
    {
        ScrollUntilInside(scrollView, () => Find(path) is { } n ? (n.Y, n.Height, n.Touchable) : null, path, maxNotches);
        return Find(path)!;
    }

    /// <summary>
    /// Turns the mouse wheel over the scroll view at <paramref name="scrollView"/>, one notch at a
    /// time, until the box that <paramref name="box"/> gives (window pixels; null while it is not
    /// shown) is ready and lies inside the view.
    /// </summary>
    public void ScrollUntilInside(string scrollView, Func<(float Y, float Height, bool Ready)?> box, string what, int maxNotches = 40)
    {
        ArgumentNullException.ThrowIfNull(box);
        var view = WaitFor(scrollView, n => n.Touchable, $"{scrollView} to take touches");
        var inv = CultureInfo.InvariantCulture;
        XDoTool.RunOn(display, "mousemove", "--window", Window, view.CentreX.ToString(inv), view.CentreY.ToString(inv));
        for (var notch = 0; notch < maxNotches; notch++)
        {
            var now = box();
            if (now is { Ready: true } b && b.Y >= view.Y && b.Y + b.Height <= view.Y + view.Height)
            {
                return;
            }

            XDoTool.RunOn(display, "click", "5");
            Until(() => box()?.Y != now?.Y, $"a wheel notch to scroll {scrollView}", TimeSpan.FromSeconds(2));
        }

        throw new TimeoutException($"{what} did not come into {scrollView} after {maxNotches} wheel notches.\nVisible:\n{Describe()}");
    }

    /// <summary>Clicks once at a point of the window (window pixels), through the X server.</summary>
    public void ClickAt(float x, float y) => XDoTool.ClickOn(display, Window, (int)x, (int)y, 1, 0);

    /// <summary>Gives the window the keyboard focus and presses a key (an X key name: "Tab", "shift+Tab", "Return") through the X server.</summary>
    public void PressKey(string key)
    {
        XDoTool.RunOn(display, "windowfocus", "--sync", Window);
        XDoTool.RunOn(display, "key", "--clearmodifiers", key);
    }

    /// <summary>Presses Tab, each time waiting for the ring to move, until the node at <paramref name="path"/> shows it.</summary>
    public UiDumpNode TabTo(string path, int maxPresses = 12)
    {
        for (var i = 0; i < maxPresses; i++)
        {
            var before = Nodes().FirstOrDefault(n => n.Focused);
            if (before is not null && before.Matches(path))
            {
                return before;
            }

            PressKey("Tab");
            Until(() => Nodes().FirstOrDefault(n => n.Focused) is { } now && now.Path != before?.Path, $"Tab to move the focus from {before?.Path ?? "nothing"}");
        }

        throw new TimeoutException($"{path} did not get the focus after {maxPresses} Tab presses.\nVisible:\n{Describe()}");
    }

    /// <summary>Waits for the boot, accepts the privacy policy and waits for the main menu's buttons to take touches.</summary>
    public void ToMainMenu()
    {
        Click("privacyPolicyScreen/Card/okBtn");
        UntilClosingInterstitials(() => Find("mainMenuScreen/mainMenuRightTweenGO/installBtn") is { Touchable: true }, "the main menu to take touches");
    }

    /// <summary>Waits for <paramref name="condition"/>, closing every demo interstitial that comes up meanwhile (online, screen changes show them).</summary>
    public void UntilClosingInterstitials(Func<bool> condition, string what)
    {
        Until(
            () =>
            {
                if (condition())
                {
                    return true;
                }

                if (Find("DemoAds/InterstitialAd/CloseButton") is { Touchable: true })
                {
                    Click("DemoAds/InterstitialAd/CloseButton");
                    WaitGone("DemoAds/InterstitialAd", "the interstitial to close");
                }

                return false;
            },
            what);
    }

    /// <summary>The program's window, found once it is mapped.</summary>
    public string Window => window ??= FindWindow();

    public void Dispose()
    {
        try
        {
            if (!process.HasExited && window is not null)
            {
                TakeScreenshot();
            }
        }
        catch (Exception ex) when (ex is InvalidOperationException or System.ComponentModel.Win32Exception or IOException)
        {
            // The test's own outcome counts; a missing artefact must not hide it.
            Console.Error.WriteLine($"No screenshot for {testName}: {ex.Message}");
        }
        finally
        {
            process.Dispose();
            server?.Dispose();
            try
            {
                Directory.Delete(folder, true);
            }
            catch (IOException)
            {
                // A child of the program may still hold a file; the temporary folder goes with the machine.
            }
        }
    }

    /// <summary>Takes a screenshot of the window now, kept beside the final one as "test-<paramref name="moment"/>.png".</summary>
    public string TakeScreenshot(string moment)
    {
        var path = Path.Combine(Path.GetDirectoryName(ScreenshotPath)!, $"{testName}-{moment}.png");
        TakeScreenshotInto(path);
        return path;
    }

    private void TakeScreenshot() => TakeScreenshotInto(ScreenshotPath);

    // The program writes its own screenshot only when it exits; ImageMagick reads the running window from the X server.
    private void TakeScreenshotInto(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var start = new ProcessStartInfo("import") { UseShellExecute = false, RedirectStandardError = true };
        if (display is not null)
        {
            start.Environment["DISPLAY"] = display;
        }

        foreach (var arg in new[] { "-window", Window, path })
        {
            start.ArgumentList.Add(arg);
        }

        using var import = Process.Start(start)!;
        var error = import.StandardError.ReadToEnd();
        if (!import.WaitForExit(10_000) || import.ExitCode != 0)
        {
            throw new InvalidOperationException($"import could not take the screenshot: {error}");
        }
    }

    // Polled rather than "search --sync", which would wait for ever if the program ended first.
    private string FindWindow()
    {
        string? found = null;
        Until(() => (found = XDoTool.VisibleWindowOf(process.Id, display)) is not null, "the program's window");
        return found!;
    }

    private string Describe() => string.Join('\n', Nodes().Select(n =>
        string.Create(CultureInfo.InvariantCulture, $"  {n.Path} \"{n.Text}\" [{n.X}, {n.Y}, {n.Width}, {n.Height}]{(n.Touchable ? " touchable" : string.Empty)}")));
}
