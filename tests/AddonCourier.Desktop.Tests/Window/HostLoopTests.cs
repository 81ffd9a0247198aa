using AddonCourier.Desktop.Hosting;
using AddonCourier.Desktop.Tests.Support;
using AddonCourier.Engine.Core;
using AddonCourier.Engine.Devices;
using AddonCourier.Engine.Logging;
using AddonCourier.Engine.Rendering;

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
        var idleFrames = host.FramesRun;

        var ran = new ManualResetEventSlim();
        host.World.MainThread.Post(ran.Set);
        Assert.True(ran.Wait(TimeSpan.FromSeconds(5)), "the post did not wake the host");
        Assert.True(SpinWait.SpinUntil(() => host.IsIdle, TimeSpan.FromSeconds(5)), "the host did not go back to sleep");
        Assert.Equal(idleFrames + 1, host.FramesRun);
        Assert.Equal(1, host.FramesDrawn);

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
        using (var host = WindowHost.Create(new HostOptions { Width = 100, Height = 100, Frames = 1 }, new Logger(new MemoryLogSink()), h =>
        {
            built = new GameObject("built on the way");
            glyphs = h.World.GetService<IGlyphProvider>();
        })!)
        {
            Assert.Same(host.World, World.Current);
            Assert.Same(host.World.Sets.ActiveOrDefault, built!.Set);
            Assert.Same(host.Font, glyphs);
            Assert.Equal(0, host.Run());
        }

        var failure = Assert.Throws<InvalidOperationException>(() =>
            WindowHost.Create(new HostOptions { Width = 100, Height = 100 }, new Logger(new MemoryLogSink()), _ => throw new InvalidOperationException("broken build")));
        Assert.Equal("broken build", failure.Message);
    }
}
