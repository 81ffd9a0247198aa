/*
 * Verifies the timing, direction and end-of-tween actions of TweenController on a headless host.
 * The constructor wires three pairs of sliding panels, which share one set of positions, and a
 * single fading object that serves both the language and the ad window. A test starts an animation
 * with PlayTween, moves time on with Advance or Step, and then reads the left panel's position,
 * the group's alpha or a counter raised by the action. Nothing moves between those calls, so the
 * order of calls and the sum of the advanced times decide what is seen.
 */
using System.Numerics;
using AddonCourier.Engine.Core;
using AddonCourier.Engine.Hosting;
using AddonCourier.Engine.Ui;
using AddonCourier.Ui;

namespace AddonCourier.Tests.Ui;

public sealed class TweenControllerTests
{
    private static readonly Vector3 leftStart = new(-1080, 0, 0);
    private static readonly Vector3 leftEnd = Vector3.Zero;

    private readonly HeadlessHost host = new();
    private readonly TweenController tweens;
    private readonly GameObject left;
    private readonly GameObject fade;

    public TweenControllerTests()
    {
        var world = host.World;
        tweens = world.CreateObject("Managers").AddComponent<TweenController>();
        left = world.CreateObject("Left");
        // Left panels travel from x = -1080 to 0 and right panels from 1080 to 0 when played
        // forward.
        var positions = new TweenController.MenuAnimationPosDescr { leftStartPos = leftStart, leftEndPos = leftEnd, rightStartPos = new Vector3(1080, 0, 0), rightEndPos = Vector3.Zero };
        tweens.mainMenuLeftTweenGO = left;
        tweens.mainMenuRightTweenGO = world.CreateObject("Right");
        tweens.mainMenuAnimPositions = positions;
        tweens.helpMenuLeftTweenGO = world.CreateObject("HelpLeft");
        tweens.helpMenuRightTweenGO = world.CreateObject("HelpRight");
        tweens.helpMenuAnimPositions = positions;
        tweens.descrMenuLeftTweenGO = world.CreateObject("DescrLeft");
        tweens.descrMenuRightTweenGO = world.CreateObject("DescrRight");
        tweens.descrMenuAnimPositions = positions;
        fade = world.CreateObject("Fade");
        // The language test reads its alpha from this group.
        fade.AddComponent<ScreenGroup>();
        tweens.langMenuTweenGO = fade;
        tweens.watchAdTweenGO = fade;
    }

    [Theory]
    [InlineData(WindowType.MainMenu, 1)]
    [InlineData(WindowType.ModDescription, 1)]
    [InlineData(WindowType.Help, 2)]
    [InlineData(WindowType.Language, 1)]
    [InlineData(WindowType.WatchAd, 1)]
    [InlineData(WindowType.Policy, 0)]
    [InlineData(WindowType.Loading, 0)]
    [InlineData(WindowType.ModScreenshots, 0)]
    [InlineData(WindowType.Disclaimer, 0)]
    [InlineData(WindowType.Saving, 0)]
    [InlineData(WindowType.None, 0)]
    public void EachAnimationRunsItsActionAsOftenAsItHasPanelsThatCarryIt(WindowType type, int expected)
    {
        var runs = 0;
        tweens.PlayTween(type, () => runs++, true);
        // The action must still be waiting at 0.45 s and have run by 0.55 s, which brackets a
        // duration of about half a second. The extra second afterwards shows that it doesn't run
        // again.
        host.Advance(0.45);
        Assert.Equal(0, runs);
        host.Advance(0.1);
        Assert.Equal(expected, runs);
        host.Advance(1);
        Assert.Equal(expected, runs);
    }

    [Fact]
    public void ABackwardSlideJumpsToTheStartAndMovesFromTheEndBackToIt()
    {
        // An arbitrary position off the path shows that the slide sets its own starting point
        // instead of continuing from where the panel is.
        left.Rect.LocalPosition = new Vector3(5, 5, 0);

        tweens.PlayTween(WindowType.MainMenu, null, false);
        host.Step();
        // After one step the panel is still close to x = 0; starting from the wrong end would put
        // it near -1080.
        Assert.True(left.Rect.LocalPosition.X > -40, "it starts from the end position");
        host.Advance(0.25);
        // Halfway from 0 to -1080 is -540, and the range allows 160 on either side for the extra
        // step and the easing.
        Assert.InRange(left.Rect.LocalPosition.X, -700, -380);
        host.Advance(0.3);
        Assert.Equal(leftStart, left.Rect.LocalPosition);
    }

    [Fact]
    public void ANewerSlideOnTheSamePanelDropsTheOlderAction()
    {
        var outs = 0;
        var ins = 0;
        tweens.PlayTween(WindowType.MainMenu, () => outs++, false);
        // At 0.2 s the first slide is unfinished, so its action is still pending when the second
        // call replaces it.
        host.Advance(0.2);
        tweens.PlayTween(WindowType.MainMenu, () => ins++, true);
        host.Advance(1);

        Assert.Equal(0, outs);
        Assert.Equal(1, ins);
        Assert.Equal(leftEnd, left.Rect.LocalPosition);
    }

    [Theory]
    [InlineData(true, 0f, 1f)]
    [InlineData(false, 1f, 0f)]
    public void AFadeStartsFromItsOwnEndWhateverTheAlphaWas(bool forward, float first, float last)
    {
        var group = fade.GetComponent<ScreenGroup>()!;
        // Alpha is put at the opposite end from the expected start: a forward fade finds 1 and
        // must begin at 0.
        group.Alpha = forward ? 1f : 0f;

        tweens.PlayTween(WindowType.Language, null, forward);
        // No time has passed yet, so PlayTween itself must apply the first value.
        Assert.Equal(first, group.Alpha);
        host.Advance(0.55);
        Assert.Equal(last, group.Alpha);
    }

    [Fact]
    public void SetPositionToTargetMovesARectangleAndIgnoresNone()
    {
        tweens.SetPositionToTarget(left.Rect, 1, 2, 3);
        // The null call must neither throw nor disturb the position set just before it.
        tweens.SetPositionToTarget(null, 4, 5, 6);
        Assert.Equal(new Vector3(1, 2, 3), left.Rect.LocalPosition);
    }
}
