/*
 * Checks how taps, double clicks, drags and the Escape key are routed through the UI, by feeding
 * input to a UiWorld and comparing what the handlers recorded. Most tests start from Overlapping,
 * whose two buttons share the centre of the canvas, so a tap there shows which screen won. Button
 * callbacks append names to the clicks list, and its content and order are what gets asserted.
 * Tests that send raw pointer or key events step the host before they assert, and Run turns a
 * string of step letters into such events.
 */
using AddonCourier.Engine.Core;
using AddonCourier.Engine.Input;
using AddonCourier.Engine.Rendering;
using AddonCourier.Engine.Ui;

namespace AddonCourier.Engine.Tests.Ui;

public sealed class UiInputTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the list starts empty and
    /// the rows of a theory can't leak clicks into each other.
    /// </summary>
    private readonly List<string> clicks = [];

    /// <summary>Button "Back" under button "Front" in screen "Top" (built later, so drawn above); both at the centre.</summary>
    private UiWorld Overlapping(Action<GameObject, GameObject>? configure = null) => new(root =>
    {
        var bottom = Widgets.Screen(root, "Bottom").GameObject;
        Widgets.Button(bottom, "Back", "back", () => clicks.Add("Back")).At(0, 0, 400, 400);
        var top = Widgets.Screen(root, "Top").GameObject;
        // Front covers the middle 200 units of Back's 400, which leaves a 100-unit border of Back
        // uncovered. Run and the per-pointer test press 10 pixels inside Back's corner and rely on
        // that border.
        Widgets.Button(top, "Front", "front", () => clicks.Add("Front")).At(0, 0, 200, 200);
        // Runs once both buttons exist, so a callback may reach Front as top.Children[0], and
        // still within the build, so its changes are in place before any input is sent.
        configure?.Invoke(bottom, top);
    });

    /// <summary>
    /// A row gives a setup for the switch below and the button that should be clicked, with an
    /// empty string for no click. A target that lets touches through hands the press to Back, while
    /// one that takes touches but can't act on them swallows the press.
    /// </summary>
    public static TheoryData<string, string> Routing => new()
    {
        { "plain", "Front" },
        { "top passes touches", "Back" },
        { "top group not interactable", string.Empty },
        { "front button not interactable", string.Empty },
        { "bare image over front", string.Empty },
        { "image over front not a raycast target", "Front" },
        { "collider over front", string.Empty },
        { "collider over front switched off", "Front" },
        { "front inactive", "Back" },
        { "top group transparent but blocking", "Front" },
        { "back on a layer drawn above", "Back" },
        { "back on a layer drawn below", "Front" },
    };

    [Theory]
    [MemberData(nameof(Routing))]
    public void APressGoesToTheTopmostTargetWhoseGroupsTakeTouches(string setup, string expected)
    {
        var ui = Overlapping((bottom, top) =>
        {
            var group = top.GetComponent<ScreenGroup>()!;
            var front = top.Children[0];
            // A name without a case, such as "plain", leaves the scene as built, so a misspelt
            // setup would run as the plain one.
            switch (setup)
            {
                case "top passes touches":
                    group.BlocksTouches = false;
                    break;
                case "top group not interactable":
                    group.Interactable = false;
                    break;
                case "front button not interactable":
                    front.GetComponent<Button>()!.Interactable = false;
                    break;
                case "bare image over front":
                    // The cover is fully transparent and has no click handler, yet it takes the
                    // press, because its colour plays no part in the hit test. It is a sibling of
                    // Front, so the click doesn't reach Front by way of its parents either.
                    Widgets.Image(top, "Cover", Color.Clear).At(0, 0, 300, 300);
                    break;
                case "image over front not a raycast target":
                    Widgets.Image(top, "Cover", Color.Clear).At(0, 0, 300, 300).RaycastTarget = false;
                    break;
                case "collider over front":
                    Widgets.BoxCollider(top, "Cover").At(0, 0, 300, 300);
                    break;
                case "collider over front switched off":
                    Widgets.BoxCollider(top, "Cover", enabled: false).At(0, 0, 300, 300);
                    break;
                case "front inactive":
                    front.SetActive(false);
                    break;
                case "top group transparent but blocking":
                    group.Alpha = 0;
                    break;
                case "back on a layer drawn above":
                    // Order 9 lifts Back above Top and -1 in the next case puts it behind, so the
                    // same tap goes to Back here and to Front there.
                    MoveUnderLayer(bottom, 9);
                    break;
                case "back on a layer drawn below":
                    MoveUnderLayer(bottom, -1);
                    break;
            }
        });

        ui.Tap(ui.Canvas.GameObject);

        // Joining the list also catches double delivery: clicks on both buttons would give
        // "FrontBack", which matches no row.
        Assert.Equal(expected, string.Concat(clicks));
    }

    [Fact]
    public void ChangingASortingOrderAtRunTimeChangesWhatIsHit()
    {
        // Set by the configure callback, which runs while the UiWorld is constructed, so it is
        // filled before the first tap.
        Canvas layer = null!;
        var ui = Overlapping((bottom, _) => layer = MoveUnderLayer(bottom, -1));
        ui.Tap(ui.Canvas.GameObject);
        layer.SortingOrder = 9;
        ui.Tap(ui.Canvas.GameObject);

        Assert.Equal(["Front", "Back"], clicks);
    }

    /// <summary>
    /// Frames between press and release don't matter, as "dfffu" shows. "dU" and "Du" press one
    /// button and release on the other, which clicks neither, and "u" is a release with no press
    /// before it.
    /// </summary>
    public static TheoryData<string, int> ClickSequences => new()
    {
        // Steps, as in Run.
        { "du", 1 },
        { "dfu", 1 },
        { "dfffu", 1 },
        { "dU", 0 },
        { "dfU", 0 },
        { "Du", 0 },
        { "u", 0 },
        { "dudu", 2 },
    };

    [Theory]
    [MemberData(nameof(ClickSequences))]
    public void AClickIsAPressAndAReleaseOnTheSameTarget(string steps, int frontClicks)
    {
        var ui = Overlapping();
        Run(ui, steps);

        Assert.Equal(frontClicks, clicks.Count(c => c == "Front"));
        Assert.DoesNotContain("Back", clicks);
    }

    /// <summary>
    /// In "du2u" Front's click uncovers Back, and the press marked as 2nd of the series is
    /// swallowed. "dufdu" starts a new series, so Back is clicked. In "dufh2u" the screen gives way
    /// without a click, so the 2nd press does reach Back, and in "duBU" it lands where Back was
    /// visible all along.
    /// </summary>
    public static TheoryData<bool, string, string> DoubleClicks => new()
    {
        // Whether Front's click takes its screen away, the steps (as in Run), what was clicked.
        { true, "du2u", "Front" },
        { true, "duf2u", "Front" },
        { true, "du2u3u", "Front" },
        { true, "dufdu", "FrontBack" },
        { true, "dufdu2u", "FrontBackBack" }, // a later real double click on what the close uncovered: both its clicks
        { false, "du2u", "FrontFront" },
        { false, "duBU", "FrontBack" },
        { false, "duf2fu", "FrontFront" },
        { false, "dufh2u", "FrontBack" },
        { true, "2u", "Front" },
    };

    [Theory]
    [MemberData(nameof(DoubleClicks))]
    public void TheSecondPressOfADoubleClickDoesNotReachWhatTheFirstClickUncovered(bool frontCloses, string steps, string expected)
    {
        var ui = Overlapping((_, top) =>
        {
            if (frontCloses)
            {
                // Added beside the listener that records "Front", so the click is both recorded
                // and closes the screen. Front stays in the tree, but later presses fall through
                // to Back.
                top.Children[0].GetComponent<Button>()!.OnClick.AddListener(() => top.GetComponent<ScreenGroup>()!.BlocksTouches = false);
            }
        });
        Run(ui, steps);

        Assert.Equal(expected, string.Concat(clicks));
    }

    /// <summary>
    /// Pointer 2 goes down and up on Back while pointer 1 is still held on Front. With one shared
    /// press state the second press would replace the first and Front's click would be lost.
    /// Pointer 2 is released first, hence the order Back, Front.
    /// </summary>
    [Fact]
    public void TouchesAreTrackedPerPointer()
    {
        var ui = Overlapping();
        var (fx, fy) = UiWorld.Centre(ui.Get("Top/Front"));
        var back = ui.Get("Bottom/Back").Rect.WindowRect;
        ui.Input.PointerDown(fx, fy, pointerId: 1);
        ui.Input.PointerDown(back.X + 10, back.Y + 10, pointerId: 2);
        ui.Input.PointerUp(back.X + 10, back.Y + 10, pointerId: 2);
        ui.Input.PointerUp(fx, fy, pointerId: 1);
        ui.Host.Step();

        Assert.Equal(["Back", "Front"], clicks);
    }

    [Fact]
    public void ButtonTintsItsImageWhilePressedAndWhenDisabled()
    {
        var ui = Overlapping();
        var front = ui.Get("Top/Front").GetComponent<Button>()!;
        var (x, y) = UiWorld.Centre(front.GameObject);
        ui.Input.PointerDown(x, y);
        ui.Host.Step();
        Assert.True(front.IsPressed);
        // The tint is multiplied with the image's own colour and is looked for in the vertices, so
        // a frame must have run since the press.
        Assert.Contains(ui.DrawList.Vertices, v => v.Color == front.PressedColor * front.TargetImage!.Color);

        ui.Input.PointerUp(x, y);
        front.Interactable = false;
        ui.Host.Step();
        Assert.False(front.IsPressed);
        Assert.Contains(ui.DrawList.Vertices, v => v.Color == front.DisabledColor * front.TargetImage!.Color);
    }

    [Fact]
    public void ListenersCanBeRemoved()
    {
        var ui = Overlapping();
        var button = ui.Get("Top/Front").GetComponent<Button>()!;
        // Each use of Extra as an argument converts it to a delegate again. The conversions are
        // equal by target and method, which is what lets RemoveListener find the one that was
        // added.
        void Extra() => clicks.Add("Extra");
        button.OnClick.AddListener(Extra);
        ui.Tap(button.GameObject);
        button.OnClick.RemoveListener(Extra);
        ui.Tap(button.GameObject);
        // This also drops the listener handed to Widgets.Button, so the third tap records nothing.
        button.OnClick.RemoveAllListeners();
        ui.Tap(button.GameObject);

        Assert.Equal(["Front", "Extra", "Front"], clicks);
    }

    [Fact]
    public void AClickReachesClickHandlersOnTheLabelItLandsOn()
    {
        ClickProbe probe = null!;
        var ui = new UiWorld(root => probe = Widgets.Label(root, "Text", "hello", 40).At(0, 0, 400, 100).GameObject.AddComponent<ClickProbe>());
        ui.Tap(ui.Get("Text"));

        Assert.Equal(1, probe.Count);
    }

    /// <summary>
    /// The first Escape meets the handler that returns false and passes on to First. The second
    /// stops at Second, a handler without a result, which counts as taking the key. After both
    /// removals the refusing handler is left, so the third adds nothing.
    /// </summary>
    [Fact]
    public void EscapeGoesToTheNewestHandlerThatTakesIt()
    {
        var ui = new UiWorld(_ => { });
        var handlers = ui.World.RequireService<EscapeHandlers>();
        void First() => clicks.Add("first");
        handlers.Push(First);
        handlers.Push(() => false);
        ui.Input.KeyDown(Key.Escape);
        ui.Host.Step();
        void Second() => clicks.Add("second");
        handlers.Push(Second);
        ui.Input.KeyDown(Key.Escape);
        ui.Host.Step();
        handlers.Remove(Second);
        handlers.Remove(First);
        ui.Input.KeyDown(Key.Escape);
        ui.Host.Step();

        Assert.Equal(["first", "second"], clicks);
    }

    /// <summary>
    /// The probe sits on the panel above the pressed button. The first delta is measured from the
    /// 5-pixel move and not from the press: -30 less -5 gives -25. The next is -80 less -30, so
    /// -50, with no change in y.
    /// </summary>
    [Fact]
    public void ADragGoesToTheNearestDragHandlerAboveThePressAndCancelsTheClick()
    {
        DragProbe probe = null!;
        var ui = new UiWorld(root =>
        {
            var pages = Widgets.Panel(root, "Pages");
            probe = pages.AddComponent<DragProbe>();
            Widgets.Button(pages, "Page", "page", () => clicks.Add("Page")).At(0, 0, 400, 400);
        });
        var (x, y) = UiWorld.Centre(ui.Get("Pages/Page"));
        ui.Input.PointerDown(x, y);
        ui.Input.PointerMove(x - 5, y);
        ui.Input.PointerMove(x - 30, y + 2);
        ui.Input.PointerMove(x - 80, y + 2);
        // This point is still inside the 400-unit button, so the missing click is due to the drag
        // and not to a release elsewhere.
        ui.Input.PointerUp(x - 80, y + 2);
        ui.Host.Step();

        Assert.Equal(["begin", "move -25,2", "move -50,0", "end"], probe.Steps);
        Assert.Empty(clicks);
    }

    /// <summary>
    /// Adds a layer under the screen's parent, then moves the screen into it, so the screen must
    /// have a parent. Its path gains the layer's name, which matters to a test that looks objects
    /// up by path. The canvas is returned so that its order can be changed later.
    /// </summary>
    private static Canvas MoveUnderLayer(GameObject screen, int order)
    {
        var layer = Widgets.Layer(screen.Parent!, "Layer", order);
        screen.SetParent(layer.GameObject);
        return layer;
    }

    private sealed class DragProbe : Component, IDragHandler
    {
        public List<string> Steps { get; } = [];

        public void OnBeginDrag(PointerEvent pointer) => Steps.Add("begin");

        public void OnDrag(PointerEvent pointer, float deltaX, float deltaY) => Steps.Add($"move {deltaX},{deltaY}");

        public void OnEndDrag(PointerEvent pointer) => Steps.Add("end");
    }

    // Steps: d = press at Front, D = press at Back's uncovered corner, u = release at Front,
    // U = release at Back's corner, 2 and 3 = press at Front as the 2nd and 3rd click of a series,
    // B = press at Back's corner as a 2nd click, h = the top screen stops taking touches (not by a
    // click, as a result arriving would make it), f = run a frame; one more frame at the end.
    private static void Run(UiWorld ui, string steps)
    {
        // Both points are worked out before the first step, so presses keep hitting the same spots
        // whatever the clicks change.
        var (fx, fy) = UiWorld.Centre(ui.Get("Top/Front"));
        var back = ui.Get("Bottom/Back").Rect.WindowRect;
        var (bx, by) = (back.X + 10, back.Y + 10);
        foreach (var step in steps)
        {
            // A letter without a case is skipped without an error, so a new kind of step needs a
            // case here.
            switch (step)
            {
                case 'd': ui.Input.PointerDown(fx, fy); break;
                case 'D': ui.Input.PointerDown(bx, by); break;
                case 'u': ui.Input.PointerUp(fx, fy); break;
                case 'U': ui.Input.PointerUp(bx, by); break;
                case '2': ui.Input.PointerDown(fx, fy, clicks: 2); break;
                case '3': ui.Input.PointerDown(fx, fy, clicks: 3); break;
                case 'B': ui.Input.PointerDown(bx, by, clicks: 2); break;
                case 'h': ui.Get("Top").GetComponent<ScreenGroup>()!.BlocksTouches = false; break;
                case 'f': ui.Host.Step(); break;
            }
        }

        // Sequences such as "du" hold no frame of their own, and their result is asserted right
        // after this call.
        ui.Host.Step();
    }

    private sealed class ClickProbe : Component, IClickHandler
    {
        public int Count { get; private set; }

        public void OnClick(PointerEvent pointer) => Count++;
    }
}
