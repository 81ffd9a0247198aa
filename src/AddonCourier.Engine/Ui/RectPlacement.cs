using System.Numerics;
using AddonCourier.Engine.Core;

namespace AddonCourier.Engine.Ui;

/// <summary>Short ways to place a component's rectangle while building screens in code (canvas units, y up).</summary>
public static class RectPlacement
{
    /// <summary>Centre-anchored: the centre at (x, y) from the parent's centre, size w x h.</summary>
    public static T At<T>(this T component, float x, float y, float width, float height)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        component.Rect.Place(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(x, y), new Vector2(width, height));
        return component;
    }

    /// <summary>Anchored to a point of the parent (e.g. (0.5, 1) top centre) with the pivot at the same point of itself.</summary>
    public static T Anchored<T>(this T component, Vector2 anchor, float x, float y, float width, float height)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        component.Rect.Place(anchor, anchor, anchor, new Vector2(x, y), new Vector2(width, height));
        return component;
    }

    /// <summary>Stretched over the parent, inset by the margins.</summary>
    public static T Stretched<T>(this T component, float left = 0, float top = 0, float right = 0, float bottom = 0)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        component.Rect.Stretch(left, top, right, bottom);
        return component;
    }

    /// <summary>Stretched across the parent's width (inset by the margins) and <paramref name="height"/> tall, its top <paramref name="top"/> below the parent's top.</summary>
    public static T TopBand<T>(this T component, float top, float height, float left = 0, float right = 0)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        component.Rect.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2((left - right) / 2, -top), new Vector2(-(left + right), height));
        return component;
    }
}
