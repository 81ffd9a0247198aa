/*
 * Checks frame tasks, delayed actions and scheduled actions by stepping a headless host and noting
 * in which frame each piece of code ran. Record and Guarded are the routines under test: the first
 * writes frame numbers, the second writes step names and its clean-up. Tasks belong to a component
 * and end with its object's activity, while the world's scheduler also takes actions without an
 * owner. Frames are 1/60 s apart, and the expected frame counts rest on that.
 */
using AddonCourier.Engine.Core;
using AddonCourier.Engine.Hosting;
using AddonCourier.Engine.Tasks;
using AddonCourier.Engine.Tests.Core;

namespace AddonCourier.Engine.Tests.Tasks;

public sealed class FrameTaskTests
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// Steps the host once after creating the owner, so a test on a new host starts its tasks in
    /// frame 1.
    /// </summary>
    private Probe NewOwner(string name = "owner")
    {
        var owner = host.World.CreateObject(name).AddComponent<Probe>();
        host.Step();
        return owner;
    }

    /// <summary>
    /// Writes the frame before each wait and once more after the last, so a finished run leaves
    /// steps + 1 entries: four with the default of 3.
    /// </summary>
    private static IEnumerator<Wait> Record(List<long> frames, World world, Wait wait, int steps = 3)
    {
        for (var i = 0; i < steps; i++)
        {
            frames.Add(world.FrameCount);
            yield return wait;
        }

        frames.Add(world.FrameCount);
    }

    [Fact]
    public void TheFirstStepRunsInsideTheStartCallAndLaterStepsOncePerFrame()
    {
        var owner = NewOwner();
        var frames = new List<long>();
        var task = owner.StartTask(Record(frames, host.World, Wait.NextFrame));
        Assert.Equal([1L], frames);
        // Two frames more than the task needs, to show that it adds nothing after its end.
        host.RunFrames(5);
        Assert.Equal([1L, 2, 3, 4], frames);
        Assert.False(task.IsRunning);
    }

    /// <summary>
    /// The wait ends on a frame boundary: 0.01 s is reached by the first frame at 0.0167 s, 0.02 s
    /// by the second at 0.0333 s. Zero still costs one frame. A startAt above 0 shows that the time
    /// counts from the start of the wait, not from the world's start.
    /// </summary>
    [Theory]
    [InlineData(1.0, 60, 0.0)]
    [InlineData(0.5, 30, 0.0)]
    [InlineData(0.01, 1, 0.0)]
    [InlineData(0.02, 2, 0.0)]
    [InlineData(0.0, 1, 0.0)]
    [InlineData(1.0, 60, 2.5)]
    [InlineData(0.5, 30, 10.0)]
    public void ATimedWaitResumesOnTheFirstFrameThatReachesIt(double seconds, int framesLater, double startAt)
    {
        var owner = NewOwner();
        host.Advance(startAt);
        var frames = new List<long>();
        // Read after Advance, so the expectation does not depend on the frame reached by then.
        var startFrame = host.World.FrameCount;
        owner.StartTask(Record(frames, host.World, Wait.Seconds(seconds), steps: 1));
        // Stops one frame short, where the single entry is still the one made inside StartTask.
        host.RunFrames(framesLater - 1);
        Assert.Single(frames);
        host.Step();
        Assert.Equal([startFrame, startFrame + framesLater], frames);
    }

    [Fact]
    public void UntilAndWhileWaitForTheirCondition()
    {
        var owner = NewOwner();
        var open = false;
        var frames = new List<long>();
        // Both tasks write to one list: two entries at the start, then two more in the frame after
        // the flag changes.
        owner.StartTask(Record(frames, host.World, Wait.Until(() => open), steps: 1));
        owner.StartTask(Record(frames, host.World, Wait.While(() => !open), steps: 1));
        host.RunFrames(3);
        Assert.Equal(2, frames.Count);
        open = true;
        host.Step();
        Assert.Equal(4, frames.Count);
        Assert.All(frames.Skip(2), f => Assert.Equal(host.World.FrameCount, f));
    }

    [Theory]
    [InlineData("stop")]
    [InlineData("deactivate")]
    [InlineData("deactivate parent")]
    [InlineData("destroy")]
    public void ATaskEndsWhenStoppedOrWhenItsOwnersObjectIsDeactivatedOrDestroyed(string how)
    {
        var parent = host.World.CreateObject("parent");
        var owner = new GameObject("owner", parent).AddComponent<Probe>();
        host.Step();
        var frames = new List<long>();
        var task = owner.StartTask(Record(frames, host.World, Wait.NextFrame, steps: 100));
        host.Step();
        switch (how)
        {
            case "stop": task.Stop(); break;
            case "deactivate": owner.GameObject.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            default: owner.GameObject.Destroy(); break;
        }

        host.Step();
        host.RunFrames(3);
        Assert.False(task.IsRunning);
        // Entries come from frames 1 and 2. Destroying takes effect later than the other endings,
        // so the task still gets its step in frame 3.
        Assert.Equal(how == "destroy" ? 3 : 2, frames.Count);

        // Re-activating does not bring a stopped task back.
        owner.GameObject.SetActive(true);
        parent.SetActive(true);
        host.RunFrames(2);
        Assert.Equal(how == "destroy" ? 3 : 2, frames.Count);
    }

    [Fact]
    public void ADelayedActionNeverRunsInsideTheSchedulingCallEvenWithZeroDelay()
    {
        var owner = NewOwner();
        var runs = new List<long>();
        // A zero delay means the next frame, so a caller can finish its own work before the action
        // runs.
        owner.RunAfter(0, () => runs.Add(host.World.FrameCount));
        Assert.Empty(runs);
        host.Step();
        Assert.Equal([host.World.FrameCount], runs);
        host.RunFrames(3);
        Assert.Single(runs);
    }

    [Fact]
    public void TwoDelayedActionsOnOneOwnerEachRunAfterTheirOwnDelay()
    {
        var owner = NewOwner();
        var runs = new List<string>();
        owner.RunAfter(1, () => runs.Add("one"));
        owner.RunAfter(1.0 / 30, () => runs.Add("thirtieth"));
        // 1/30 s is two frames and 1 s is sixty, so 58 more frames bring the second action due.
        // Neither delay replaces the other.
        host.RunFrames(2);
        Assert.Equal(["thirtieth"], runs);
        host.RunFrames(58);
        Assert.Equal(["thirtieth", "one"], runs);
        // A null action is accepted and leaves a plain timer. 0.1 s is six frames, so ten are
        // enough for the running count to fall back to zero.
        owner.RunAfter(0.1, null);
        host.RunFrames(10);
        Assert.Equal(0, host.World.Scheduler.RunningTasks);
    }

    [Fact]
    public void AFailingTaskIsLoggedAndEnds()
    {
        var owner = NewOwner();
        var task = owner.StartTask(Failing());
        host.RunFrames(2);
        Assert.False(task.IsRunning);
        Assert.Contains(host.LogSink.Entries, e => e.Level == Logging.LogLevel.Error && e.Text.Contains("task failed", StringComparison.Ordinal));

        static IEnumerator<Wait> Failing()
        {
            // Waits first, so the exception is thrown while the host is stepping and not inside
            // StartTask. RunFrames must not let it out.
            yield return Wait.NextFrame;
            throw new InvalidOperationException("task failed");
        }
    }

    [Fact]
    public void WaitForResumesWhenTheOtherTaskEnds()
    {
        var owner = NewOwner();
        var inner = owner.RunAfter(0.1, null);
        var frames = new List<long>();
        owner.StartTask(Record(frames, host.World, Wait.For(inner), steps: 1));
        host.RunUntil(() => !inner.IsRunning);
        var endFrame = host.World.FrameCount;
        host.Step();
        // The waiting task may resume in the frame in which the other ends or in the next; both
        // are accepted.
        Assert.Contains(frames[^1], new[] { endFrame, endFrame + 1 });
        Assert.Equal(2, frames.Count);
    }

    [Fact]
    public void ScheduledActionsRunOnceAtTheirTimeAndCanBeCancelled()
    {
        var runs = new List<string>();
        host.World.Scheduler.Schedule(0.5, () => runs.Add("a"));
        var cancelled = host.World.Scheduler.Schedule(0.5, () => runs.Add("b"));
        // The cancelled action shares its due time with "a", so the result also shows that
        // cancelling one leaves the other in place.
        cancelled.Cancel();

        // Frame n runs at (n - 1) / 60 s: frame 31 is the first at 0.5 s.
        host.RunFrames(30);
        Assert.Empty(runs);
        host.Step();
        Assert.Equal(["a"], runs);
        // Null means that nothing is pending, the cancelled entry included.
        Assert.Null(host.World.NextDueTime());
    }

    /// <summary>
    /// The digits are step numbers. Step 0 runs inside StartTask and step 1 in the next frame,
    /// after which an outside ending is applied. Destroying lets step 2 through, as it takes effect
    /// later. When "a" stops "b", b's clean-up is logged within a's step 1, before "b" reaches its
    /// own.
    /// </summary>
    public static TheoryData<string, string> Endings => new()
    {
        // How the task ends; what its routine ("a") and, where there is one, a second task ("b") or actions recorded.
        { "stopped by its handle", "a0 a1 a:finally a:disposed" },
        { "owner deactivated", "a0 a1 a:finally a:disposed" },
        { "owner destroyed", "a0 a1 a2 a:finally a:disposed" },
        { "stops itself in its own step", "a0 a1 a:finally a:disposed" },
        { "stops another due in the same frame", "a0 b0 a1 b:finally b:disposed a2 a3 a4 a:finally a:disposed" },
        { "runs to its end", "a0 a1 a2 a3 a:finally a:disposed" },
        { "an action schedules another from inside itself", "first@2 second@3" },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void AnEndedTaskRunsItsFinallyBlocksAndUsingStatementsOnce(string how, string expected)
    {
        var owner = NewOwner();
        var log = new List<string>();
        FrameTask? a = null;
        FrameTask? b = null;
        switch (how)
        {
            case "an action schedules another from inside itself":
                // Scheduled in frame 1, so the first runs in frame 2. The inner one also has zero
                // delay but must wait for frame 3, which keeps self-scheduling actions from
                // looping within one frame.
                host.World.Scheduler.Schedule(0, () =>
                {
                    log.Add($"first@{host.World.FrameCount}");
                    host.World.Scheduler.Schedule(0, () => log.Add($"second@{host.World.FrameCount}"));
                });
                break;
            case "stops another due in the same frame":
                // The lambda captures the variable b, not its value. It is assigned on the next
                // line and first read at step 1, a frame later.
                a = owner.StartTask(Guarded(log, "a", 4, at => at == 1 ? b : null));
                b = owner.StartTask(Guarded(log, "b", 4, _ => null));
                break;
            default:
                // Step 0 runs before a has been assigned, so the routine can stop itself from step
                // 1 on.
                a = owner.StartTask(Guarded(log, "a", how == "runs to its end" ? 3 : 100, at => how == "stops itself in its own step" && at == 1 ? a : null));
                break;
        }

        host.Step();
        switch (how)
        {
            case "stopped by its handle": a!.Stop(); break;
            case "owner deactivated": owner.GameObject.SetActive(false); break;
            case "owner destroyed": owner.GameObject.Destroy(); break;
        }

        host.RunFrames(5);
        // A second stop on a task that has already ended must not log its clean-up again. a is
        // null in the scheduler case.
        a?.Stop();
        Assert.Equal(expected, string.Join(' ', log));
        Assert.Equal(0, host.World.Scheduler.RunningTasks);
    }

    // Records each step; at step i, stops the task that stopAt(i) gives.
    private static IEnumerator<Wait> Guarded(List<string> log, string name, int steps, Func<int, FrameTask?> stopAt)
    {
        // Declared outside the try block, so its disposal is logged after the finally entry.
        using var resource = new Recorded(log, name);
        try
        {
            for (var i = 0; i <= steps; i++)
            {
                log.Add(name + i);
                stopAt(i)?.Stop();
                // No wait follows the last step: with steps = 3 the routine logs a0 to a3 over
                // three waits and then falls through to its clean-up.
                if (i < steps)
                {
                    yield return Wait.NextFrame;
                }
            }
        }
        finally
        {
            log.Add(name + ":finally");
        }
    }

    private sealed class Recorded(List<string> log, string name) : IDisposable
    {
        public void Dispose() => log.Add(name + ":disposed");
    }
}
