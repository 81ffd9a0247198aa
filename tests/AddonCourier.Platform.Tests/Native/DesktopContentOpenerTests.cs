/*
 * Checks how DesktopContentOpener starts an external command to open a file and how it reports a
 * refusal. The tests write sh scripts through ScriptFolder, pass one as the open command, call
 * OpenContent and then read the script's recorded calls, the headless host's log or the reasons
 * handed to a callback. The opener runs beside the test, so assertions about it poll with a time
 * limit, and results that come through the main thread need frames of the host to run first.
 */
using System.Diagnostics;
using System.Runtime.Versioning;
using AddonCourier.Engine.Hosting;
using AddonCourier.Platform.Native;

namespace AddonCourier.Platform.Tests.Native;

// Runs sh scripts and sets Unix permissions.
[UnsupportedOSPlatform("windows")]
[Collection(ScriptCollection.Name)]
public sealed class DesktopContentOpenerTests : IDisposable
{
    private readonly ScriptFolder temp = new();
    private readonly HeadlessHost host = new();
    private readonly DeviceActivity activity;

    public DesktopContentOpenerTests()
    {
        // The activity is built on the host's world, so what the opener queues for the main thread
        // runs when a test pumps frames of that host.
        activity = new DeviceActivity(host.World, temp.Root, temp.Root, "AddonCourier");
    }

    /// <summary>
    /// Paths that would arrive changed, split or run as commands if they passed through a shell:
    /// quotes, a line feed, globs, redirection and command substitution. "-rf.mcaddon" starts with
    /// a dash and must still arrive as it is.
    /// </summary>
    public static TheoryData<string> AwkwardPaths => new()
    {
        "/data/addons/My Addon.mcaddon",
        "/data/addons/it's \"quoted\".mcaddon",
        "-rf.mcaddon",
        "/data/$(touch PWNED).mcaddon",
        "/data/`touch PWNED`; touch PWNED.mcaddon",
        "/data/two\nlines.mcaddon",
        "/data/star * and ~tilde & amp | pipe > out.mcaddon",
    };

    public void Dispose() => temp.Dispose();

    [Theory]
    [MemberData(nameof(AwkwardPaths))]
    public void ThePathReachesTheOpenerAsOneUnchangedArgument(string path)
    {
        var opener = new DesktopContentOpener(openCommand: temp.Recorder("opener"));
        var currentFolder = Environment.CurrentDirectory;

        opener.OpenContent(activity, path);

        // OpenContent returns before the script has finished. Calls counts whole records only, so
        // a count of 1 also means that the arguments are completely written.
        Assert.True(SpinWait.SpinUntil(() => temp.Calls("opener").Count == 1, TimeSpan.FromSeconds(10)));
        // The outer list holds invocations and the inner one arguments: one call with one
        // argument, even for the path with a line feed.
        Assert.Equal([[path]], temp.Calls("opener"));
        // A shell that ran the embedded "touch PWNED" would leave the file in its working folder,
        // so both candidate folders are checked.
        Assert.False(File.Exists(Path.Combine(currentFolder, "PWNED")));
        Assert.False(File.Exists(Path.Combine(temp.Root, "PWNED")));
        // An error from the opener is logged from the main thread, so frames must run before its
        // absence means anything.
        host.RunFrames(2);
        Assert.DoesNotContain(host.LogSink.Entries, e => e.Level == Engine.Logging.LogLevel.Error);
    }

    [Fact]
    public void DoesNotWaitForTheOpenedProgram()
    {
        var slow = Path.Combine(temp.Bin, "slow-opener");
        File.WriteAllText(slow, "#!/bin/sh\nsleep 5\n");
        File.SetUnixFileMode(slow, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        var opener = new DesktopContentOpener(openCommand: slow);

        var started = Stopwatch.StartNew();
        opener.OpenContent(activity, "/data/addons/a.mcaddon");

        // The script sleeps 5 seconds, so returning within 2 shows that the call did not wait for
        // it, with room for a slow machine.
        Assert.True(started.Elapsed < TimeSpan.FromSeconds(2));
    }

    [Fact]
    public void AnOpenerThatFindsNoApplicationIsLoggedAsAnErrorOnTheMainThread()
    {
        var opener = new DesktopContentOpener(openCommand: temp.Recorder("xdg-open", exitCode: 4));

        opener.OpenContent(activity, "/data/addons/a.mcaddon");

        Assert.True(host.RunUntilReal(() => host.LogSink.Entries.Any(e => e.Level == Engine.Logging.LogLevel.Error)));
        Assert.Equal(
            "No application could open \"/data/addons/a.mcaddon\": no application takes this kind of file, or it failed to start.",
            host.LogSink.Lines.Single());
    }

    [Fact]
    public void ALaunchThatFailsIsLoggedAtOnce()
    {
        var opener = new DesktopContentOpener(openCommand: Path.Combine(temp.Bin, "no-such-opener"));

        opener.OpenContent(activity, "/data/addons/a.mcaddon");

        // No frame has run yet: a command that cannot be started has to be logged before
        // OpenContent returns, unlike a bad exit code, which comes later.
        var line = Assert.Single(host.LogSink.Lines);
        Assert.StartsWith("Cannot open \"/data/addons/a.mcaddon\":", line, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(4, true)]
    [InlineData(0, false)]
    public void ARefusalOfTheSystemReachesTheCallerOnTheMainThreadAndASuccessDoesNot(int exitCode, bool refused)
    {
        var opener = new DesktopContentOpener(openCommand: temp.Recorder("xdg-open", exitCode: exitCode));
        var reasons = new List<(string Reason, Engine.Core.FramePhase? Phase)>();

        opener.OpenContent(activity, "/data/addons/a.mcaddon", reason => reasons.Add((reason, host.World.Phase)));

        Assert.True(SpinWait.SpinUntil(() => temp.Calls("xdg-open").Count == 1, TimeSpan.FromSeconds(10)));
        // With exit code 4 the wait ends as soon as a reason arrives. With 0 the condition should
        // stay false, so the short limit of 0.5 gives a wrong reason time to show up without
        // slowing the test much.
        host.RunUntilReal(() => reasons.Count > 0, refused ? 10 : 0.5);
        Assert.Equal(refused ? [("no application takes this kind of file, or it failed to start.", (Engine.Core.FramePhase?)Engine.Core.FramePhase.MainThreadQueue)] : [], reasons);
    }

    [Fact]
    public void ALaunchThatFailsIsARefusalToo()
    {
        var opener = new DesktopContentOpener(openCommand: Path.Combine(temp.Bin, "no-such-opener"));
        var reasons = new List<string>();

        opener.OpenContent(activity, "/data/addons/a.mcaddon", reasons.Add);
        // Running frames before the count delivers a queued refusal and would also expose a second
        // report of the same failure.
        host.RunFrames(2);

        Assert.Single(reasons);
    }
}
