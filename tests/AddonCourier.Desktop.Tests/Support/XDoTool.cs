using System.Diagnostics;

namespace AddonCourier.Desktop.Tests.Support;

/// <summary>Real pointer and key input through the X server, with xdotool (arguments passed one by one).</summary>
public static class XDoTool
{
    public static string Run(params string[] args) => RunOn(null, args);

    /// <summary>Runs xdotool on <paramref name="display"/> (":N"), or on the tests' own display when null.</summary>
    public static string RunOn(string? display, params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (display is not null)
        {
            start.Environment["DISPLAY"] = display;
        }

        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        var error = process.StandardError.ReadToEnd();
        if (!process.WaitForExit(10_000))
        {
            process.Kill();
            throw new TimeoutException($"xdotool {string.Join(' ', args)} did not finish");
        }

        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed ({process.ExitCode}): {error}");
        }

        return output.Trim();
    }

    /// <summary>The first visible X window of a process, or null while it has none (on <paramref name="display"/>, or the tests' own).</summary>
    public static string? VisibleWindowOf(int pid, string? display = null)
    {
        try
        {
            var found = RunOn(display, "search", "--onlyvisible", "--pid", pid.ToString(System.Globalization.CultureInfo.InvariantCulture)).Split('\n')[0].Trim();
            return found.Length > 0 ? found : null;
        }
        catch (InvalidOperationException)
        {
            // xdotool ends with a failure when nothing matches.
            return null;
        }
    }

    /// <summary>The X window of a process, waiting until it is mapped.</summary>
    public static string FindWindow(int pid) =>
        Run("search", "--sync", "--onlyvisible", "--pid", pid.ToString(System.Globalization.CultureInfo.InvariantCulture)).Split('\n')[0].Trim();

    /// <summary>
    /// Clicks <paramref name="repeat"/> times, <paramref name="delayMs"/> apart (xdotool's --repeat and --delay),
    /// on <paramref name="display"/> (or the tests' own when null).
    /// </summary>
    public static void ClickOn(string? display, string window, int x, int y, int repeat, int delayMs)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        RunOn(display, "mousemove", "--window", window, x.ToString(inv), y.ToString(inv));
        RunOn(display, "click", "--repeat", repeat.ToString(inv), "--delay", delayMs.ToString(inv), "1");
    }

    public static void Click(string window, int x, int y)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        Run("mousemove", "--window", window, x.ToString(inv), y.ToString(inv));
        Run("click", "1");
    }
}
