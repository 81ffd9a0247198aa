/*
 * Runs the boot set frame by frame on simulated time and checks how its progress bar moves towards
 * the main set. The constructor points the connectivity check at a refusing local port, leaves the
 * interstitial pending and registers a small main set, so that nothing advances unless a test says
 * so. A test then opens the boot set, steps the host, and delivers the interstitial by hand when
 * it wants the ads to report. The connectivity host is static state, so it is saved first and put
 * back in Dispose.
 */
using AddonCourier.Ads;
using AddonCourier.Core;
using AddonCourier.Engine.Net;
using AddonCourier.Engine.Ui;
using AddonCourier.Net;
using AddonCourier.Platform.Ads.Scripted;
using AddonCourier.Scenes;
using AddonCourier.TestSupport;

namespace AddonCourier.Tests.Core;

public sealed class LoaderScriptTests : IDisposable
{
    private readonly AppRig rig = new(new AppRigOptions { Start = RigStart.Ads, BuildAds = false });
    private readonly HttpService http;
    private readonly string checkHost = InternetHelper.CheckHost;
    /// <summary>
    /// MainPreparation is an iterator and reads this only when it is enumerated, so a test can set
    /// it after the constructor has registered the set, as long as it does so before the main set
    /// loads. At zero the preparation yields nothing.
    /// </summary>
    private int mainHoldFrames;

    public LoaderScriptTests()
    {
        http = new HttpService(rig.World.MainThread, AppContext.BaseDirectory);
        rig.World.SetService(http);
        InternetHelper.CheckHost = $"http://127.0.0.1:{LoopbackHttpServer.RefusingPort()}/";

        // No network answers: the interstitial never loads and no Vireo placement becomes ready.
        rig.AdMob.InterstitialLoad = ScriptedLoad.Pending;
        rig.World.Sets.Register("Main", set => set.CreateObject("MainRoot"), MainPreparation);
        var ads = new AdsConfig { Admob = new AdsConfig.AdmobSection { IsEnabled = false, DefaultAppKeys = AppRig.Keys.Clone() } };
        BootSceneBuilder.Register(rig.World, ads, "Main");
    }

    private ProgressBar Bar => rig.World.Sets.FindFirst<ProgressBar>()!;

    private string Text => rig.World.Sets.Find(BootSceneBuilder.SetName)!.Roots.Single(r => r.Name == "BootCanvas").Find("ProgressText")!.GetComponent<Label>()!.Text;

    public void Dispose()
    {
        // The static host is restored first, and the HTTP service goes before the rig whose main
        // thread it was given.
        InternetHelper.CheckHost = checkHost;
        http.Dispose();
        rig.Dispose();
    }

    private IEnumerable<float> MainPreparation()
    {
        for (var i = 0; i < mainHoldFrames; i++)
        {
            yield return 0.5f;
        }
    }

    [Fact]
    public void WithoutAnyNetworkTheBarReachesEightyPercentAfterSixSeconds()
    {
        rig.World.Sets.Open(BootSceneBuilder.SetName);
        // The tiny tolerance absorbs rounding in the summed frame times. An even climb to 0.8 in
        // six seconds stands at 0.8 × 5.9 / 6, about 0.787, at this point, which the range below
        // allows for.
        Assert.True(rig.Host.RunUntil(() => rig.World.Time >= 5.9 - 1e-9, 10));
        Assert.InRange(Bar.Value, 0.78f, 0.7999f);
        Assert.Null(rig.World.Sets.Find("Main"));

        Assert.True(rig.Host.RunUntil(() => rig.World.Time >= 6.0 - 1e-9, 1));
        Assert.InRange(Bar.Value, 0.7999f, 0.81f);
        Assert.Equal("80%", Text);
        Assert.Equal(1, rig.Host.LogSink.Lines.Count(l => l.StartsWith("TIME VIREO: ", StringComparison.Ordinal)));
        Assert.True(rig.Host.RunUntil(() => rig.World.Sets.Find(BootSceneBuilder.SetName) is null, 2));
    }

    [Fact]
    public void WhenTheAdsManagerReportsAfterOneAndAHalfSecondsTheBarJumpsToTheLoadPhase()
    {
        rig.World.Sets.Open(BootSceneBuilder.SetName);
        Assert.True(rig.Host.RunUntil(() => rig.World.Time >= 1.5 - 1e-9, 3));
        rig.AdMob.Interstitials.Single().DeliverLoaded();

        // Looked up once, so that the loop keeps reading the same bar whatever the steps load or
        // unload.
        var bar = Bar;
        var values = new List<float>();
        for (var i = 0; i < 12; i++)
        {
            rig.Host.Step();
            values.Add(bar.Value);
        }

        Assert.Equal(1, rig.Count("SHOW INTERSTITITAL ADMOB"));
        Assert.False(AppStates.IsFirstAdRun);
        var jump = values.FindIndex(v => v >= 0.8f);
        // FindIndex gives -1 if the bar never jumped, and 0 would leave no earlier value to
        // compare with below.
        Assert.True(jump > 0, string.Join(", ", values));
        // Just before the jump the bar is still on its slow climb: 0.8 × 1.5 / 6 = 0.2.
        Assert.InRange(values[jump - 1], 0.19f, 0.23f);
    }

    [Fact]
    public void TheLoadPhaseShowsTheMainSetsProgressAndTheBootSetGoesAfterwards()
    {
        mainHoldFrames = 10;
        rig.World.Sets.Open(BootSceneBuilder.SetName);
        var adsManager = rig.World.Sets.FindFirst<AdsManager>()!;
        var keys = AdmobKeysInitializer.Instance!;
        var loader = rig.World.Sets.FindFirst<LoaderScript>()!;
        Assert.True(rig.World.Sets.IsKeptAlive(adsManager.GameObject));
        Assert.True(rig.World.Sets.IsKeptAlive(keys.GameObject));
        Assert.True(rig.Host.RunUntil(() => rig.AdMob.Interstitials.Count > 0, 3));
        rig.AdMob.Interstitials.Single().DeliverLoaded();

        Assert.True(rig.Host.RunUntil(() => Text == "90%", 2));
        // The preparation holds at 0.5, which is logged as 45 and shown as 90%: half of the way
        // from 80% to 100%.
        var progressLine = "->>> PROGRESS: " + (0.45f * 100) + " 90";
        Assert.Contains(progressLine, rig.Host.LogSink.Lines);
        Assert.Null(rig.World.Sets.Find("Main"));

        Assert.True(rig.Host.RunUntil(() => Text == "100%", 2));
        Assert.True(rig.Host.RunUntil(() => rig.World.Sets.Find(BootSceneBuilder.SetName) is null, 2));

        var main = rig.World.Sets.Find("Main");
        Assert.NotNull(main);
        Assert.Same(main, rig.World.Sets.Active);
        Assert.True(loader.IsDestroyed);
        Assert.False(adsManager.IsDestroyed);
        Assert.False(keys.IsDestroyed);
        Assert.Same(adsManager, rig.World.Sets.FindFirst<AdsManager>());
        Assert.Contains(typeof(Engine.Scenes.UnloadOperation).FullName + " " + BootSceneBuilder.SetName, rig.Host.LogSink.Lines);
    }

    /// <summary>
    /// The first two rows are the ties: 12.5 goes down to 12 and 13.5 goes up to 14, both even.
    /// </summary>
    [Theory]
    [InlineData(0.125f, "12%")]
    [InlineData(0.135f, "14%")]
    [InlineData(0.9f, "90%")]
    [InlineData(1f, "100%")]
    [InlineData(0f, "0%")]
    public void PercentTextRoundsHalvesToTheEvenNeighbour(float value, string text) =>
        Assert.Equal(text, LoaderScript.PercentText(value));
}
