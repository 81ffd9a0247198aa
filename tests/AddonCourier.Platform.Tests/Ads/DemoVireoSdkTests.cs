/*
 * Exercises the demo Vireo SDK on DemoFixture, from initialisation through placement loading to
 * showing and closing. Most tests begin with Started, which returns an SDK whose placements have
 * had time to load, and then compare the callbacks that the shared listener wrote down as text.
 * Results depend on world time, so the waits are chosen around the fixture's latencies, close
 * delay and video length.
 */
using AddonCourier.Platform.Ads.Vireo;

namespace AddonCourier.Platform.Tests.Ads;

public sealed class DemoVireoSdkTests
{
    private readonly RecordingVireoListener listener = new();

    [Fact]
    public void PlacementsBecomeReadyAfterInitialisationAndLatency()
    {
        var demo = Started(fillRate: 1);
        Assert.True(demo.Vireo.IsInitialized);
        Assert.True(demo.Vireo.IsReady("Rewarded_Android"));
        Assert.True(demo.Vireo.IsReady("Interstitial_Android"));
        Assert.False(demo.Vireo.IsReady("Unknown_Android"));
        Assert.Contains("ready Rewarded_Android", listener.Events);
    }

    [Fact]
    public void NoFillLeavesPlacementsNotReady()
    {
        var demo = Started(fillRate: 0);
        Assert.False(demo.Vireo.IsReady("Rewarded_Android"));
        Assert.DoesNotContain(listener.Events, e => e.StartsWith("ready", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(4.0, ShowResult.Skipped)]
    [InlineData(10.0, ShowResult.Finished)]
    public void RewardedPlacementFinishesOnlyAfterTheWholeCountdown(double closeAfter, ShowResult expected)
    {
        var demo = Started(fillRate: 1);
        // Drops the ready events from start-up, so the list compared at the end holds only what
        // the show caused.
        listener.Events.Clear();
        demo.Vireo.Show("Rewarded_Android");
        var shownAt = demo.Host.World.Time;
        Assert.False(demo.Vireo.IsReady("Rewarded_Android"));

        // Both times are past the 3 s close delay, so Close is accepted; 4 s falls short of the 10
        // s video and gives Skipped, 10 s gives Finished.
        demo.RunTo(shownAt + closeAfter);
        Assert.True(demo.Vireo.Session!.Close());
        demo.Host.Step();

        Assert.Equal(["started Rewarded_Android", $"finished Rewarded_Android {expected}"], listener.Events);
    }

    [Fact]
    public void ShowingAPlacementThatIsNotReadyFails()
    {
        var demo = Started(fillRate: 1);
        listener.Events.Clear();
        demo.Vireo.Show("Unknown_Android");
        demo.Host.Step();
        // Only the last event is compared, which leaves room for others before it.
        Assert.Equal("finished Unknown_Android Failed", listener.Events[^1]);
    }

    [Theory]
    [InlineData("Banner_Android", "loaded")]
    [InlineData("Other_Banner", "error Unknown banner id \"Other_Banner\".")]
    public void BannerLoadChecksThePlacement(string placement, string expected)
    {
        var demo = Started(fillRate: 1);
        var events = new List<string>();
        demo.Vireo.LoadBanner(placement, () => events.Add("loaded"), m => events.Add("error " + m));
        // 1.1 s is just over the 1 s load latency; by then exactly one of the two callbacks must
        // have run.
        demo.RunTo(demo.Host.World.Time + 1.1);
        Assert.Equal([expected], events);
    }

    [Fact]
    public void WrongGameIdNeverInitialises()
    {
        var demo = new DemoFixture();
        demo.Vireo.AddListener(listener);
        demo.Vireo.Initialize("other-game", testMode: true);
        // Twice the 1.5 s that a correct id needs to initialise and load, so a late success would
        // show up.
        demo.RunTo(3);
        Assert.False(demo.Vireo.IsInitialized);
        Assert.Equal(["error Unknown game id \"other-game\"."], listener.Events);
    }

    /// <summary>
    /// The listener is added before Initialize so that it misses no event. Initialising takes 0.5 s
    /// and loading 1 s, so 1.6 s is just past the 1.5 s at which placements can be ready.
    /// </summary>
    private DemoFixture Started(double fillRate)
    {
        var demo = new DemoFixture(fillRate);
        demo.Vireo.AddListener(listener);
        demo.Vireo.Initialize("1234567", testMode: true);
        demo.RunTo(1.6);
        return demo;
    }
}
