using AddonCourier.Engine.Core;

namespace AddonCourier.Engine.Ui;

/// <summary>The one way to say that a UI object changed, with the least work that fits (<see cref="UiChange"/>).</summary>
public static class UiChanges
{
    /// <summary>Marks <paramref name="target"/> as changed in the way <paramref name="kind"/> says; nothing for null or a destroyed object.</summary>
    public static void Mark(GameObject? target, UiChange kind)
    {
        if (target is null || target.IsDestroyed)
        {
            return;
        }

        switch (kind)
        {
            case UiChange.Structure:
                target.World.TreeChanged();
                break;
            case UiChange.Layout:
                target.World.ObjectChanged(target);
                UiLayoutQueue.InvalidateParentOf(target);
                break;
            default:
                target.World.ObjectChanged(target);
                break;
        }
    }
}
