using AddonCourier.Engine.Core;
using AddonCourier.Engine.Rendering;

namespace AddonCourier.Engine.Ui;

/// <summary>
/// A component of the UI toolkit. It tells the UI tree what it gives its object's node (its part of
/// the walk: alpha, touches, clipping, draw order, layout), what it adds to the draw list and how the
/// UI dump names it; and any change of what it shows marks only its own object as changed.
/// </summary>
public abstract class UiComponent : Component
{
    /// <summary>The UI tree of this component's world.</summary>
    protected UiTree Tree => UiTree.For(World);

    /// <summary>Shapes the node of this object and what is passed down to the nodes below it.</summary>
    internal virtual void Shape(ref NodeShape shape)
    {
    }

    /// <summary>Adds this component's quads for its node to the draw list (graphics do).</summary>
    internal virtual void Draw(DrawList list, UiNode node)
    {
    }

    /// <summary>The kind the UI dump gives the node, and its weight: of the components on an object, the heaviest names it.</summary>
    internal virtual (int Weight, string Kind)? DumpKind => null;

    /// <summary>The text the UI dump gives the node; <see cref="DumpFallbackText"/> is asked when no component has one.</summary>
    internal virtual string? DumpText => null;

    internal virtual string? DumpFallbackText => null;

    /// <summary>Stores a value and, when it differs, marks the object as changed (<see cref="MarkChanged"/>).</summary>
    protected void Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }

        field = value;
        MarkChanged();
    }

    /// <summary>Stores a value and, when it differs, has the object drawn again (<see cref="MarkRedraw"/>).</summary>
    protected void ChangeDrawing<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }

        field = value;
        MarkRedraw();
    }

    /// <summary>
    /// Marks the object as changed in a way that may change its size in a layout: it is drawn again
    /// and the vertical layout it sits in places its children again.
    /// </summary>
    protected virtual void MarkChanged()
    {
        if (IsAttached)
        {
            UiChanges.Mark(GameObject, UiChange.Layout);
        }
    }

    /// <summary>Marks the object as changed in what it shows only: its node and those below it are worked out and drawn again.</summary>
    protected void MarkRedraw()
    {
        if (IsAttached)
        {
            UiChanges.Mark(GameObject, UiChange.Redraw);
        }
    }
}

/// <summary>What the components of an object make of its node while the UI tree walks it.</summary>
internal struct NodeShape
{
    /// <summary>The alpha passed down (the product of the groups so far).</summary>
    public float Alpha;

    /// <summary>Whether touches are taken here and below (false lets them pass).</summary>
    public bool Blocks;

    public bool Interactable;

    /// <summary>The draw order of the subtree.</summary>
    public int Order;

    /// <summary>True when a press can land on the node.</summary>
    public bool TakesPresses;

    /// <summary>True when the node clips what lies below it to its rectangle.</summary>
    public bool Masks;
}
