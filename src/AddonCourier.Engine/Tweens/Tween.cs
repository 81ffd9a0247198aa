using AddonCourier.Engine.Core;

namespace AddonCourier.Engine.Tweens;

/// <summary>
/// A value that moves from a start to an end over a duration once played, advanced by the
/// <see cref="TweenSystem"/> in the tweens phase of each frame. A tween added but never played does
/// nothing. When it reaches its end it applies the end value exactly and raises
/// <see cref="OnFinished"/> once. While the component is disabled or its object inactive it holds
/// still; a destroyed tween never finishes.
/// </summary>
public abstract class Tween : Component
{
    private float duration = 1f;
    private double elapsed;
    private double lastTime;

    /// <summary>Seconds from start to end; 1 unless set.</summary>
    public float Duration
    {
        get => duration;
        set => duration = Math.Max(0f, value);
    }

    /// <summary>Maps linear progress (0 to 1) to eased progress; null means linear.</summary>
    public Func<float, float>? Easing { get; set; }

    /// <summary>The finish event; replace it whole or detach listeners from it. May be null.</summary>
    public TweenEvent? OnFinished { get; set; } = new();

    /// <summary>True from <see cref="PlayForward"/> until the end has been reached.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Linear progress, 0 to 1.</summary>
    public float Progress => duration <= 0 ? (IsPlaying ? 0f : 1f) : (float)Math.Clamp(elapsed / duration, 0, 1);

    /// <summary>
    /// Plays from the start value towards the end value, from the beginning, and enables the
    /// component. The start value is applied at once.
    /// </summary>
    public void PlayForward()
    {
        if (IsDestroyed || IsDestroyPending)
        {
            return;
        }

        elapsed = 0;
        lastTime = World.Time;
        IsPlaying = true;
        Enabled = true;
        ApplyStart();
        TweenSystem.For(World).Track(this);
    }

    /// <summary>Stops where it is, without finishing.</summary>
    public void Stop() => IsPlaying = false;

    internal bool IsMoving => IsPlaying && IsActiveAndEnabled && !IsDestroyPending;

    protected override void OnEnable()
    {
        // Time spent disabled does not count.
        lastTime = World.Time;
    }

    /// <summary>Moves the tween to the world's current time; returns false once it no longer plays.</summary>
    internal bool Advance()
    {
        if (!IsPlaying || IsDestroyed)
        {
            return false;
        }

        if (!IsMoving)
        {
            return true;
        }

        var now = World.Time;
        elapsed += now - lastTime;
        lastTime = now;
        if (elapsed < duration)
        {
            var linear = (float)(elapsed / duration);
            ApplyProgress(Easing is null ? linear : Easing(linear));
            return true;
        }

        IsPlaying = false;
        ApplyEnd();
        OnFinished?.Invoke(ex => World.Log.Error($"A finish listener of {this} failed: {ex}"));
        return false;
    }

    /// <summary>Applies the start value.</summary>
    protected abstract void ApplyStart();

    /// <summary>Applies the value at eased progress <paramref name="factor"/> (0 start, 1 end).</summary>
    protected abstract void ApplyProgress(float factor);

    /// <summary>Applies the end value exactly.</summary>
    protected abstract void ApplyEnd();
}
