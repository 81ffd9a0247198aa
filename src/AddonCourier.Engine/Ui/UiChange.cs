namespace AddonCourier.Engine.Ui;

/// <summary>What a change of a UI object asks for, from the least to the most work.</summary>
public enum UiChange
{
    /// <summary>What it shows (a colour, an alpha, a ring around it): its node and those below it are worked out and drawn again.</summary>
    Redraw,

    /// <summary>As <see cref="Redraw"/>, and its size in a layout may have changed: the layout it sits in places its children again.</summary>
    Layout,

    /// <summary>The shape of the UI (objects, activation, order, draw order): the tree is built whole.</summary>
    Structure,
}
