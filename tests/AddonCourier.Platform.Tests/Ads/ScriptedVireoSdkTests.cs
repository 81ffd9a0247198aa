/*
 * Pins down the scripted Vireo SDK, where the test decides readiness, show results and banner
 * errors. The constructor attaches a recording listener, so placement events from any test are
 * captured as text. Requests take effect in the next frame: tests check that nothing has arrived,
 * step the host and compare the events. Banner calls report through the callbacks passed to them
 * and not through the listener.
 */
using AddonCourier.Engine.Hosting;
using AddonCourier.Platform.Ads.Scripted;
using AddonCourier.Platform.Ads.Vireo;

namespace AddonCourier.Platform.Tests.Ads;

public sealed class ScriptedVireoSdkTests
{
    private readonly HeadlessHost host = new();
    private readonly ScriptedVireoSdk sdk;
    private readonly RecordingVireoListener listener = new();

    public ScriptedVireoSdkTests()
    {
        sdk = new ScriptedVireoSdk(host.World);
        sdk.AddListener(listener);
    }

    [Fact]
    public void InitialisationAndReadinessArriveInTheNextFrame()
    {
        sdk.Initialize("game-1", testMode: true);
        // Readiness is queued like initialisation, so neither is visible until the host steps.
        sdk.SetReady("Rewarded_Android");
        Assert.False(sdk.IsInitialized);
        Assert.Empty(listener.Events);

        host.Step();
        Assert.True(sdk.IsInitialized);
        Assert.True(sdk.IsReady("Rewarded_Android"));
        Assert.False(sdk.IsReady("Interstitial_Android"));
        Assert.Equal(["ready Rewarded_Android"], listener.Events);
        // The recorded argument joins the game id and the test mode flag into one text.
        Assert.Equal("game-1, True", sdk.CallsOf("Initialize").Single().Argument);
    }

    [Theory]
    [InlineData(ShowResult.Finished)]
    [InlineData(ShowResult.Skipped)]
    [InlineData(ShowResult.Failed)]
    public void ShowingEndsWithTheScriptedResult(ShowResult result)
    {
        sdk.Initialize("game-1", false);
        sdk.SetReady("Rewarded_Android");
        sdk.SetShowResult("Rewarded_Android", result);
        host.Step();
        // Removes the ready event of the set-up frame, so only the events of the show are
        // compared.
        listener.Events.Clear();

        sdk.Show("Rewarded_Android");
        Assert.Empty(listener.Events);
        host.Step();
        // Started and finished arrive in the same frame, in this order, even when the scripted
        // result is Failed.
        Assert.Equal(["started Rewarded_Android", $"finished Rewarded_Android {result}"], listener.Events);
    }

    [Fact]
    public void ShowingAPlacementThatIsNotReadyFails()
    {
        sdk.Initialize("game-1", false);
        host.Step();
        // This placement was never set ready, so the show must end as Failed without a scripted
        // result.
        sdk.Show("Interstitial_Android");
        host.Step();
        Assert.Equal("finished Interstitial_Android Failed", listener.Events[^1]);
    }

    [Theory]
    [InlineData(null, "loaded")]
    [InlineData("no fill", "error no fill")]
    public void BannerLoadEndsInOneCallback(string? error, string expected)
    {
        // Null scripts a successful load; any text becomes the message handed to the error
        // callback.
        sdk.BannerLoadError = error;
        var events = new List<string>();
        sdk.SetBannerPosition(VireoBannerPosition.BottomCenter);
        sdk.LoadBanner("Banner_Android", () => events.Add("loaded"), m => events.Add("error " + m));
        Assert.Empty(events);
        host.Step();
        Assert.Equal([expected], events);
        Assert.Equal(VireoBannerPosition.BottomCenter, sdk.BannerPosition);
    }

    [Fact]
    public void BannerShowAndHideCallBack()
    {
        var events = new List<string>();
        sdk.ShowBanner("Banner_Android", () => events.Add("show"), () => events.Add("hide"));
        host.Step();
        // Hiding takes no callback of its own: the one given to ShowBanner is kept and called
        // here.
        sdk.HideBanner();
        host.Step();
        Assert.Equal(["show", "hide"], events);
        Assert.False(sdk.IsBannerVisible);
    }
}
