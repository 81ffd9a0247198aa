using AddonCourier.Engine.Core;
using AddonCourier.Engine.Rendering;
using AddonCourier.Engine.Tasks;
using AddonCourier.Engine.Ui;

namespace AddonCourier.Engine.Animation;

/// <summary>
/// Cycles an <see cref="Image"/> through a list of pictures, one every <see cref="FrameGap"/>
/// seconds, looping, optionally sizing the image to each picture. The frame shown follows the
/// world's time since the start, so it does not drift with the frame rate. Disabling the component
/// switches it off (the image keeps the picture it shows); <see cref="Start(Image, IReadOnlyList{Texture?}, float, bool)"/>
/// switches it on again from the first picture.
/// </summary>
public sealed class FrameAnimator : Component
{
    private Texture?[] frames = [];
    private double startedAt;
    private FrameTask? task;

    /// <summary>The image animated.</summary>
    public Image? Target { get; private set; }

    public IReadOnlyList<Texture?> Frames => frames;

    /// <summary>Seconds each picture is shown.</summary>
    public float FrameGap { get; private set; }

    /// <summary>Whether the image is sized to each picture.</summary>
    public bool NativeSize { get; private set; }

    /// <summary>The index of the picture shown now, or -1 before any.</summary>
    public int CurrentFrame { get; private set; } = -1;

    /// <summary>True while the pictures change.</summary>
    public bool IsPlaying => task is { IsRunning: true };

    /// <summary>
    /// Starts animating <paramref name="image"/> with <paramref name="pictures"/>, attaching the
    /// animator to the image's object if it is not there yet. Shows the first picture at once.
    /// </summary>
    public static FrameAnimator Start(Image image, IReadOnlyList<Texture?> pictures, float frameGap, bool nativeSize)
    {
        ArgumentNullException.ThrowIfNull(image);
        ArgumentNullException.ThrowIfNull(pictures);
        var animator = image.GameObject.GetComponent<FrameAnimator>() ?? image.GameObject.AddComponent<FrameAnimator>();
        animator.Play(image, pictures, frameGap, nativeSize);
        return animator;
    }

    /// <summary>Switches off the animator on <paramref name="image"/>'s object, if it has one.</summary>
    public static void Stop(Image image)
    {
        ArgumentNullException.ThrowIfNull(image);
        if (image.GameObject.GetComponent<FrameAnimator>() is { } animator)
        {
            animator.Enabled = false;
        }
    }

    /// <summary>Starts (or restarts) this animator on <paramref name="image"/> from the first picture.</summary>
    public void Play(Image image, IReadOnlyList<Texture?> pictures, float frameGap, bool nativeSize)
    {
        ArgumentNullException.ThrowIfNull(image);
        ArgumentNullException.ThrowIfNull(pictures);
        Target = image;
        frames = [.. pictures];
        FrameGap = frameGap;
        NativeSize = nativeSize;
        if (!Enabled)
        {
            Enabled = true; // OnEnable restarts the cycle
            if (IsActiveAndEnabled)
            {
                return;
            }
        }

        Restart();
    }

    protected override void OnEnable() => Restart();

    protected override void OnDisable()
    {
        task?.Stop();
        task = null;
    }

    private void Restart()
    {
        task?.Stop();
        task = null;
        CurrentFrame = -1;
        if (Target is null || frames.Length == 0 || !IsActiveAndEnabled)
        {
            return;
        }

        startedAt = World.Time;
        Show(0);
        if (frames.Length > 1 && FrameGap > 0)
        {
            task = StartTask(Cycle());
        }
    }

    private IEnumerator<Wait> Cycle()
    {
        while (Target is { IsDestroyed: false })
        {
            // Wait for the next boundary of the cycle, measured from the start.
            var elapsed = World.Time - startedAt;
            var step = (long)Math.Floor((elapsed / FrameGap) + 1e-9);
            var next = (step + 1) * (double)FrameGap;
            yield return Wait.Seconds(next - elapsed);
            elapsed = World.Time - startedAt;
            step = (long)Math.Floor((elapsed / FrameGap) + 1e-9);
            Show((int)(step % frames.Length));
        }
    }

    private void Show(int index)
    {
        if (Target is not { IsDestroyed: false } image)
        {
            return;
        }

        CurrentFrame = index;
        image.Texture = frames[index];
        if (NativeSize)
        {
            image.SetNativeSize();
        }
    }
}
