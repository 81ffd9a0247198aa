using System.Diagnostics;
using System.Globalization;

namespace AddonCourier.Desktop.Tests.Support;

/// <summary>
/// A virtual display of its own (Xvfb) with a window manager on it (openbox, which frames windows
/// and honours move and resize requests as desktop ones do), for tests of what a window manager
/// does to the program's window. The tests' shared display has none.
/// </summary>
public sealed class WindowManagerDisplay : IDisposable
{
    private static readonly TimeSpan startTimeout = TimeSpan.FromSeconds(20);
    private readonly Process server;
    private readonly Process windowManager;

    private WindowManagerDisplay(string name, Process server, Process windowManager)
    {
        Name = name;
        this.server = server;
        this.windowManager = windowManager;
    }

    /// <summary>The display's name, for DISPLAY (":N").</summary>
    public string Name { get; }

    public static WindowManagerDisplay Start()
    {
        var missing = RequiredTools.Missing(["Xvfb", "openbox", "xdotool"]);
        if (missing.Count > 0)
        {
            throw new InvalidOperationException($"This test needs {string.Join(", ", missing)}: install {RequiredTools.Packages(missing)} (.ci/run does).");
        }

        // Xvfb picks a free display itself and writes its number on standard output once it takes
        // connections. Choosing one here by its lock file would race other servers, and would run out
        // where servers that were killed left theirs behind.
        var announced = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        var server = Launch("Xvfb", null, line => announced.TrySetResult(line), "-displayfd", "1", "-screen", "0", "1920x1080x24", "-nolisten", "tcp");
        Process? windowManager = null;
        try
        {
            Until(() => announced.Task.IsCompleted, "the virtual display", server);
            if (!int.TryParse(announced.Task.Result, NumberStyles.None, CultureInfo.InvariantCulture, out var number))
            {
                throw new InvalidOperationException($"the virtual display announced \"{announced.Task.Result}\", not a display number");
            }

            var name = ":" + number.ToString(CultureInfo.InvariantCulture);
            windowManager = Launch("openbox", name, null);

            // A window manager answers for the desktops; with none, xdotool cannot read the current one.
            Until(() => TryRun(name, "get_desktop"), "the window manager", windowManager);
            return new WindowManagerDisplay(name, server, windowManager);
        }
        catch
        {
            Stop(windowManager);
            Stop(server);
            throw;
        }
    }

    /// <summary>Runs xdotool on this display; returns what it printed.</summary>
    public string XDoTool(params string[] args) => Support.XDoTool.RunOn(Name, args);

    public void Dispose()
    {
        Stop(windowManager);
        Stop(server);
    }

    private static bool TryRun(string display, params string[] args)
    {
        try
        {
            Support.XDoTool.RunOn(display, args);
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    private static Process Launch(string command, string? display, Action<string>? onOutput, params string[] args)
    {
        var start = new ProcessStartInfo(command) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        if (display is not null)
        {
            start.Environment["DISPLAY"] = display;
        }

        var process = Process.Start(start)!;
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is { Length: > 0 } line)
            {
                onOutput?.Invoke(line.Trim());
            }
        };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    private static void Until(Func<bool> condition, string what, Process process)
    {
        if (!SpinWait.SpinUntil(() => condition() || process.HasExited, startTimeout) || !condition())
        {
            throw new InvalidOperationException($"{what} did not start");
        }
    }

    private static void Stop(Process? process)
    {
        if (process is null)
        {
            return;
        }

        // Asked to end, Xvfb takes its lock file and socket away; killed, it leaves them behind.
        if (!process.HasExited && (!ProcessSignals.Terminate(process) || !process.WaitForExit(10_000)))
        {
            process.Kill(true);
            process.WaitForExit(10_000);
        }

        process.Dispose();
    }
}
