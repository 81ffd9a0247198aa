using AddonCourier.Engine.Core;

namespace AddonCourier.Engine.Ui;

/// <summary>
/// A panel's group: its alpha multiplies down the tree; while <see cref="BlocksTouches"/> is off,
/// touches pass through the group to what lies behind it and none of its buttons can be pressed;
/// while <see cref="Interactable"/> is off its buttons look and act disabled.
/// </summary>
public sealed class ScreenGroup : Component
{
    private float alpha = 1f;
    private bool interactable = true;
    private bool blocksTouches = true;

    public float Alpha
    {
        get => alpha;
        set => Change(ref alpha, Math.Clamp(value, 0f, 1f));
    }

    public bool Interactable
    {
        get => interactable;
        set => Change(ref interactable, value);
    }

    public bool BlocksTouches
    {
        get => blocksTouches;
        set => Change(ref blocksTouches, value);
    }

    private void Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }

        field = value;
        if (GameObject is { } owner)
        {
            owner.World.TreeChanged();
        }
    }
}
