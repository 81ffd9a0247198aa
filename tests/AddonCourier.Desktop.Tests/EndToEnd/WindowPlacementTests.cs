using System.Globalization;
using AddonCourier.Desktop.Tests.Support;
using AddonCourier.TestSupport;

namespace AddonCourier.Desktop.Tests.EndToEnd;

/// <summary>
/// The window keeps the size and place it was given from outside (the X server, as a window manager
/// would) across a restart; <c>--screen</c> still sets the size.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class WindowPlacementTests
{
    private static readonly TimeSpan timeout = TimeSpan.FromSeconds(30);

    [DisplayFact]
    public void SizeAndPositionSetFromOutsideSurviveARestartAndScreenStillSetsTheSize()
    {
        using var home = new TempFolder();
        var dump = Path.Combine(home.Path, "ui.json");
        var config = Path.Combine(home.Path, ".config");
        var environment = new Dictionary<string, string?>
        {
            ["HOME"] = home.Path,
            ["XDG_CONFIG_HOME"] = config,
            ["XDG_DATA_HOME"] = Path.Combine(home.Path, ".local", "share"),
            ["XDG_CACHE_HOME"] = Path.Combine(home.Path, ".cache"),
            ["ADDONCOURIER_CONFIG_DIR"] = null,
            ["ADDONCOURIER_DATA_DIR"] = null,
            ["ADDONCOURIER_DOWNLOADS_DIR"] = null,
        };
        string[] args = ["--ui-dump", dump, "--set", $"connectivityHost=http://127.0.0.1:{LoopbackHttpServer.RefusingPort()}/"];

        using (var first = AppProcess.Start(environment, args))
        {
            var window = WindowOf(first);
            // Moved first: once the program has seen the resize that follows, it has seen the move.
            XDoTool.Run("windowmove", window, "130", "70");
            XDoTool.Run("windowsize", window, "500", "800");
            Assert.True(first.WaitUntil(() => DumpedSize(dump) == (500, 800), timeout), $"the resize never reached the program\n{first.Output}");
            Assert.Equal(0, first.Terminate(timeout));
        }

        File.Delete(dump);

        using (var second = AppProcess.Start(environment, args))
        {
            var window = WindowOf(second);
            Assert.True(second.WaitUntil(() => Geometry(window) == (130, 70, 500, 800), timeout), $"the window opened at {Geometry(window)}");
            Assert.True(second.WaitUntil(() => DumpedSize(dump) == (500, 800), timeout), "the program drew at another size");
            Assert.Equal(0, second.Terminate(timeout));
        }

        using (var emulated = AppProcess.Start(environment, [.. args, "--screen", "400x700"]))
        {
            var window = WindowOf(emulated);
            Assert.True(emulated.WaitUntil(() => Geometry(window) == (130, 70, 400, 700), timeout), $"with --screen the window opened at {Geometry(window)}");
            Assert.Equal(0, emulated.Terminate(timeout));
        }

        // The emulated size was not kept over the user's.
        var settings = Directory.GetFiles(config, "settings.json", SearchOption.AllDirectories).Single();
        Assert.Contains("\"WindowPlacement\": \"130,70,500,800\"", File.ReadAllText(settings), StringComparison.Ordinal);
    }

    private static string WindowOf(AppProcess app)
    {
        var pid = app.Id.ToString(CultureInfo.InvariantCulture);
        string? window = null;
        Assert.True(
            app.WaitUntil(
                () =>
                {
                    try
                    {
                        window = XDoTool.Run("search", "--onlyvisible", "--pid", pid).Split('\n')[0].Trim();
                        return window.Length > 0;
                    }
                    catch (InvalidOperationException)
                    {
                        return false;
                    }
                },
                timeout),
            $"no window\n{app.Output}");
        return window!;
    }

    // What the X server says: the window's left, top, width and height.
    private static (int X, int Y, int Width, int Height) Geometry(string window)
    {
        var values = XDoTool.Run("getwindowgeometry", "--shell", window).Split('\n')
            .Select(line => line.Split('=', 2))
            .Where(pair => pair.Length == 2)
            .ToDictionary(pair => pair[0].Trim(), pair => int.Parse(pair[1], CultureInfo.InvariantCulture));
        return (values["X"], values["Y"], values["WIDTH"], values["HEIGHT"]);
    }

    // The size the program last drew at, from its UI dump.
    private static (int Width, int Height)? DumpedSize(string dump)
    {
        using var document = UiDump.TryRead(dump);
        if (document is null || !document.RootElement.TryGetProperty("window", out var size))
        {
            return null;
        }

        return (size.GetProperty("width").GetInt32(), size.GetProperty("height").GetInt32());
    }
}
