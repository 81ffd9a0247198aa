using System.Numerics;
using AddonCourier.Engine.Core;
using AddonCourier.Engine.Tweens;
using AddonCourier.Engine.Ui;

namespace AddonCourier.Ui;

/// <summary>
/// Plays the screens' comings and goings: the main menu, the help popup and the description slide
/// two panels, the language and watch-ad popups fade. Every animation lasts half a second and runs
/// its action when it ends; a newer animation on the same object drops the older one's action.
/// </summary>
public sealed class TweenController : Component
{
    private const float Duration = 0.5f;

    internal GameObject? mainMenuRightTweenGO;
    internal GameObject? mainMenuLeftTweenGO;
    internal MenuAnimationPosDescr mainMenuAnimPositions = new();
    internal GameObject? descrMenuLeftTweenGO;
    internal GameObject? descrMenuRightTweenGO;
    internal MenuAnimationPosDescr descrMenuAnimPositions = new();
    internal GameObject? helpMenuLeftTweenGO;
    internal GameObject? helpMenuRightTweenGO;
    internal MenuAnimationPosDescr helpMenuAnimPositions = new();
    internal GameObject? langMenuTweenGO;
    internal GameObject? watchAdTweenGO;

    /// <summary>Plays the animation of <paramref name="wType"/>; screens without one do nothing and never run the action.</summary>
    public void PlayTween(WindowType wType, Action? onFinish, bool forward)
    {
        switch (wType)
        {
            case WindowType.MainMenu:
                PlaySlide(mainMenuLeftTweenGO!, mainMenuRightTweenGO!, mainMenuAnimPositions, forward, onFinish, null);
                break;
            case WindowType.Help:
                // Both panels carry the action: it runs twice.
                PlaySlide(helpMenuLeftTweenGO!, helpMenuRightTweenGO!, helpMenuAnimPositions, forward, onFinish, onFinish);
                break;
            case WindowType.ModDescription:
                PlaySlide(descrMenuLeftTweenGO!, descrMenuRightTweenGO!, descrMenuAnimPositions, forward, onFinish, null);
                break;
            case WindowType.Language:
                PlayAlphaTweenInternal(langMenuTweenGO!, Duration, forward, onFinish);
                break;
            case WindowType.WatchAd:
                PlayAlphaTweenInternal(watchAdTweenGO!, Duration, forward, onFinish);
                break;
            default:
                break;
        }
    }

    /// <summary>Puts a rectangle at a local position; does nothing without one.</summary>
    public void SetPositionToTarget(RectTransform? target, float tX, float tY, float tZ)
    {
        if (target is not null)
        {
            target.LocalPosition = new Vector3(tX, tY, tZ);
        }
    }

    private void PlaySlide(GameObject left, GameObject right, MenuAnimationPosDescr positions, bool forward, Action? leftFinish, Action? rightFinish)
    {
        PlayPosTweenInternal(left, positions.leftStartPos, positions.leftEndPos, Duration, forward, leftFinish);
        PlayPosTweenInternal(right, positions.rightStartPos, positions.rightEndPos, Duration, forward, rightFinish);
    }

    private static PositionTween PlayPosTweenInternal(GameObject targetGO, Vector3 startPos, Vector3 endPos, float duration, bool forward, Action? onFinish)
    {
        targetGO.Rect.LocalPosition = startPos;
        foreach (var old in targetGO.GetComponents<PositionTween>())
        {
            old.Destroy();
        }

        var tween = targetGO.AddComponent<PositionTween>();
        SetOnFinishCallback(onFinish, tween);
        tween.From = startPos;
        tween.To = endPos;
        if (!forward)
        {
            ReverseTween(tween);
        }

        tween.Duration = duration;
        tween.PlayForward();
        return tween;
    }

    private static AlphaTween PlayAlphaTweenInternal(GameObject targetGO, float duration, bool forward, Action? onFinish)
    {
        foreach (var old in targetGO.GetComponents<AlphaTween>())
        {
            old.Destroy();
        }

        var tween = targetGO.AddComponent<AlphaTween>();
        SetOnFinishCallback(onFinish, tween);
        tween.From = 0f;
        tween.To = 1f;
        if (!forward)
        {
            ReverseTween(tween);
        }

        tween.Duration = duration;
        tween.Enabled = true;
        tween.PlayForward();
        return tween;
    }

    // A fresh event with one listener that detaches it before running the action: the action runs
    // at most once, even if the tween were played again.
    private static void SetOnFinishCallback(Action? callback, Tween targetTween)
    {
        TweenEvent? finish = null;
        finish = new TweenEvent(() =>
        {
            if (targetTween.OnFinished == finish)
            {
                targetTween.OnFinished = null;
            }

            callback?.Invoke();
        });
        targetTween.OnFinished = finish;
    }

    private static void ReverseTween(PositionTween targetTween) =>
        (targetTween.From, targetTween.To) = (targetTween.To, targetTween.From);

    private static void ReverseTween(AlphaTween targetTween) =>
        (targetTween.From, targetTween.To) = (targetTween.To, targetTween.From);

    /// <summary>Where the two panels of a sliding screen stand, as local positions within their parents.</summary>
    public sealed class MenuAnimationPosDescr
    {
        /// <summary>The right panel's place when a forward slide begins (hidden).</summary>
        internal Vector3 rightStartPos;

        /// <summary>The right panel's place when a forward slide ends (shown).</summary>
        internal Vector3 rightEndPos;

        internal Vector3 leftStartPos;

        internal Vector3 leftEndPos;
    }
}
