/*
 * Checks the safe-area fitter and the delayed-action helper in a headless host that the tests step
 * by hand. A test builds an object in the host's world and adds a component to it. It then reads
 * the rectangle back, or moves time on with Step, Advance or RunFrames and looks at which actions
 * ran. xUnit makes a new instance of the class for each case, so the host with its clock and log
 * starts fresh.
 */
using System.Numerics;
using AddonCourier.Core;
using AddonCourier.Engine.Core;
using AddonCourier.Engine.Devices;
using AddonCourier.Engine.Hosting;

namespace AddonCourier.Tests.Core;

public sealed class SharedHelpersTests
{
    private readonly HeadlessHost host = new();

    [Theory]
    [InlineData(1080, 2340, 0, 0, 1080, 2340, 0f, 0f, 1f, 1f)] // the whole screen
    [InlineData(1080, 2340, 0, 0, 1080, 2260, 0f, 0f, 1f, 2260f / 2340f)] // an 80-pixel notch at the top
    [InlineData(2340, 1080, 80, 40, 2180, 1040, 80f / 2340f, 40f / 1080f, 2260f / 2340f, 1f)] // landscape, notch at the left, bar at the bottom
    public void TheFitterAnchorsItsRectangleToTheSafeArea(int width, int height, float x, float y, float areaWidth, float areaHeight, float minX, float minY, float maxX, float maxY)
    {
        // The metrics must be registered before the fitter is added, because no frame runs between
        // AddComponent and the asserts. In the landscape case the right anchor is (80 + 2180) /
        // 2340 and the top one (40 + 1040) / 1080 = 1.
        host.World.SetService<IScreenMetrics>(new FixedScreenMetrics(width, height, 420, new SafeArea(x, y, areaWidth, areaHeight)));
        var panel = host.World.CreateObject("SafeArea");
        panel.Rect.LocalPosition = new Vector3(3, 4, 0);

        panel.AddComponent<SafeZoneFitter>();

        Assert.Equal(new Vector2(minX, minY), panel.Rect.AnchorMin);
        Assert.Equal(new Vector2(maxX, maxY), panel.Rect.AnchorMax);
        Assert.Equal(new Vector3(3, 4, 0), panel.Rect.LocalPosition);
    }

    [Fact]
    public void DelayedActionsRunEachAfterItsOwnDelayAndNeverInsideTheCall()
    {
        var owner = host.World.CreateObject("Owner").AddComponent<Probe>();
        var ran = new List<string>();

        owner.DoWithDelay(0f, () => ran.Add("zero"));
        owner.DoWithDelay(1f, () => ran.Add("one"));
        owner.DoWithDelay(0.5f, () => ran.Add("half"));
        // A null action has to be accepted here and must log no error when its time comes, which
        // the last assert checks.
        owner.DoWithDelay(0.2f, null);
        Assert.Empty(ran);

        host.Step();
        Assert.Equal(["zero"], ran);
        // The clock now stands a little past 0.6 s, between the two delays; the next advance takes
        // it past 1 s.
        host.Advance(0.6);
        Assert.Equal(["zero", "half"], ran);
        host.Advance(0.5);
        Assert.Equal(["zero", "half", "one"], ran);
        Assert.DoesNotContain(host.LogSink.Entries, e => e.Level == Engine.Logging.LogLevel.Error);
    }

    // At 60 frames a second, as the language event (1/30 s) and the pause before a hide slide (0.1 s) wait.
    [Theory]
    [InlineData(1f / 30f, 2)]
    [InlineData(0.05f, 3)]
    [InlineData(0.1f, 6)]
    [InlineData(0.5f, 30)]
    [InlineData(0.7f, 42)]
    [InlineData(1f, 60)]
    public void ADelayedActionRunsOnTheFrameThatReachesItsDelay(float delay, int frames)
    {
        var owner = host.World.CreateObject("Owner").AddComponent<Probe>();
        host.Step();
        var start = host.World.FrameCount;
        long ranAt = 0;
        owner.DoWithDelay(delay, () => ranAt = host.World.FrameCount);
        host.RunFrames(frames + 2);
        Assert.Equal(start + frames, ranAt);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ADelayedActionIsLostWithItsOwnersObject(bool destroy)
    {
        var owner = host.World.CreateObject("Owner").AddComponent<Probe>();
        var runs = 0;
        owner.DoWithDelay(0.5f, () => runs++);

        if (destroy)
        {
            owner.GameObject.Destroy();
        }
        else
        {
            owner.GameObject.SetActive(false);
        }

        host.Advance(1);
        if (!destroy)
        {
            // Switching the object on again must not resume the wait, so a further second is given
            // for the action to show up.
            owner.GameObject.SetActive(true);
            host.Advance(1);
        }

        Assert.Equal(0, runs);
    }

    private sealed class Probe : Component
    {
    }
}
