using System.Numerics;
using AddonCourier.Engine.Core;

namespace AddonCourier.Engine.Ui;

/// <summary>
/// The rectangle of an object, placed in its parent's rectangle by anchors (normalised, (0, 0)
/// bottom left, (1, 1) top right), a pivot, a size delta and a local position of the pivot
/// relative to the parent's pivot (y up, in canvas units).
/// </summary>
public sealed class RectTransform
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 sizeDelta = new(100, 100);
    private Vector3 localPosition;
    private Vector3 localScale = Vector3.One;

    internal RectTransform(GameObject owner)
    {
        GameObject = owner;
    }

    public GameObject GameObject { get; }

    /// <summary>Bumped on every change, so that layout and drawing can tell what moved.</summary>
    public int Version { get; private set; }

    public Vector2 AnchorMin { get => anchorMin; set => Set(ref anchorMin, value); }

    public Vector2 AnchorMax { get => anchorMax; set => Set(ref anchorMax, value); }

    public Vector2 Pivot { get => pivot; set => Set(ref pivot, value); }

    /// <summary>The size beyond what the anchors span: the whole size when both anchors meet.</summary>
    public Vector2 SizeDelta { get => sizeDelta; set => Set(ref sizeDelta, value); }

    /// <summary>The pivot's position relative to the parent's pivot.</summary>
    public Vector3 LocalPosition { get => localPosition; set => Set(ref localPosition, value); }

    public Vector3 LocalScale { get => localScale; set => Set(ref localScale, value); }

    private void Set<T>(ref T field, T value)
        where T : IEquatable<T>
    {
        if (field.Equals(value))
        {
            return;
        }

        field = value;
        Version++;
        GameObject.World.TreeChanged();
    }
}
