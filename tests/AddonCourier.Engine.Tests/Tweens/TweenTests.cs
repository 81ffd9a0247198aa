/*
 * Plays position and alpha tweens on a headless host and checks the values they write, when they
 * report their end and when the loop may rest. xUnit creates a new instance of the class for each
 * test case, so host and panel are not shared between tests. The constructor spends the first
 * frame, so that by default each later step moves time on by 0.125 s. Most position tests start
 * their tween through Slide and then alternate host steps with assertions; the alpha tests set up
 * their component by hand.
 */
using System.Numerics;
using AddonCourier.Engine.Core;
using AddonCourier.Engine.Hosting;
using AddonCourier.Engine.Tweens;
using AddonCourier.Engine.Ui;

namespace AddonCourier.Engine.Tests.Tweens;

public sealed class TweenTests
{
    // A binary-exact step, so progress at each frame is exact.
    private readonly HeadlessHost host = new(frameStep: 0.125);
    private readonly GameObject panel;

    public TweenTests()
    {
        panel = host.World.CreateObject("panel");
        host.Step(); // the first frame has no elapsed time
    }

    /// <summary>
    /// Adds a new component on each call and starts it. The fields are filled in before PlayForward
    /// because that call already writes the start value to the panel. Without onFinish the
    /// component keeps the event it has, so a test can assign its own afterwards.
    /// </summary>
    private PositionTween Slide(Vector3 from, Vector3 to, float duration, Action? onFinish = null)
    {
        var tween = panel.AddComponent<PositionTween>();
        tween.From = from;
        tween.To = to;
        tween.Duration = duration;
        if (onFinish is not null)
        {
            tween.OnFinished = new TweenEvent(onFinish);
        }

        tween.PlayForward();
        return tween;
    }

    [Fact]
    public void APositionTweenMovesLinearlyAndFinishesOnceAtExactlyItsEnd()
    {
        var finished = 0;
        panel.Rect.LocalPosition = new Vector3(7, 7, 7);
        Slide(new Vector3(0, 0, 0), new Vector3(100, -40, 8), 0.5f, () => finished++);

        Assert.Equal(Vector3.Zero, panel.Rect.LocalPosition); // the start applies at once
        // One step is 0.125 / 0.5 = a quarter of the way: 100, -40 and 8 become 25, -10 and 2
        // after the first frame.
        var expected = new[] { new Vector3(25, -10, 2), new Vector3(50, -20, 4), new Vector3(75, -30, 6) };
        foreach (var value in expected)
        {
            host.Step();
            Assert.Equal(value, panel.Rect.LocalPosition);
            Assert.Equal(0, finished);
        }

        // The fourth frame brings the time to 0.5 s, the full duration; only here may the callback
        // run.
        host.Step();
        Assert.Equal(new Vector3(100, -40, 8), panel.Rect.LocalPosition);
        Assert.Equal(1, finished);

        // Frames after the end must not raise the event a second time.
        host.RunFrames(10);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void TheEndValueIsExactEvenWhenTheFramesDoNotDivideTheDuration()
    {
        host.FrameStep = 1.0 / 60;
        // 0.1 and 1/3 have no exact binary form, so start plus scaled distance could miss the
        // target by a rounding error; the equality check below has no tolerance for that.
        var to = new Vector3(0.1f, 1f / 3, -123.456f);
        var finishedAt = double.NaN;
        Slide(new Vector3(-0.7f, 2.9f, 1e-3f), to, 0.5f, () => finishedAt = host.World.Time);

        // NaN means "not finished yet"; the callback replaces it with the world time of the frame
        // that ended the tween.
        host.RunUntil(() => !double.IsNaN(finishedAt), 2);
        Assert.Equal(to, panel.Rect.LocalPosition);
        // Thirty steps of 1/60 add up to about 0.5, so rounding may push the end into the next
        // frame; the upper bound allows one extra frame.
        Assert.InRange(finishedAt, 0.5 - 1e-9, 0.5 + (1.0 / 60));
    }

    [Theory]
    [InlineData(false)] // destroyed a frame before its end
    [InlineData(true)] // replaced in the frame of its end, before the tweens move
    public void ATweenDestroyedBeforeItsEndNeverFinishes(bool replaceInTheLastFrame)
    {
        var journal = new List<string>();
        var old = Slide(Vector3.Zero, new Vector3(10, 0, 0), 0.5f, () => journal.Add("old"));
        // After three frames the old tween stands at 0.375 of 0.5 s, so the very next frame would
        // end it.
        host.RunFrames(replaceInTheLastFrame ? 3 : 2);

        // What a caller does to restart an animation: drop the running tween, add a fresh one.
        panel.GetComponent<PositionTween>()!.Destroy();
        var fresh = Slide(new Vector3(0, 5, 0), new Vector3(0, 10, 0), 0.25f, () => journal.Add("new"));
        // The new tween needs two frames; the others run past the time when the old one would have
        // ended, so a late "old" would show in the journal.
        host.RunFrames(6);

        Assert.True(old.IsDestroyed);
        Assert.Same(fresh, panel.GetComponent<PositionTween>());
        Assert.Equal(["new"], journal);
        Assert.Equal(new Vector3(0, 10, 0), panel.Rect.LocalPosition);
    }

    [Fact]
    public void ATweenAddedButNeverPlayedDoesNothing()
    {
        panel.Rect.LocalPosition = new Vector3(3, 4, 0);
        var finished = 0;
        var tween = panel.AddComponent<PositionTween>();
        tween.To = new Vector3(100, 100, 0);
        tween.Duration = 0.25f;
        tween.OnFinished!.AddListener(() => finished++);
        var fade = panel.AddComponent<AlphaTween>();
        fade.From = 1;
        fade.To = 0;

        // Eight frames are one second, four times the duration set above, so a tween that started
        // by itself would have moved the panel.
        host.RunFrames(8);
        Assert.Equal(new Vector3(3, 4, 0), panel.Rect.LocalPosition);
        Assert.Equal(1f, panel.GetComponent<ScreenGroup>()!.Alpha);
        Assert.Equal(0, finished);
        // Null means that nothing in the world waits for a later time, so unplayed tweens do not
        // keep the loop awake.
        Assert.Null(host.World.NextDueTime());
    }

    [Fact]
    public void TheAlphaTweenDrivesTheGroupOfItsObjectAndAddsOneWhenThereIsNone()
    {
        Assert.Null(panel.GetComponent<ScreenGroup>());
        // Adding the component is enough to create the group; nothing has been played yet.
        var fade = panel.AddComponent<AlphaTween>();
        var group = panel.GetComponent<ScreenGroup>();
        Assert.NotNull(group);
        fade.From = 1;
        fade.To = 0;
        fade.Duration = 0.5f;
        fade.PlayForward();
        Assert.Equal(1f, group.Alpha);

        host.Step();
        // A quarter of the way from 1 to 0 leaves 0.75, and three more frames reach 0.
        Assert.Equal(0.75f, group.Alpha);
        host.RunFrames(3);
        Assert.Equal(0f, group.Alpha);

        // A second fade on the same object uses the same group; a forward fade starts at its own start.
        fade.Destroy();
        host.Step();
        var again = panel.AddComponent<AlphaTween>();
        again.From = 0;
        again.To = 1;
        again.Duration = 0.25f;
        again.PlayForward();
        Assert.Same(group, again.Group);
        Assert.Equal(0f, group.Alpha);
        host.Step();
        Assert.Equal(0.5f, group.Alpha);
        host.Step();
        Assert.Equal(1f, group.Alpha);
        Assert.Single(panel.GetComponents<ScreenGroup>());
    }

    [Fact]
    public void AListenerThatDetachesItselfRunsOnceEvenWhenTheTweenIsPlayedAgain()
    {
        var runs = 0;
        var tween = Slide(Vector3.Zero, Vector3.One, 0.125f);
        var finish = new TweenEvent();
        // Changes the listener list while the event is being raised, which the event has to
        // survive.
        void Listener()
        {
            tween.OnFinished?.RemoveListener(Listener);
            runs++;
        }

        finish.AddListener(Listener);
        // Assigned after the tween has started, which is early enough because the one-frame
        // duration ends only in the next step.
        tween.OnFinished = finish;
        host.Step();
        Assert.Equal(1, runs);
        Assert.Equal(0, finish.ListenerCount);

        // The same tween runs again to its end, now with an empty event, so the count stays at 1.
        tween.PlayForward();
        host.RunFrames(3);
        Assert.Equal(1, runs);
        Assert.Equal(Vector3.One, panel.Rect.LocalPosition);
    }

    [Fact]
    public void ADisabledTweenHoldsStillAndTheLoopIdlesUntilItIsEnabledAgain()
    {
        var tween = Slide(Vector3.Zero, new Vector3(100, 0, 0), 0.5f);
        var system = host.World.GetSystem<TweenSystem>()!;
        Assert.True(system.IsAnimating);
        host.Step();
        Assert.Equal(25f, panel.Rect.LocalPosition.X);

        tween.Enabled = false;
        // Ten frames are more than the whole duration: had the time counted while disabled, the
        // tween would have jumped to 100 when enabled again.
        host.RunFrames(10);
        Assert.Equal(25f, panel.Rect.LocalPosition.X);
        Assert.False(system.IsAnimating);

        tween.Enabled = true;
        host.Step();
        // Progress resumes from 25 with one ordinary quarter step.
        Assert.Equal(50f, panel.Rect.LocalPosition.X);
        host.RunFrames(2);
        Assert.False(system.IsAnimating);
        Assert.Equal(0, system.PlayingCount);
    }
}
