/*
 * Checks that a vertical layout sizes a text graphic by its wrapped text and places the next child
 * directly below it.
 */
using System.Numerics;
using AddonCourier.Engine.Core;
using AddonCourier.Engine.Rendering;
using AddonCourier.Engine.Tests.Ui;
using AddonCourier.Engine.Ui;
using Graphic = AddonCourier.Engine.Ui.Text.TextGraphic;

namespace AddonCourier.Engine.Tests.Ui.Text;

/// <summary>With the headless box font at size 40 characters are 20 wide and lines 48 apart; a line is 48 high.</summary>
public sealed class TextGraphicLayoutTests
{
    /// <summary>
    /// A line of 200 holds ten characters: "abcd efgh" takes 180, and the third word would bring it
    /// to 280, so it wraps. Empty text has no height at all, not that of one line.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("abcd", 48)]
    [InlineData("abcd efgh ijkl", 2 * 48)] // wraps at the second space in 200
    public void AVerticalLayoutGivesATextGraphicTheHeightOfItsWrappedText(string text, float height)
    {
        var ui = new UiWorld(root =>
        {
            var column = Widgets.VerticalLayout(root, "Column");
            column.Rect.Place(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(200, 0));
            var graphic = new GameObject("Text", column.GameObject).AddComponent<Graphic>();
            graphic.FontSize = 40;
            graphic.Text = text;
            Widgets.Image(column.GameObject, "Below", Color.White);
        });

        var graphic = ui.Get("Column/Text").GetComponent<Graphic>()!;
        Assert.Equal(height, graphic.GetPreferredHeight(200), 3);
        Assert.Equal(height, graphic.Rect.Height, 3);
        // The image's centre lies 50 below its top edge, so adding 50 gives that edge: for two
        // lines the centre is at -146 and the edge at -96.
        Assert.Equal(-height, ui.Get("Column/Below").Rect.AnchoredPosition.Y + 50, 3);
    }
}
