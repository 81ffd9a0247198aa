/*
 * Feeds FrameStats a made-up run whose medians, percentiles and longest frames are known
 * beforehand and compares the summary with exact text; without frames the summary has to say so.
 */
using AddonCourier.Desktop.Diagnostics;

namespace AddonCourier.Desktop.Tests.Units;

public sealed class FrameStatsTests
{
    [Fact]
    public void SummaryKeepsStartUpApartFromTheFramesAfterTheFirstPressAndNamesTheLongest()
    {
        var stats = new FrameStats();
        stats.Add(new FrameStats.Sample(1, 0, 30, 12, Drew: true, AfterInput: false));
        // A hundred frames of 1 ms but for frame 50, all after input; the even ones drew, which
        // with frame 1 makes 51 drawn.
        for (var frame = 2; frame <= 101; frame++)
        {
            stats.Add(new FrameStats.Sample(frame, frame / 60.0, frame == 50 ? 6.5 : 1, 0.5, Drew: frame % 2 == 0, AfterInput: frame > 1));
        }

        var lines = stats.Summary(isCpuTime: true).Split('\n');

        // Sorted, the 101 times are 99 of 1.00, then 6.50 and 30.00, so p99 is the 100th value;
        // without the start-up frame it is the 99th of 100, which is 1.00.
        Assert.Equal("frame stats (thread CPU ms per frame): 101 frames (51 drawn), median 1.00, p99 6.50, max 30.00", lines[0]);
        Assert.Equal("frame stats from the first input: 100 frames (50 drawn), median 1.00, p99 1.00, max 6.50", lines[1]);
        // Of frames equally long the earlier comes first.
        Assert.Equal(
            "longest frames: 30.00 ms (frame 1 at 0.00 s, draw 12.00 ms) 6.50 ms (frame 50 at 0.83 s, draw 0.50 ms, after input)"
            + " 1.00 ms (frame 2 at 0.03 s, draw 0.50 ms, after input) 1.00 ms (frame 3 at 0.05 s, not drawn, after input)"
            + " 1.00 ms (frame 4 at 0.07 s, draw 0.50 ms, after input)",
            lines[2]);
    }

    [Fact]
    public void NoFramesIsSaidSo() =>
        Assert.Contains("no frames", new FrameStats().Summary(isCpuTime: false), StringComparison.Ordinal);
}
