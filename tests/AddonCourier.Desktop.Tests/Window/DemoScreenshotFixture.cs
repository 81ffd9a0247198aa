/*
 * Runs the demo program for ten frames and keeps its decoded screenshot, parsed UI dump and
 * output. The run starts at the first Get, and later calls return the same Result, so a test must
 * not dispose the dump it is handed.
 */
using AddonCourier.Desktop.Tests.Support;
using AddonCourier.TestSupport;

namespace AddonCourier.Desktop.Tests.Window;

/// <summary>One run of the demo for a few frames, with its screenshot and UI dump, shared by the tests that read them.</summary>
public sealed class DemoScreenshotFixture : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly Lazy<Result> result;

    public DemoScreenshotFixture()
    {
        Folder = temp.Path;
        // A Lazy made this way also keeps an exception: after a failed run, each later Get throws
        // the same failure without starting the program again.
        result = new Lazy<Result>(Run);
    }

    public string Folder { get; }

    public Result Get() => result.Value;

    private Result Run()
    {
        var shot = Path.Combine(Folder, "shot.png");
        var dump = Path.Combine(Folder, "dump.json");
        using var app = AppProcess.Start("--demo", "--frames", "10", "--screenshot", shot, "--ui-dump", dump);
        var exit = app.WaitForExit(TimeSpan.FromSeconds(60));
        // The exit is checked before the files, and each message carries the program's output,
        // since that is where the cause would show.
        Assert.True(exit == 0, $"The program ended with {exit}:\n{app.Output}");
        Assert.True(File.Exists(shot), $"No screenshot was written:\n{app.Output}");
        Assert.True(File.Exists(dump), $"No UI dump was written:\n{app.Output}");
        return new Result(Png.Read(shot), UiDump.TryRead(dump) ?? throw new InvalidOperationException("The UI dump is not JSON"), app.Output);
    }

    public void Dispose() => temp.Dispose();

    public sealed record Result(Png Screenshot, System.Text.Json.JsonDocument Dump, string Output);
}
