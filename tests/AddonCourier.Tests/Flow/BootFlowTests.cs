using AddonCourier.Core;

namespace AddonCourier.Tests.Flow;

[Collection(AppCollection.Name)]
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
        Assert.Equal(1, run.Plugin.CallbacksSet);
        Assert.Contains("PLUGIN INIT", run.Host.LogSink.Lines);
        Assert.Contains(run.Host.LogSink.Lines, l => l.StartsWith("->>> PROGRESS: ", StringComparison.Ordinal));

        run.ToMainMenu();
        Assert.Equal(0, run.Group("privacyPolicyScreen")!.Alpha);
        Assert.DoesNotContain(run.Host.LogSink.Entries, e => e.Level == Engine.Logging.LogLevel.Error && !e.Text.StartsWith("CheckConnection", StringComparison.Ordinal));
    }
}
