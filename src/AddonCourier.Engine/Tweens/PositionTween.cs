using System.Numerics;

namespace AddonCourier.Engine.Tweens;

/// <summary>Moves its object's <see cref="Ui.RectTransform.LocalPosition"/> from <see cref="From"/> to <see cref="To"/>.</summary>
public sealed class PositionTween : Tween
{
    public Vector3 From { get; set; }

    public Vector3 To { get; set; }

    protected override void ApplyStart() => Rect.LocalPosition = From;

    protected override void ApplyProgress(float factor) => Rect.LocalPosition = Vector3.Lerp(From, To, factor);

    protected override void ApplyEnd() => Rect.LocalPosition = To;
}
