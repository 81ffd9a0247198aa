/*
 * Checks what HostDiagnostics prints, samples and writes when a test plays the part of the window
 * host. Each test builds one through Create over the headless world, a string writer and a fake
 * capture, and both clocks move just when the test moves them, so times come out as exact numbers.
 * Frame calls FrameStarting, DrawStarting and FrameEnded in that order, and RunEnded then brings
 * out the statistics and the exit screenshot. The fields are shared by the helpers, and xUnit
 * makes a new instance for every test, so nothing carries over.
 */
using AddonCourier.Desktop.Demo;
using AddonCourier.Desktop.Diagnostics;
using AddonCourier.Desktop.Hosting;
using AddonCourier.Desktop.Rendering;
using AddonCourier.Desktop.Tests.Support;
using AddonCourier.Engine.Hosting;
using AddonCourier.Engine.Input;
using AddonCourier.Engine.Logging;
using AddonCourier.Engine.Rendering;
using AddonCourier.Engine.Timing;
using AddonCourier.Engine.Ui;
using AddonCourier.TestSupport;

namespace AddonCourier.Desktop.Tests.Units;

/// <summary>
/// The window host's reports, driven headless as the host drives them: frame by frame, with a
/// manual clock for the process's age and a counted CPU clock.
/// </summary>
public sealed class HostDiagnosticsTests : IDisposable
{
    private readonly HeadlessHost headless = new();
    private readonly ManualClock processAge = new();
    private readonly StringWriter report = new();
    private readonly FakeCapture capture = new();
    /// <summary>
    /// CPU time in seconds. The lambda in Create reads this field at each call, so a change between
    /// two hooks is what the diagnostics measure.
    /// </summary>
    private double cpu;

    private HostDiagnostics Create(HostOptions options) =>
        new(headless.World, options, capture, report, processAge, () => cpu);

    public void Dispose() => report.Dispose();

    // One frame as the host runs it: the world's frame costs 2 ms of CPU, a draw 1 ms more.
    private void Frame(HostDiagnostics diagnostics, long number, bool drew, bool afterInput = false)
    {
        // The steps between the hooks decide the figures: 2 ms falls before DrawStarting and 1 ms
        // after it, so a drawn frame costs 3 ms and an undrawn one 2 ms. The process age moves on
        // before FrameEnded, so milestones are stamped with the age at the end of the frame.
        diagnostics.FrameStarting();
        headless.Step();
        cpu += 0.002;
        diagnostics.DrawStarting();
        cpu += drew ? 0.001 : 0;
        processAge.Advance(0.1);
        diagnostics.FrameEnded(number, drew, afterInput, headless.World.GetService<DrawList>() ?? new DrawList());
    }

    [Fact]
    public void FirstFrameMilestonesAndFrameStatsArePrintedInTheirFormatsOnceEach()
    {
        var reached = false;
        var diagnostics = Create(new HostOptions { PrintFirstFrame = true, PrintMilestones = true, PrintFrameStats = true });
        diagnostics.AddMilestone("ad keys ready", () => reached);
        diagnostics.AddMilestone("ready at once", () => true);
        // With 0.2 s gone before the first frame and 0.1 s added by each, the four frames end at
        // 300, 400, 500 and 600 ms.
        processAge.Advance(0.2);

        Frame(diagnostics, 1, drew: false);
        Frame(diagnostics, 2, drew: true);
        // Set between frames 2 and 3, so the milestone is first seen true at the end of frame 3,
        // at 500 ms.
        reached = true;
        Frame(diagnostics, 3, drew: true, afterInput: true);
        Frame(diagnostics, 4, drew: false, afterInput: true);
        diagnostics.RunEnded();

        var lines = report.ToString().Split(Environment.NewLine);
        // Lines come in the order the events are reached, not the order of AddMilestone. Frame 1
        // draws nothing, so it can report a milestone but not the first frame, which waits for
        // frame 2.
        Assert.Equal(["ready at once after 300 ms", "first frame after 400 ms", "ad keys ready after 500 ms"], lines[..3]);
        Assert.Equal(400, diagnostics.FirstFrameMilliseconds!.Value, 3);
        // The samples are 2, 3, 3 and 2 ms. Sorted, the middle pair is 2 and 3, and the median
        // printed is the lower one, not their mean of 2.50. The pattern accepts either clock
        // label.
        Assert.Matches(@"^frame stats \((thread CPU|wall) ms per frame\): 4 frames \(2 drawn\), median 2\.00, p99 3\.00, max 3\.00$", lines[3]);
        // Counts from frame 3, the first with afterInput set: samples of 3 and 2 ms, again with
        // the lower as the median.
        Assert.Equal("frame stats from the first input: 2 frames (1 drawn), median 2.00, p99 3.00, max 3.00", lines[4]);
        // Frames 2 and 3 tie at 3 ms, and the earlier one is listed first.
        Assert.StartsWith("longest frames: 3.00 ms (frame 2 at ", lines[5], StringComparison.Ordinal);
        // Rounded because cpu is a running sum of doubles, whose differences are not exactly
        // 0.003.
        Assert.Equal([3.0, 3.0], diagnostics.FrameStats.Samples.Where(s => s.Drew).Select(s => Math.Round(s.CpuMilliseconds, 6)));
        Assert.Equal([1.0, 1.0], diagnostics.FrameStats.Samples.Where(s => s.Drew).Select(s => Math.Round(s.DrawMilliseconds, 6)));
        Assert.Equal([false, false, true, true], diagnostics.FrameStats.Samples.Select(s => s.AfterInput));
    }

    [Fact]
    public void NothingIsPrintedOrKeptUnlessAskedFor()
    {
        var diagnostics = Create(new HostOptions());
        diagnostics.AddMilestone("never printed", () => true);
        Frame(diagnostics, 1, drew: true);
        diagnostics.RunEnded();

        Assert.Equal(string.Empty, report.ToString());
        Assert.Empty(diagnostics.FrameStats.Samples);
        Assert.Equal(0, capture.Calls);
        // The first frame's age is recorded even when printing it was not asked for.
        Assert.NotNull(diagnostics.FirstFrameMilliseconds);
    }

    [Fact]
    public void UiDumpIsRewrittenWhenTheUiChangesAndOnlyThen()
    {
        using var folder = new TempFolder();
        // The test does not create "sub", so writing the dump has to.
        var path = Path.Combine(folder.Path, "sub", "ui.json");
        headless.World.Sets.Register("demo", set => DemoScreen.Build(set));
        headless.World.Sets.Open("demo");
        var diagnostics = Create(new HostOptions { UiDumpPath = path });
        diagnostics.UiDumpProducer = () => Engine.Ui.UiDump.Create(headless.World);

        Frame(diagnostics, 1, drew: true);
        Assert.Equal(Engine.Ui.UiDump.Create(headless.World), File.ReadAllText(path));
        for (var frame = 2; frame <= 5; frame++)
        {
            Frame(diagnostics, frame, drew: false);
        }

        // Frames 2 to 5 left the interface as it was, so the count stays at the one write of frame
        // 1.
        Assert.Equal(1, diagnostics.UiDump!.Writes);

        // Press and release at the button's centre are queued before frame 6, so that frame's
        // world step handles the click and the dump at its end already holds the new count.
        var button = headless.World.Sets.FindAll<Button>().Single(b => b.Name == "CountButton").Rect.WindowRect;
        var input = headless.World.RequireService<InputQueue>();
        input.PointerDown(button.X + (button.Width / 2), button.Y + (button.Height / 2));
        input.PointerUp(button.X + (button.Width / 2), button.Y + (button.Height / 2));
        Frame(diagnostics, 6, drew: true, afterInput: true);

        Assert.Equal(2, diagnostics.UiDump.Writes);
        Assert.Contains("Clicks: 1", File.ReadAllText(path), StringComparison.Ordinal);
        // The rewrite must leave no temporary file beside the dump.
        Assert.Equal(["ui.json"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
    }

    [Fact]
    public void ScreenshotAtExitIsThePngOfTheCaptureAndFailuresAreOneErrorLine()
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, "shot.png");
        // Two RGBA pixels in one row, red then blue, so swapped channels or swapped columns would
        // show.
        capture.Next = (2, 1, [255, 0, 0, 255, 0, 0, 255, 255]);
        Create(new HostOptions { ScreenshotPath = path }).RunEnded();

        var png = Png.Read(path);
        Assert.Equal((2, 1), (png.Width, png.Height));
        Assert.Equal(((byte)255, (byte)0, (byte)0), png.At(0, 0));
        Assert.Equal(((byte)0, (byte)0, (byte)255), png.At(1, 0));

        var diagnostics = Create(new HostOptions());
        // With no picture to hand over the fake returns false, and the error line takes its reason
        // from LastError.
        capture.Next = null;
        Assert.False(diagnostics.WriteScreenshot(path));
        capture.Next = (1, 1, [0, 0, 0, 255]);
        // The path goes through shot.png, which is a file and not a folder, so opening the target
        // fails although the capture itself works.
        Assert.False(diagnostics.WriteScreenshot(Path.Combine(path, "inside a file.png")));

        // A read-back that fails after its first band leaves neither a picture nor a partial file.
        capture.Next = (1, 2, [0, 0, 0, 255, 9, 9, 9, 255]);
        // BandRows is unset, so band 0 holds both rows: the failure comes after every pixel was
        // handed over, and the file must still not appear.
        capture.FailAfterBand = 0;
        var cut = Path.Combine(folder.Path, "cut.png");
        Assert.False(diagnostics.WriteScreenshot(cut));
        // shot.png from the first part is still there, so the failed attempt at the same path did
        // not remove it.
        Assert.Equal(["shot.png"], Directory.GetFiles(folder.Path).Select(Path.GetFileName));

        var errors = headless.LogSink.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text).ToList();
        Assert.Equal(3, errors.Count);
        Assert.Equal("The screenshot could not be read: no renderer", errors[0]);
        Assert.StartsWith($"The screenshot \"{Path.Combine(path, "inside a file.png")}\" could not be written: ", errors[1], StringComparison.Ordinal);
        Assert.Equal("The screenshot could not be read: no renderer", errors[2]);
    }

    [Fact]
    public void AScreenshotHandedOverARowAtATimeIsTheWholePicture()
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, "shot.png");
        // The second half has alphas of 40, 80 and 120, so the comparison also catches alpha being
        // dropped or multiplied into the colours.
        byte[] rgba = [255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 10, 20, 30, 40, 50, 60, 70, 80, 90, 100, 110, 120];
        capture.Next = (2, 3, rgba);
        capture.BandRows = 1;
        Assert.True(Create(new HostOptions()).WriteScreenshot(path));

        var png = Png.Read(path);
        Assert.Equal((2, 3), (png.Width, png.Height));
        Assert.Equal(rgba, png.Rgba);
    }

    private sealed class FakeCapture : IFrameCapture
    {
        public (int Width, int Height, byte[] Pixels)? Next { get; set; }

        public int Calls { get; private set; }

        public string LastError => "no renderer";

        /// <summary>Rows a band when handed over in bands; all of them by default.</summary>
        public int? BandRows { get; set; }

        /// <summary>The band after which a banded read-back fails.</summary>
        public int? FailAfterBand { get; set; }

        /// <summary>
        /// The banded overload goes through this one, so Calls counts both kinds of capture.
        /// </summary>
        public (int Width, int Height, byte[] Pixels)? Capture()
        {
            Calls++;
            return Next;
        }

        public bool Capture(PixelBandReader reader)
        {
            // A null Next does not match the pattern, so the reader is not called at all.
            if (Capture() is not var (width, height, pixels))
            {
                return false;
            }

            var rows = BandRows ?? height;
            for (int top = 0, band = 0; top < height; top += rows, band++)
            {
                // The span runs from the band's first row to the end of the picture, so the reader
                // has to go by the row count. The last band may be shorter: height 3 in bands of 2
                // gives 2 rows, then 1.
                reader(width, height, top, Math.Min(rows, height - top), pixels.AsSpan(top * width * 4), width * 4);
                // Comparing with a null FailAfterBand is false, so by default no band fails.
                if (band == FailAfterBand)
                {
                    return false;
                }
            }

            return true;
        }
    }
}
