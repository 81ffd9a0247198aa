using AddonCourier.Engine.Core;

namespace AddonCourier.Engine.Ui;

/// <summary>A component of the UI toolkit: any change of what it shows marks the scene as changed.</summary>
public abstract class UiComponent : Component
{
    /// <summary>Stores a value and, when it differs, marks the scene as changed so that it is drawn again.</summary>
    protected void Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }

        field = value;
        MarkChanged();
    }

    /// <summary>Marks the scene as changed.</summary>
    protected void MarkChanged()
    {
        if (IsAttached)
        {
            World.TreeChanged();
        }
    }

    /// <summary>The UI tree of this component's world.</summary>
    protected UiTree Tree => UiTree.For(World);
}
