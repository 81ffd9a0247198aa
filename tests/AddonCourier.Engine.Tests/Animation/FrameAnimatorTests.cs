/*
 * Steps a headless host by fixed amounts of time and checks which picture a FrameAnimator has put
 * on its Image. The constructor makes the image and runs one frame before a test starts its
 * animation. With a frame of 0.125 s and a gap of 0.25 s, the picture changes on every second
 * step.
 */
using AddonCourier.Engine.Animation;
using AddonCourier.Engine.Hosting;
using AddonCourier.Engine.Rendering;
using AddonCourier.Engine.Ui;

namespace AddonCourier.Engine.Tests.Animation;

public sealed class FrameAnimatorTests
{
    private readonly HeadlessHost host = new(frameStep: 0.125);
    /// <summary>
    /// The three sizes differ from each other, so the native size test can tell from the rectangle
    /// which picture was fitted.
    /// </summary>
    private readonly Texture a = new(10, 20, name: "a");
    private readonly Texture b = new(30, 40, name: "b");
    private readonly Texture c = new(50, 60, name: "c");
    private readonly Image image;

    public FrameAnimatorTests()
    {
        image = host.World.CreateObject("picture").AddComponent<Image>();
        host.Step();
    }

    [Fact]
    public void CyclesThroughThePicturesAtTheGapAndLoops()
    {
        var animator = FrameAnimator.Start(image, [a, b, c], 0.25f, nativeSize: false);
        Assert.Same(animator, image.GameObject.GetComponent<FrameAnimator>());
        Assert.Same(a, image.Texture); // the first picture at once

        var seen = new List<string?>();
        for (var i = 0; i < 8; i++)
        {
            host.Step();
            seen.Add(image.Texture?.Name);
        }

        // Each picture for 0.25 s (two frames of 0.125 s), then round again.
        Assert.Equal(["a", "b", "b", "c", "c", "a", "a", "b"], seen);
        Assert.Equal(100, image.Rect.Width); // native size off: untouched
    }

    /// <summary>
    /// Time left over at a change has to carry into the next gap. If it were dropped and each gap
    /// took 16 frames instead of 15, 610 frames would give 38 changes and end on c, since 38 % 3 =
    /// 2. The ten extra frames keep the check away from the change due at frame 600.
    /// </summary>
    [Fact]
    public void DoesNotDriftOverManyFramesOfAnUnevenRate()
    {
        host.FrameStep = 1.0 / 60;
        FrameAnimator.Start(image, [a, b, c], 0.25f, nativeSize: false);
        host.RunFrames(600 + 10); // ten seconds and a bit: 40 gaps have passed
        Assert.Same(b, image.Texture); // 40 % 3 == 1
    }

    [Fact]
    public void NativeSizeFitsTheImageToEachPicture()
    {
        FrameAnimator.Start(image, [a, b], 0.25f, nativeSize: true);
        Assert.Equal(10, image.Rect.Width);
        Assert.Equal(20, image.Rect.Height);
        host.RunFrames(2);
        Assert.Equal(30, image.Rect.Width);
        Assert.Equal(40, image.Rect.Height);
    }

    [Fact]
    public void SwitchedOffItHoldsItsPictureAndAStartAgainBeginsFromTheFirst()
    {
        var animator = FrameAnimator.Start(image, [a, b, c], 0.25f, nativeSize: false);
        host.RunFrames(2);
        FrameAnimator.Stop(image);
        Assert.False(animator.Enabled);
        Assert.False(animator.IsPlaying);
        // Eight frames are four gaps. Had the cycle gone on from b, it would now show c, so
        // finding b proves that it stopped.
        host.RunFrames(8);
        Assert.Same(b, image.Texture);

        // Starting again on the same image reuses and enables the component already there. A
        // second one would compete with the first for the same texture.
        var again = FrameAnimator.Start(image, [c, a], 0.25f, nativeSize: false);
        Assert.Same(animator, again);
        Assert.Single(image.GameObject.GetComponents<FrameAnimator>());
        Assert.Same(c, image.Texture);
        host.RunFrames(2);
        Assert.Same(a, image.Texture);

        // Deactivating the object ends the cycle; the next activation starts it from the first picture.
        image.GameObject.SetActive(false);
        host.RunFrames(4);
        Assert.Same(a, image.Texture);
        image.GameObject.SetActive(true);
        // Checked without a step in between: activation itself puts the first picture back.
        Assert.Same(c, image.Texture);
    }
}
