using System.Globalization;
using AddonCourier.Desktop.Tests.Support;
using AddonCourier.TestSupport;

namespace AddonCourier.Desktop.Tests.EndToEnd;

/// <summary>
/// The window keeps the size and place it was given from outside across a restart: by a window
/// manager that frames it (on a display of its own), and by the X server directly (the tests'
/// display, with no window manager). <c>--screen</c> still sets the size.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class WindowPlacementTests
{
    private static readonly TimeSpan timeout = TimeSpan.FromSeconds(30);

    [DisplayTheory("xdotool")]
    [InlineDataNeeding("openbox Xvfb", true)]
    [InlineData(false)]
    public void SizeAndPositionSetFromOutsideSurviveARestartAndScreenStillSetsTheSize(bool windowManager)
    {
        using var display = windowManager ? WindowManagerDisplay.Start() : null;
        var on = display?.Name;
        using var home = new TempFolder();
        var dump = Path.Combine(home.Path, "ui.json");
        var config = Path.Combine(home.Path, ".config");
        var environment = Environment(home, on);
        string[] args = ["--ui-dump", dump, "--set", $"connectivityHost=http://127.0.0.1:{LoopbackHttpServer.RefusingPort()}/"];

        (int X, int Y, int Width, int Height) left;
        using (var first = AppProcess.Start(environment, args))
        {
            var window = WindowOf(first, on);
            var opened = Geometry(window, on);
            Assert.True(first.WaitUntil(() => DumpedSize(dump) is not null, timeout), "the program drew nothing");

            // Moved first: once the program has seen the resize that follows, it has seen the move.
            XDoTool.RunOn(on, "windowmove", window, "130", "70");
            XDoTool.RunOn(on, "windowsize", window, "500", "800");
            Assert.True(first.WaitUntil(() => DumpedSize(dump) == (500, 800), timeout), $"the resize never reached the program\n{first.Output}");
            left = Geometry(window, on);
            Assert.Equal((500, 800), (left.Width, left.Height));
            Assert.NotEqual((opened.X, opened.Y), (left.X, left.Y));
            if (on is null)
            {
                Assert.Equal((130, 70), (left.X, left.Y));
            }

            Assert.Equal(0, first.Terminate(timeout));
        }

        File.Delete(dump);
        using (var second = AppProcess.Start(environment, args))
        {
            var window = WindowOf(second, on);
            Assert.True(second.WaitUntil(() => Geometry(window, on) == left, timeout), $"the window opened at {Geometry(window, on)}, not at {left}");
            Assert.True(second.WaitUntil(() => DumpedSize(dump) == (500, 800), timeout), "the program drew at another size");
            Assert.Equal(0, second.Terminate(timeout));
        }

        File.Delete(dump);

        using (var emulated = AppProcess.Start(environment, [.. args, "--screen", "400x700"]))
        {
            var window = WindowOf(emulated, on);
            Assert.True(emulated.WaitUntil(() => Geometry(window, on) == (left.X, left.Y, 400, 700), timeout), $"with --screen the window opened at {Geometry(window, on)}");
            Assert.True(emulated.WaitUntil(() => DumpedSize(dump) == (400, 700), timeout), "the program drew at another size");
            Assert.Equal(0, emulated.Terminate(timeout));
        }

        // The emulated size was not kept over the user's.
        var settings = File.ReadAllText(Directory.GetFiles(config, "settings.json", SearchOption.AllDirectories).Single());
        Assert.Matches("\"WindowPlacement\": \"-?[0-9]+,-?[0-9]+,500,800\"", settings);
    }

    [DisplayTheory("xdotool")]
    [InlineDataNeeding("openbox Xvfb", true)]
    [InlineData(false)]
    public void AWindowShrunkBelowItsMinimumComesBackNoSmallerThanIt(bool windowManager)
    {
        using var display = windowManager ? WindowManagerDisplay.Start() : null;
        var on = display?.Name;
        using var home = new TempFolder();
        var dump = Path.Combine(home.Path, "ui.json");
        var environment = Environment(home, on);
        string[] args = ["--ui-dump", dump, "--set", $"connectivityHost=http://127.0.0.1:{LoopbackHttpServer.RefusingPort()}/"];
        var settings = Path.Combine(home.Path, ".config", AppSession.Config.Get<string>("packageId"), "settings.json");
        Directory.CreateDirectory(Path.GetDirectoryName(settings)!);
        File.WriteAllText(settings, "{\"WindowPlacement\": \"10,10,1,1\"}");
        bool NoSmallerThanTheMinimum((int X, int Y, int Width, int Height) g) => g.Width >= 270 && g.Height >= 480;

        // A 1 x 1 window kept from before is not put back: the window opens at its own size.
        using (var first = AppProcess.Start(environment, args))
        {
            var window = WindowOf(first, on);
            Assert.True(first.WaitUntil(() => DumpedSize(dump) is not null, timeout), "the program drew nothing");
            Assert.Equal((540, 960), (Geometry(window, on).Width, Geometry(window, on).Height));

            // The user shrinks it as far as it goes (without a window manager X lets it go further).
            XDoTool.RunOn(on, "windowsize", window, "8", "8");
            Assert.True(first.WaitUntil(() => DumpedSize(dump) is { } size && size != (540, 960), timeout), $"the resize never reached the program\n{first.Output}");
            if (windowManager)
            {
                Assert.True(NoSmallerThanTheMinimum(Geometry(window, on)), $"the window manager let the window shrink to {Geometry(window, on)}");
            }

            Assert.Equal(0, first.Terminate(timeout));
        }

        // The first run's dump would otherwise pass for the second's before it draws.
        File.Delete(dump);
        using (var second = AppProcess.Start(environment, args))
        {
            var window = WindowOf(second, on);
            Assert.True(second.WaitUntil(() => DumpedSize(dump) is not null, timeout), "the program drew nothing");
            Assert.True(NoSmallerThanTheMinimum(Geometry(window, on)), $"the window came back at {Geometry(window, on)}");
            Assert.Equal(0, second.Terminate(timeout));
        }
    }

    // A temporary home of the program's own, on the display given (or the tests' own).
    private static Dictionary<string, string?> Environment(TempFolder home, string? on)
    {
        var environment = new Dictionary<string, string?>
        {
            ["HOME"] = home.Path,
            ["XDG_CONFIG_HOME"] = Path.Combine(home.Path, ".config"),
            ["XDG_DATA_HOME"] = Path.Combine(home.Path, ".local", "share"),
            ["XDG_CACHE_HOME"] = Path.Combine(home.Path, ".cache"),
            ["ADDONCOURIER_CONFIG_DIR"] = null,
            ["ADDONCOURIER_DATA_DIR"] = null,
            ["ADDONCOURIER_DOWNLOADS_DIR"] = null,
        };
        if (on is not null)
        {
            environment["DISPLAY"] = on;
        }

        return environment;
    }

    /// <summary>
    /// The lambda stores each answer in the outer variable, so after the assertion it holds the
    /// window that ended the wait.
    /// </summary>
    private static string WindowOf(AppProcess app, string? display)
    {
        string? window = null;
        Assert.True(app.WaitUntil(() => (window = XDoTool.VisibleWindowOf(app.Id, display)) is not null, timeout), $"no window\n{app.Output}");
        return window!;
    }

    // What the X server says: the window's left, top, width and height.
    private static (int X, int Y, int Width, int Height) Geometry(string window, string? display)
    {
        // The output has lines such as "X=130", which become the entry X with the value 130. Lines
        // without an equals sign are dropped, and a number that does not parse throws.
        var values = XDoTool.RunOn(display, "getwindowgeometry", "--shell", window).Split('\n')
            .Select(line => line.Split('=', 2))
            .Where(pair => pair.Length == 2)
            .ToDictionary(pair => pair[0].Trim(), pair => int.Parse(pair[1], CultureInfo.InvariantCulture));
        return (values["X"], values["Y"], values["WIDTH"], values["HEIGHT"]);
    }

    // The size the program last drew at, from its UI dump.
    private static (int Width, int Height)? DumpedSize(string dump)
    {
        // Null means there is no readable dump or no window entry in it yet, so callers can poll
        // from before the first drawing. The numbers are taken out before the document is
        // disposed.
        using var document = UiDump.TryRead(dump);
        if (document is null || !document.RootElement.TryGetProperty("window", out var size))
        {
            return null;
        }

        return (size.GetProperty("width").GetInt32(), size.GetProperty("height").GetInt32());
    }
}
