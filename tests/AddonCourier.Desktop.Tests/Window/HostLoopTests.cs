/*
 * Runs the frame loop in a real window and checks when it sleeps, runs a frame, draws and quits.
 * Two tests keep the host on a thread of its own through HostThread, and the test thread posts
 * work to it or polls its counters. The other opens the host directly and runs it for one frame.
 * Frame timing is measured by tasks inside the world, which write into lists that the test reads
 * once the host has ended.
 */
using AddonCourier.Desktop.Hosting;
using AddonCourier.Desktop.Tests.Support;
using AddonCourier.Engine.Core;
using AddonCourier.Engine.Devices;
using AddonCourier.Engine.Logging;
using AddonCourier.Engine.Rendering;
using AddonCourier.Engine.Tasks;

namespace AddonCourier.Desktop.Tests.Window;

/// <summary>The frame loop of a real window: waking, idling, redrawing and quitting.</summary>
[Collection(DisplayCollection.Name)]
public sealed class HostLoopTests
{
    [DisplayFact]
    public void PostFromAnotherThreadWakesTheIdleHostAndUnchangedDrawListIsNotRedrawn()
    {
        using var running = new HostThread(new HostOptions { Width = 120, Height = 120 }, _ => { });
        var host = running.Host;
        // Nothing is due: after its first frame the host sleeps instead of running frames.
        Assert.True(SpinWait.SpinUntil(() => host.IsIdle, TimeSpan.FromSeconds(10)), "the host never went idle");
        // Taken once the host is idle, when the count stands still; the comparison below depends
        // on that.
        var idleFrames = host.FramesRun;

        using var ran = new ManualResetEventSlim();
        host.World.MainThread.Post(ran.Set);
        Assert.True(ran.Wait(TimeSpan.FromSeconds(5)), "the post did not wake the host");
        // The posted action runs in the middle of a frame, so the counters are compared only after
        // the host is idle again.
        Assert.True(SpinWait.SpinUntil(() => host.IsIdle, TimeSpan.FromSeconds(5)), "the host did not go back to sleep");
        // One post costs exactly one frame. That frame draws nothing, as the draw list kept its
        // version, so the drawn count stays at the first frame's.
        Assert.Equal(idleFrames + 1, host.FramesRun);
        Assert.Equal(1, host.FramesDrawn);

        // Raising the version is enough to have the list drawn again, with no quad changed. It is
        // done in a post so that it happens on the host's thread.
        host.World.MainThread.Post(() => host.World.RequireService<DrawList>().Version++);
        Assert.True(SpinWait.SpinUntil(() => host.FramesDrawn == 2, TimeSpan.FromSeconds(5)), "a changed draw list was not drawn");

        host.World.RequireService<IApplicationControl>().Quit();
        Assert.Equal(0, running.WaitForExit());
    }

    [DisplayFact]
    public void BuildRunsWhileTheWindowOpensWithTheWorldAndFontInPlaceAndItsFailureComesOutOfCreate()
    {
        GameObject? built = null;
        IGlyphProvider? glyphs = null;
        using (var host = TestWindow.Open(new HostOptions { Width = 100, Height = 100, Frames = 1 }, build: h =>
        {
            built = new GameObject("built on the way");
            glyphs = h.World.GetService<IGlyphProvider>();
        }))
        {
            Assert.Same(host.World, World.Current);
            Assert.Same(host.World.Sets.ActiveOrDefault, built!.Set);
            Assert.Same(host.Font, glyphs);
            // With Frames = 1 the loop ends by itself, so Run returns on this thread without a
            // call to Quit.
            Assert.Equal(0, host.Run());
        }

        // Assert.Throws wants this exact type, so a failure wrapped in another exception would not
        // pass.
        var failure = Assert.Throws<InvalidOperationException>(() =>
            WindowHost.Create(new HostOptions { Width = 100, Height = 100 }, new Logger(new MemoryLogSink()), _ => throw new InvalidOperationException("broken build")));
        Assert.Equal("broken build", failure.Message);
    }

    [DisplayFact]
    public void FramesOnTheDisplaysBeatAreOnePeriodApartInWorldTimeAndAWaitOfATenthLastsATenth()
    {
        var deltas = new List<double>();
        var tenths = new List<(long Frames, double Seconds)>();
        using var done = new ManualResetEventSlim();
        using var running = new HostThread(new HostOptions { Width = 120, Height = 120 }, host =>
        {
            var owner = new GameObject("beat").AddComponent<Recorder>();
            owner.StartTask(EveryFrame(host.World, deltas, 40));
            owner.StartTask(Tenths(host.World, tenths, 5, done));
        });
        Assert.True(done.Wait(TimeSpan.FromSeconds(20)), "the waits never ended");
        var period = running.Host.FramePeriod;
        running.Host.Quit();
        // The host's thread fills the lists, so they are read after it has ended. Five waits at 60
        // Hz take about 30 frames, fewer than the 40 asked for, so the number of deltas is not
        // checked.
        Assert.Equal(0, running.WaitForExit());

        // A frame keeps the beat, or (on a machine too busy to keep it) starts a new one well past it.
        Assert.All(deltas, d => Assert.True(Math.Abs(d - period) < 1e-9 || d >= 1.5 * period, $"a frame {d * 1000:F3} ms after the one before, on a beat of {period * 1000:F3} ms"));
        // The check above would also pass if every frame came late, so at least one has to keep
        // the beat.
        Assert.Contains(deltas, d => Math.Abs(d - period) < 1e-9);

        // On the beat, a tenth of a second is as many frames as fit in it, not one more.
        var onBeat = tenths.Where(t => Math.Abs(t.Seconds - (t.Frames * period)) < 1e-9).ToList();
        // At 60 Hz 0.1 s is 6 periods, and at 144 Hz 14.4, so 15 frames. Taking off 1e-9 keeps a
        // rounding error from turning an exact 6 into 7.
        Assert.All(onBeat, t => Assert.Equal((long)Math.Ceiling((0.1 - 1e-9) / period), t.Frames));
    }

    /// <summary>
    /// Resumes once a frame and notes the world time that passed since the frame before.
    /// </summary>
    private static IEnumerator<Wait> EveryFrame(World world, List<double> deltas, int frames)
    {
        // The first frame has no frame before it.
        yield return Wait.NextFrame;
        for (var i = 0; i < frames; i++)
        {
            yield return Wait.NextFrame;
            deltas.Add(world.DeltaTime);
        }
    }

    private static IEnumerator<Wait> Tenths(World world, List<(long Frames, double Seconds)> tenths, int count, ManualResetEventSlim done)
    {
        // After the first frame, whose start is the window's and not the beat's.
        yield return Wait.NextFrame;
        for (var i = 0; i < count; i++)
        {
            // Frame count and time are taken together before the wait, so both differences cover
            // the same stretch.
            var (frame, time) = (world.FrameCount, world.Time);
            yield return Wait.Seconds(0.1);
            tenths.Add((world.FrameCount - frame, world.Time - time));
        }

        // Reached after the last measurement; it releases the test thread to stop the host.
        done.Set();
    }

    /// <summary>
    /// Tasks are started on a component, so an empty one serves as their owner.
    /// </summary>
    private sealed class Recorder : Component
    {
    }
}
