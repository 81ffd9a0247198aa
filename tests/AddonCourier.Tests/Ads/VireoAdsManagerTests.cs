/*
 * Checks how the ads manager drives the Vireo SDK, using a rig whose SDK double records each call
 * and lets a test set readiness and end a show by hand. Each test builds its own rig and runs two
 * frames, after which the SDK has its game id and the manager is among its listeners. The show
 * tests follow one callback slot: a new show overwrites it and a finish empties it. The banner
 * test counts calls and log lines instead.
 */
using AddonCourier.Ads;
using AddonCourier.Platform.Ads.Vireo;

namespace AddonCourier.Tests.Ads;

public sealed class VireoAdsManagerTests
{
    private const string Placement = VireoAdsManager.InterstitialPlacement;

    [Fact]
    public void BeforeTheSdkIsInitialisedNoPlacementIsAskedFor()
    {
        using var rig = new AppRig(RigStart.Ads);
        Assert.False(rig.VireoManager.IsVideoAdReady(Placement));
        // The manager answers false by itself here; the SDK must not even be asked before it is
        // initialised.
        Assert.Empty(rig.Vireo.CallsOf("IsReady"));

        rig.Host.RunFrames(2);
        Assert.Equal("game-1", rig.Vireo.GameId);
        Assert.Contains(rig.VireoManager, rig.Vireo.Listeners);
    }

    [Fact]
    public void APlacementThatIsNotReadyReportsFinishedBeforeReturning()
    {
        using var rig = new AppRig(RigStart.Ads);
        rig.Host.RunFrames(2);
        var results = new List<ShowResult>();
        rig.VireoManager.ShowVireoAd(Placement, results.Add);
        // The callback has already run when ShowVireoAd returns, since no frame is run between the
        // call and this check.
        Assert.Equal([ShowResult.Finished], results);

        // The slot is empty: a late finish reaches nobody.
        rig.Vireo.FinishShowing(Placement, ShowResult.Failed);
        rig.Host.RunFrames(2);
        Assert.Equal([ShowResult.Finished], results);
        Assert.Empty(rig.Vireo.CallsOf("Show"));
    }

    [Theory]
    [InlineData(ShowResult.Finished)]
    [InlineData(ShowResult.Skipped)]
    [InlineData(ShowResult.Failed)]
    public void ASecondShowReplacesTheFirstCallback(ShowResult end)
    {
        using var rig = new AppRig(RigStart.Ads);
        // No default result keeps the show open until the test calls FinishShowing, which leaves
        // room for a second show.
        rig.Vireo.DefaultShowResult = null;
        rig.Host.RunFrames(2);
        rig.Vireo.SetReady(Placement);
        rig.Host.RunFrames(2);
        Assert.True(rig.VireoManager.IsAdsReady);

        var first = new List<ShowResult>();
        var second = new List<ShowResult>();
        rig.VireoManager.ShowVireoAd(Placement, first.Add);
        rig.VireoManager.ShowVireoAd(Placement, second.Add);
        rig.Vireo.FinishShowing(Placement, end);
        // This extra finish must reach nobody. With end = Failed, a slot still filled would give
        // [Failed, Finished] instead of [Failed].
        rig.Vireo.FinishShowing(Placement, ShowResult.Finished);
        rig.Host.RunFrames(2);

        Assert.Empty(first);
        Assert.Equal([end], second);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("no fill")]
    public void EachBannerCallLoadsAndShowsAgain(string? loadError)
    {
        using var rig = new AppRig(RigStart.Ads);
        rig.Vireo.BannerLoadError = loadError;
        rig.Host.RunFrames(2);
        rig.VireoManager.ShowBanner();
        rig.VireoManager.ShowBanner();
        rig.Host.RunFrames(2);

        Assert.Equal(2, rig.Count("SHOW BANNER VIREO"));
        Assert.Equal(2, rig.Vireo.CallsOf("SetBannerPosition").Count);
        Assert.Equal(VireoBannerPosition.BottomCenter, rig.Vireo.BannerPosition);
        Assert.Equal(2, rig.Vireo.CallsOf("LoadBanner").Count);
        // A load that succeeds leads to one show per call, so 2 shows and 0 failure lines; "no
        // fill" gives 0 shows and 2 failure lines.
        Assert.Equal(loadError is null ? 2 : 0, rig.Vireo.CallsOf("ShowBanner").Count);
        Assert.Equal(loadError is null ? 0 : 2, rig.Count("->>>> OnLoadBannerFail reason : " + loadError));
        Assert.Equal(BannerShown.None, rig.Ads.CurrentBanner);
    }
}
