/*
 * Starts the whole program in a test rig and checks the path from the loading screen to the
 * privacy policy. By the time the rig's constructor returns, the boot set has gone and the main
 * set is active, so anything that must be in place earlier, such as server answers, configuration
 * or a log sink, is set in the Before callback. The later tests cover ad keys and connectivity
 * answers that come after that point, and key documents that cannot be used. There the rig is run
 * on until the ads are ready.
 */
using AddonCourier.Ads;
using AddonCourier.Core;
using AddonCourier.Engine.Settings;
using AddonCourier.TestSupport;

namespace AddonCourier.Tests.Flow;

public sealed class BootFlowTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheProgramBootsThroughItsLoadingScreenToThePolicy(bool online)
    {
        using var run = new AppRig(new AppRigOptions { Start = RigStart.Program, Online = online });
        Assert.Null(run.World.Sets.Find("Boot"));
        Assert.Equal("Main", run.World.Sets.Active?.Name);
        Assert.Equal(online, AppStates.IsInternetConnected);
        Assert.False(AppStates.IsFirstAdRun);
        // The boot must register its plugin callbacks once, online or offline.
        Assert.Equal(1, run.Plugin.CallbacksSet);
        Assert.Contains("PLUGIN INIT", run.Host.LogSink.Lines);
        Assert.Contains(run.Host.LogSink.Lines, l => l.StartsWith("->>> PROGRESS: ", StringComparison.Ordinal));

        run.ToMainMenu();
        Assert.Equal(0, run.Group("privacyPolicyScreen")!.Alpha);
        // Errors from the connectivity check are let through, since the offline case has no
        // network to answer it. No other error may be logged.
        Assert.DoesNotContain(run.Host.LogSink.Entries, e => e.Level == Engine.Logging.LogLevel.Error && !e.Text.StartsWith("CheckConnection", StringComparison.Ordinal));
    }

    [Fact]
    public void TheMainSetIsReadyAtTheFirstProgressLineAndThePolicyShowsInTheNextFrame()
    {
        var lines = new List<(long Frame, string Text)>();
        using var run = new AppRig(new AppRigOptions { Start = RigStart.Program, Before = r => r.World.Log.AddSink(new FrameSink(r.World, lines)) });

        (long Frame, string Text)[] seen;
        // Copies the list under the lock that FrameSink writes with, because the program is still
        // running and may log from another thread.
        lock (lines)
        {
            seen = [.. lines];
        }

        var progress = seen.Where(l => l.Text.StartsWith("->>> PROGRESS: ", StringComparison.Ordinal)).ToArray();
        // One progress line only: a main set that is ready at once reports 90, which the loader
        // shows as 100 percent.
        Assert.Equal(["->>> PROGRESS: 90 100"], progress.Select(l => l.Text));
        var shown = seen.Single(l => l.Text == "Show policy screen");
        Assert.Equal(progress[0].Frame + 1, shown.Frame);
        // The unload of the boot set is logged in the same frame as the policy is shown, so no
        // frame lies between the two screens.
        Assert.Equal(shown.Frame, seen.Single(l => l.Text.EndsWith(" Boot", StringComparison.Ordinal) && l.Text.Contains("UnloadOperation", StringComparison.Ordinal)).Frame);
    }

    [Fact]
    public void AdKeysAndAConnectivityAnswerThatComeAfterTheBootSetHasGoneStillTakeEffect()
    {
        const string keys = """{"AppId":"late-app","BannerId":"late-banner"}""";
        var late = TimeSpan.FromSeconds(1.5);
        using var run = new AppRig(new AppRigOptions
        {
            Start = RigStart.Program,
            Online = true,
            Before = r =>
            {
                // Both answers are held back for a second and a half, long enough for the boot to
                // finish without them. The asserts after the start confirm that neither has
                // arrived.
                r.Server.Respond = new LoopbackHttpServer.Answer(200, "ok", Delay: late);
                r.Server.Route("/keys", new LoopbackHttpServer.Answer(200, keys, Delay: late));
                r.Config.Set("admob.configUrl", r.Server.Address + "keys");
            },
        });

        // The boot set is gone before either answer came.
        Assert.Null(run.World.Sets.Find("Boot"));
        Assert.False(run.AdMob.IsInitialized);
        Assert.False(AppStates.IsInternetConnected);

        run.Until(() => run.AdMob.IsInitialized && AppStates.IsInternetConnected, "the late answers");
        Assert.Equal("late-app", run.AdMob.AppId);
        // The downloaded document is stored exactly as it was served.
        Assert.Equal(keys, run.World.RequireService<SettingsStore>().GetString("AdmobKeys"));
        run.Until(() => run.World.Sets.FindFirst<AdsManager>()?.IsAdmobReady == true, "the ads manager");
        // A single call shows that the SDK was not started with the configured keys first and
        // again with the late ones.
        Assert.Single(run.AdMob.CallsOf("Initialize"));
    }

    /// <summary>
    /// The first two documents carry unpaired surrogates as JSON escapes. Raw string literals do
    /// not process escapes, so the backslash sequence itself reaches the reader. The third is
    /// well-formed JSON, but its padding alone is 262,144 characters.
    /// </summary>
    public static TheoryData<string, bool> UnreadableKeyDocuments => new()
    {
        // the document served, whether it is logged as ignored (a document over the cap is a failed download)
        { """{"\uD800": 1}""", true },
        { """{"AppId": "x", "BannerId": "\uDC00"}""", true },
        { "{\"AppId\": \"big\", \"Pad\": \"" + new string('x', 256 * 1024) + "\"}", false },
        { "not JSON", true },
    };

    [Theory]
    [MemberData(nameof(UnreadableKeyDocuments))]
    public void AnAdKeysDocumentThatDoesNotReadIsIgnoredAndTheAdsStillComeUpWithTheConfiguredKeys(string document, bool logged)
    {
        using var run = new AppRig(new AppRigOptions
        {
            Start = RigStart.Program,
            Online = true,
            Before = r =>
            {
                r.Server.Route("/keys", new LoopbackHttpServer.Answer(200, document));
                r.Config.Set("admob.configUrl", r.Server.Address + "keys");
            },
        });

        run.Until(() => run.World.Sets.FindFirst<AdsManager>()?.IsAdmobReady == true, "the ads manager");
        Assert.Equal(run.Config.Get<string>("admob.defaults.AppId"), run.AdMob.AppId);
        Assert.Single(run.AdMob.CallsOf("Initialize"));
        // A rejected document must not be stored, or a later start could pick it up.
        Assert.False(run.World.RequireService<SettingsStore>().HasKey("AdmobKeys"));
        Assert.Equal(logged ? 1 : 0, run.Host.LogSink.Entries.Count(e => e.Text.StartsWith("The downloaded AdMob keys were ignored", StringComparison.Ordinal)));
    }

    // Each line with the frame it was written in.
    private sealed class FrameSink(Engine.Core.World world, List<(long Frame, string Text)> lines) : Engine.Logging.ILogSink
    {
        public void Write(Engine.Logging.LogLevel level, string text)
        {
            // Log lines can come from several threads, and List is not made for concurrent writes.
            lock (lines)
            {
                lines.Add((world.FrameCount, text));
            }
        }
    }
}
