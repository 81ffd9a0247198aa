using AddonCourier.Engine.Core;

namespace AddonCourier.Engine.Tweens;

/// <summary>
/// Advances every playing tween once per frame, in the tweens phase. It adds itself to a world the
/// first time a tween there is played, and asks for frames at the display's rate while any tween
/// moves.
/// </summary>
public sealed class TweenSystem : IFrameSystem
{
    private readonly List<Tween> playing = [];

    /// <summary>The tween system of <paramref name="world"/>, added to its tweens phase if it has none.</summary>
    public static TweenSystem For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.GetOrAddSystem<TweenSystem>(FramePhase.Tweens);
    }

    /// <summary>Tweens played and not yet finished or destroyed.</summary>
    public int PlayingCount => playing.Count;

    public bool IsAnimating
    {
        get
        {
            foreach (var tween in playing)
            {
                if (tween.IsMoving)
                {
                    return true;
                }
            }

            return false;
        }
    }

    internal void Track(Tween tween)
    {
        if (!playing.Contains(tween))
        {
            playing.Add(tween);
        }
    }

    public void Run(World world)
    {
        // Finish listeners may play tweens (appended, advanced by zero time) or destroy others.
        for (var i = 0; i < playing.Count; i++)
        {
            var tween = playing[i];
            bool keep;
            try
            {
                keep = tween.Advance();
            }
            catch (Exception ex)
            {
                world.Log.Error($"The tween {tween} failed: {ex}");
                tween.Stop();
                keep = false;
            }

            // A finish listener may have played the same tween again: then it stays.
            if (!keep && (!tween.IsPlaying || tween.IsDestroyed))
            {
                playing.RemoveAt(i);
                i--;
            }
        }
    }
}
