using AddonCourier.Engine.Core;
using AddonCourier.Engine.Ui;

namespace AddonCourier.Ui;

/// <summary>
/// Keeps a card of text as tall as its text needs, up to the height it was built with: the scroll
/// area takes the column's height (between its least and its built height) and the card follows,
/// so no empty band stays under a short text and a long one still scrolls. The card's children
/// are pinned to its top and bottom edges by the builder; the card keeps its pivot's place.
/// </summary>
public sealed class CardFit : Component
{
    internal RectTransform card = null!;
    internal RectTransform scroll = null!;
    internal RectTransform column = null!;

    /// <summary>Configured: the card's height above and below the scroll area, canvas units.</summary>
    internal float above;

    internal float below;

    /// <summary>Configured: the scroll area's least and greatest heights.</summary>
    internal float minScroll = 200;

    internal float maxScroll;

    // The column's height is known after a layout; the card follows in the next frame, only when it changed.
    protected override void Update()
    {
        var wanted = Math.Clamp(column.Height, minScroll, maxScroll);
        if (Math.Abs(scroll.Height - wanted) < 0.5f)
        {
            return;
        }

        scroll.SetHeight(wanted);
        card.SetHeight(above + wanted + below);
    }
}
