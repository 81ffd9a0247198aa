/*
 * Checks keyboard focus: which controls are stops and in what order, when the ring shows, and
 * which keys reach the focused control. The tests build a small screen in a headless world, send
 * keys through Press, which also runs a frame, and then ask the world's FocusManager for the shown
 * stop or look at the vertices drawn. Button callbacks write their names to a shared list, so a
 * test can tell exactly which buttons were pressed.
 */
using AddonCourier.Engine.Input;
using AddonCourier.Engine.Rendering;
using AddonCourier.Engine.Ui;

namespace AddonCourier.Engine.Tests.Ui;

public sealed class FocusTests
{
    private readonly List<string> clicks = [];

    /// <summary>Three buttons in two rows (the lower row given right to left), a disabled one, and a popup with a pressable backdrop that may cover them.</summary>
    private UiWorld Build(bool popupShown) => Build(popupShown ? 1 : 0, popupShown);

    /// <summary>
    /// Alpha and touch blocking are separate so that a test can have a popup that is invisible but
    /// still covers the screen.
    /// </summary>
    private UiWorld Build(float popupAlpha, bool popupTakesTouches) => new(root =>
    {
        // Left is added after Right and sits 10 lower, yet the expected order is Left, Right:
        // small differences in height count as one row, which is read from left to right. A plain
        // sort by height would put Right first.
        Widgets.Button(root, "Right", "right", () => clicks.Add("Right")).At(200, -300, 300, 100);
        Widgets.Button(root, "Left", "left", () => clicks.Add("Left")).At(-200, -310, 300, 100);
        Widgets.Button(root, "Top", "top", () => clicks.Add("Top")).At(0, 300, 300, 100);
        Widgets.Button(root, "Off", "off", () => clicks.Add("Off")).At(0, 0, 300, 100).Interactable = false;
        var popup = Widgets.Screen(root, "Popup", alpha: popupAlpha, blocksTouches: popupTakesTouches).GameObject;
        var backdrop = Widgets.Image(popup, "Backdrop", new Color(0, 0, 0, 0.5f)).GameObject;
        // Fills the popup, so it lies over all the buttons of the screen below; Ok is added later
        // and lies above it.
        backdrop.Rect.Stretch();

        // A backdrop that closes the popup when pressed beside it: a button, but no stop.
        backdrop.AddComponent<Button>().Focusable = false;
        Widgets.Button(popup, "Ok", "ok", () => clicks.Add("Ok")).At(0, -600, 300, 100);
    });

    /// <summary>
    /// Without the popup the disabled button is left out. With it, the covered buttons drop out as
    /// well, and so does the backdrop, which takes presses but is not focusable.
    /// </summary>
    [Theory]
    [InlineData(false, "Top Left Right")]
    [InlineData(true, "Ok")]
    public void StopsAreWhatAClickWouldReachInReadingOrder(bool popupShown, string expected)
    {
        var ui = Build(popupShown);
        var stops = FocusManager.For(ui.World).Stops(ui.Tree).Select(n => n.Object.Name);
        Assert.Equal(expected.Split(' '), stops);
    }

    [Fact]
    public void APopupFadedOutThatStillTakesTouchesOffersNoStopAndTabRingsNothing()
    {
        // Its buttons cannot be seen, and they cover the screen below: nothing is there to focus.
        var ui = Build(popupAlpha: 0, popupTakesTouches: true);
        var focus = FocusManager.For(ui.World);
        Assert.Empty(focus.Stops(ui.Tree));

        Press(ui, Key.Tab);
        Press(ui, Key.Enter);
        Assert.Null(focus.ShownNode(ui.Tree));
        Assert.Empty(clicks);
    }

    [Fact]
    public void TheRingIsDrawnOnTopFromTheFirstKeyAndGoesAtAPointerPress()
    {
        var ui = Build(popupShown: false);
        var focus = FocusManager.For(ui.World);
        // The vertex count without a ring. Whatever comes after this index once Tab is pressed
        // belongs to the ring.
        var plain = ui.DrawList.Vertices.Count;

        Press(ui, Key.Tab);
        Assert.Equal("Top", focus.ShownNode(ui.Tree)?.Object.Name);
        // The ring adds 16 vertices, four quads, at the end of the list, which is what puts it on
        // top of everything else.
        Assert.Equal(plain + 16, ui.DrawList.Vertices.Count);
        var ring = ui.DrawList.Vertices.Skip(plain).ToList();
        Assert.All(ring, v => Assert.Equal(focus.RingColor, v.Color));
        var top = ui.Get("Top").Rect.WindowRect;
        // The ring reaches 10 beyond the button on each side checked. Window coordinates grow
        // downwards, so the bottom edge has the largest Y.
        Assert.Equal(top.X - 10, ring.Min(v => v.Position.X), 1);
        Assert.Equal(top.Bottom + 10, ring.Max(v => v.Position.Y), 1);

        // The pointer press hides the ring and still clicks the button it lands on.
        ui.Tap(ui.Get("Left"));
        Assert.Null(focus.ShownNode(ui.Tree));
        Assert.Equal(plain, ui.DrawList.Vertices.Count);
        Assert.Equal(["Left"], clicks);
    }

    [Fact]
    public void EnterClicksOnlyAFocusedButtonThatCanBePressedNow()
    {
        var ui = Build(popupShown: false);
        // Nothing has the focus yet, so this Enter must not click. BackTab then starts from the
        // end and lands on Right, the last stop, so the second Enter gives the only click.
        Press(ui, Key.Enter);
        Press(ui, Key.BackTab);
        Press(ui, Key.Enter);
        Assert.Equal(["Right"], clicks);

        // Disabled while focused: the ring goes and Enter does nothing.
        ui.Get("Right").GetComponent<Button>()!.Interactable = false;
        ui.Host.Step();
        Assert.Null(FocusManager.For(ui.World).ShownNode(ui.Tree));
        Press(ui, Key.Space);
        Assert.Equal(["Right"], clicks);
    }

    [Fact]
    public void AFocusMoveRedrawsTheOldAndTheNewStopWithoutBuildingTheTreeWhole()
    {
        var ui = Build(popupShown: false);
        var focus = FocusManager.For(ui.World);
        Press(ui, Key.Tab);
        // Counted after the first Tab, so the ring's first appearance is outside the comparison
        // and only moves between stops are measured.
        var builds = ui.Tree.BuildCount;
        var fills = ui.World.GetSystem<UiDrawSystem>()!.Counts.Fills;

        Press(ui, Key.Tab);
        Assert.Equal("Left", focus.ShownNode(ui.Tree)?.Object.Name);
        var left = ui.Get("Left").Rect.WindowRect;
        // The ring is still the last 16 vertices, now around Left, so the move was really drawn
        // although the tree was not built again.
        Assert.Equal(left.X - 10, ui.DrawList.Vertices.Skip(ui.DrawList.Vertices.Count - 16).Min(v => v.Position.X), 1);
        Press(ui, Key.BackTab);
        Assert.Equal("Top", focus.ShownNode(ui.Tree)?.Object.Name);

        Assert.Equal(builds, ui.Tree.BuildCount);
        Assert.Equal(fills, ui.World.GetSystem<UiDrawSystem>()!.Counts.Fills);
    }

    [Fact]
    public void AnyComponentThatSaysItIsAStopTakesTheFocusAndItsKeys()
    {
        // Assigned inside the build callback, which has run by the time the world is constructed,
        // so the test can use it afterwards.
        Dial? dial = null;
        var ui = new UiWorld(root =>
        {
            Widgets.Button(root, "Top", "top", () => clicks.Add("Top")).At(0, 300, 300, 100);
            var target = Widgets.Image(root, "Dial", Color.White).GameObject;
            target.Rect.SizeDelta = new System.Numerics.Vector2(300, 100);
            dial = target.AddComponent<Dial>();
        });
        var focus = FocusManager.For(ui.World);

        Assert.Equal(["Top", "Dial"], focus.Stops(ui.Tree).Select(n => n.Object.Name));
        Press(ui, Key.Tab);
        Press(ui, Key.Tab);
        Assert.Equal("Dial", focus.ShownNode(ui.Tree)?.Object.Name);
        Press(ui, Key.Up);
        Press(ui, Key.Up);
        // Dial does not press on Enter and ignores the key, so neither its turns nor the click
        // list may change.
        Press(ui, Key.Enter);
        Assert.Equal(2, dial!.Turns);
        Assert.Empty(clicks);

        // A stop that says it is none now is passed over.
        dial.Off = true;
        Assert.Equal(["Top"], focus.Stops(ui.Tree).Select(n => n.Object.Name));
    }

    /// <summary>
    /// Runs a frame after each key, so the key is handled and the screen redrawn before the next
    /// key or check.
    /// </summary>
    private static void Press(UiWorld ui, Key key)
    {
        ui.Input.KeyDown(key);
        ui.Host.Step();
    }

    // A control of a test's own: a stop the toolkit knows nothing of, which Up turns and Enter does not press.
    private sealed class Dial : UiComponent, IFocusStop
    {
        public int Turns { get; private set; }

        public bool Off { get; set; }

        /// <summary>
        /// Computed on each read, so setting Off takes effect the next time the stops are asked
        /// for.
        /// </summary>
        public bool IsFocusStop => !Off;

        public bool PressesOnEnter => false;

        /// <summary>
        /// True means that the key was used. Only Up is, so other keys are reported as unused and
        /// leave Turns alone.
        /// </summary>
        public bool HandleKey(Key key)
        {
            if (key != Key.Up)
            {
                return false;
            }

            Turns++;
            return true;
        }

        /// <summary>
        /// Stops are the nodes a click would reach, so the dial has to declare that it takes
        /// presses.
        /// </summary>
        internal override void Shape(ref NodeShape shape) => shape.TakesPresses = true;
    }
}
