/*
 * Checks that a small UI change is worked out in place and ends in the same state as a full
 * rebuild. The tests build a headless UiWorld, whose first frame has already run, change one
 * object, step the host one frame and then read counters: the tree's BuildCount, the layouts'
 * LastRunCount and the draw system's fills and patches. The shared scene from Build is a stack of
 * five rows plus a separate overlay with a button. Counters and vertices have to be read before
 * the change, since the assertions compare against them.
 */
using System.Numerics;
using AddonCourier.Engine.Core;
using AddonCourier.Engine.Rendering;
using AddonCourier.Engine.Ui;

namespace AddonCourier.Engine.Tests.Ui;

/// <summary>A change costs what it touches: the nodes and quads it works out again equal a whole rebuild's.</summary>
public sealed class UiInvalidationTests
{
    /// <summary>
    /// The stack starts at height 0 and takes its height from its rows: 5 rows of 100 and 4 gaps of
    /// 10 give 540. The overlay sits outside the stack, so fading it or pressing its button touches
    /// no row.
    /// </summary>
    private static UiWorld Build() => new(root =>
    {
        var screen = Widgets.Screen(root, "Screen").GameObject;
        var stack = Row(screen, "Stack", 0);
        var layout = stack.AddComponent<VerticalLayout>();
        layout.Spacing = 10;
        for (var i = 0; i < 5; i++)
        {
            var row = Row(stack, $"Row{i}", 100, new Color(0.9f, 0.9f, 0.9f));
            Widgets.Image(row, "Icon", new Color(0.2f, 0.4f, 0.8f)).Anchored(new Vector2(0, 0.5f), 10, 0, 80, 80);
            Widgets.Label(row, "Title", $"Row {i}", 36).Anchored(new Vector2(0, 0.5f), 100, 0, 500, 60);
        }

        var group = Widgets.Screen(root, "Overlay").GameObject;
        Widgets.Button(group, "Go", "Go").At(0, -600, 300, 100);
    });

    // A panel along the top of its parent, as wide as it.
    private static GameObject Row(GameObject parent, string name, float height, Color? background = null)
    {
        var row = Widgets.Panel(parent, name, background);
        // The anchors span the parent's top edge, so a size delta of 0 in x means exactly the
        // parent's width. The pivot on the top edge makes a taller row grow downwards.
        row.Rect.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, height));
        return row;
    }

    /// <summary>
    /// Each name has its own case in Apply, so add a new change in both places.
    /// </summary>
    public static TheoryData<string> Changes => ["colour of a leaf", "a leaf moves", "a group fades", "a button is pressed", "a label grows in a stack"];

    private static void Apply(UiWorld ui, string change)
    {
        switch (change)
        {
            case "colour of a leaf":
                ui.Get("Screen/Stack/Row2/Icon").GetComponent<Image>()!.Color = Color.Black;
                break;
            case "a leaf moves":
                ui.Get("Screen/Stack/Row3/Icon").Rect.AnchoredPosition = new Vector2(40, 5);
                break;
            case "a group fades":
                ui.Get("Overlay").GetComponent<ScreenGroup>()!.Alpha = 0.4f;
                break;
            case "a button is pressed":
                ui.Get("Overlay/Go").GetComponent<Button>()!.IsPressed = true;
                break;
            case "a label grows in a stack":
                var row = ui.Get("Screen/Stack/Row1");
                row.Rect.SizeDelta = new Vector2(0, 250);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangeWorkedOutInPlaceGivesWhatAWholeRebuildGives(string change)
    {
        var ui = Build();
        // Taken after the first frame, so an unchanged count after the next step proves that the
        // change was handled without rebuilding the tree.
        var builds = ui.Tree.BuildCount;
        Apply(ui, change);
        ui.Host.Step();
        Assert.Equal(builds, ui.Tree.BuildCount);
        // ToList copies the values now. A lazy query would be read after the rebuild below and
        // would compare the rebuilt tree with itself.
        var nodes = ui.Tree.Nodes.Select(n => (n.Object.Path, n.Rect, n.Alpha, n.BlocksTouches, n.IsRaycastTarget)).ToList();
        var quads = ui.DrawList.Vertices.ToList();

        // Nothing else changes here; this call makes the next step rebuild the tree, which gives
        // the reference result for the same state.
        ui.World.TreeChanged();
        ui.Host.Step();
        Assert.Equal(builds + 1, ui.Tree.BuildCount);
        Assert.Equal(nodes, ui.Tree.Nodes.Select(n => (n.Object.Path, n.Rect, n.Alpha, n.BlocksTouches, n.IsRaycastTarget)));
        Assert.Equal(quads, ui.DrawList.Vertices);
    }

    [Fact]
    public void OneLeafChangingWritesOnlyItsQuadsAndRunsNoLayout()
    {
        var ui = Build();
        var draw = ui.World.GetSystem<UiDrawSystem>()!;
        var before = draw.Counts;
        var others = ui.DrawList.Vertices.ToList();

        ui.Get("Screen/Stack/Row2/Icon").GetComponent<Image>()!.Color = Color.Black;
        ui.Host.Step();

        Assert.Equal((before.Fills, before.Patches + 1), draw.Counts);
        Assert.Equal(0, ui.Tree.Layouts.LastRunCount);
        // A quad is four vertices in a row, so index / 4 is its number: vertices 8 to 11 all
        // belong to quad 2. One distinct number means that a single quad differs.
        var changed = ui.DrawList.Vertices.Select((v, i) => (v, i)).Where(p => !p.v.Equals(others[p.i])).Select(p => p.i / 4).Distinct();
        Assert.Single(changed);

        // A frame where nothing changed does nothing.
        var version = ui.DrawList.Version;
        ui.Host.RunFrames(3);
        Assert.Equal((before.Fills, before.Patches + 1), draw.Counts);
        Assert.Equal(version, ui.DrawList.Version);
    }

    [Fact]
    public void AGrowingChildRunsOnlyTheLayoutItSitsInAndTheRowsBelowFollow()
    {
        var ui = Build();
        var below = ui.Get("Screen/Stack/Row3").Rect.WindowRect.Y;

        ui.Get("Screen/Stack/Row1").Rect.SizeDelta = new Vector2(0, 250);
        ui.Host.Step();

        Assert.Equal(1, ui.Tree.Layouts.LastRunCount);
        // Row1 grows from 100 to 250, so the rows under it move down by 150.
        Assert.Equal(below + 150, ui.Get("Screen/Stack/Row3").Rect.WindowRect.Y, 2);
        Assert.Equal(5 * 100 + 150 + 4 * 10, ui.Get("Screen/Stack").Rect.Height, 2);
    }

    [Fact]
    public void NestedLayoutsSettleParentsFirstWithinTheBoundedPasses()
    {
        // Three stacks inside each other, each fitting its height: a label growing at the bottom
        // reaches the top stack in one pass per level.
        var ui = new UiWorld(root =>
        {
            var parent = root;
            for (var level = 0; level < 3; level++)
            {
                var stack = Row(parent, $"Stack{level}", 0);
                stack.AddComponent<VerticalLayout>();
                Row(stack, "Top", 50);
                parent = stack;
            }

            Widgets.Label(parent, "Text", "one line", 40);
        });
        var label = ui.Get("Stack0/Stack1/Stack2/Text").GetComponent<Label>()!;
        var top = ui.Get("Stack0").Rect.Height;

        label.Text = "one line\nand two more\nlines";
        ui.Host.Step();

        // The label began as one line, 48 units high at size 40. Its preferred height now, less
        // 48, is the growth that must reach the outermost stack unchanged.
        var grown = label.GetPreferredHeight(ui.Get("Stack0/Stack1/Stack2/Text").Rect.Width) - 48;
        Assert.Equal(top + grown, ui.Get("Stack0").Rect.Height, 1);
        Assert.Equal(0, ui.Tree.Layouts.Count);
        // Three nested stacks need at least one run each; the range leaves room for one repeated
        // run.
        Assert.InRange(ui.Tree.Layouts.LastRunCount, 3, 4);
    }

    [Fact]
    public void APopupOpeningRunsItsOwnLayoutsAndNoneOfTheScreenBehind()
    {
        var ui = Build();
        var popup = Widgets.Screen(ui.Canvas.GameObject, "Popup").GameObject;
        var card = Row(popup, "Card", 0);
        card.AddComponent<VerticalLayout>();
        Widgets.Label(card, "Text", "Hello", 40);
        popup.SetActive(false);
        // This step settles the scene with the popup hidden, so the count read after the next step
        // comes from the opening alone.
        ui.Host.Step();

        popup.SetActive(true);
        ui.Host.Step();

        Assert.Equal(1, ui.Tree.Layouts.LastRunCount);
        // The card was made with height 0, so a height above 40 shows that its layout has fitted
        // it to the label.
        Assert.True(ui.Get("Popup/Card").Rect.Height > 40);
    }
}
