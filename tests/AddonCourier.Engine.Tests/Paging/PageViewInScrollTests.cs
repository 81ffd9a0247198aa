/*
 * Puts a page view with three pictures into the column of a vertical scroll view and drags on it
 * with the pointer. A mainly vertical drag must move only the column, and a mainly horizontal one
 * must only turn the page. Both drags happen in one test, so the second also shows that the first
 * left neither view holding the pointer.
 */
using System.Numerics;
using AddonCourier.Engine.Core;
using AddonCourier.Engine.Rendering;
using AddonCourier.Engine.Tests.Ui;
using AddonCourier.Engine.Ui;
using View = AddonCourier.Engine.Paging.PageView;

namespace AddonCourier.Engine.Tests.Paging;

/// <summary>A page view inside a vertical scroll view's column, as a description with screenshots has it.</summary>
public sealed class PageViewInScrollTests
{
    [Fact]
    public void AVerticalDragOnThePagesScrollsTheColumnAndAHorizontalOnePages()
    {
        View view = null!;
        var selected = new List<int>();
        var ui = new UiWorld(root =>
        {
            var scroll = Widgets.ScrollView(root, "Scroll").At(0, 0, 800, 1000);
            var column = Widgets.ContentOf(scroll);
            Widgets.Image(column, "Top", Color.White).Rect.SizeDelta = new(0, 300);
            var pages = new GameObject("Pages", column);
            pages.Rect.SizeDelta = new Vector2(0, 500);
            var content = new GameObject("Content", pages);
            for (var i = 0; i < 3; i++)
            {
                Widgets.Image(content, $"Shot{i}", Color.White);
            }

            // Makes the column at least 300 + 500 + 1500 = 2300 high in a view of 1000, so
            // scrolling by 200 is not stopped at the end.
            Widgets.Image(column, "Bottom", Color.White).Rect.SizeDelta = new(0, 1500);
            view = pages.AddComponent<View>();
            view.Content = content.Rect;
            view.OnPanelSelected.AddListener(selected.Add);
        });
        var scrollView = ui.Get("Scroll").GetComponent<ScrollView>()!;
        ui.Host.Step();
        var (x, y) = UiWorld.Centre(ui.Get("Scroll/Viewport/Content/Pages"));

        ui.Input.PointerDown(x, y);
        // 200 up against 5 sideways: clearly vertical, though not perfectly straight.
        ui.Input.PointerMove(x + 5, y - 200);
        ui.Input.PointerUp(x + 5, y - 200);
        ui.Host.Step();
        Assert.Equal(200, scrollView.Offset, 1);
        Assert.Empty(selected);

        (x, y) = UiWorld.Centre(ui.Get("Scroll/Viewport/Content/Pages"));
        // The centre was read again because the pages have moved up with the column.
        ui.Input.PointerDown(x, y);
        ui.Input.PointerMove(x - 120, y + 8);
        ui.Input.PointerUp(x - 120, y + 8);
        // Long enough for the page to finish its slide.
        ui.Host.Advance(0.3);
        Assert.Equal([1], selected);
        // The 8 pixels of vertical movement in the second drag must not reach the column.
        Assert.Equal(200, scrollView.Offset, 1);
    }
}
