/*
 * Builds a whole demo screen in one pass and leaves its behaviour to the callbacks given to the
 * buttons. What changes later, the click count, the bar and the popup, lives in locals those
 * callbacks capture, so each call to Build has its own. The popup is created hidden and is never
 * destroyed: showing and closing it only switch its alpha, its touch blocking and its Escape
 * handler.
 */
using System.Numerics;
using AddonCourier.Engine.Rendering;
using AddonCourier.Engine.Scenes;
using AddonCourier.Engine.Ui;
using AddonCourier.Engine.Ui.Text;

namespace AddonCourier.Desktop.Demo;

/// <summary>
/// A screen that shows off the toolkit: a title in English and Russian, buttons, a scroll view with
/// long text and a link, a progress bar, and a popup on its own draw layer that Escape closes.
/// </summary>
public static class DemoScreen
{
    private const string LongText =
        "This is a long text inside a scroll view. Drag it or turn the mouse wheel to move it. " +
        "Lines wrap at spaces to stay inside the view, and <color=#C03030>parts of it</color> can have their own colour.\n\n" +
        "Это длинный текст в прокручиваемой области. Его можно тянуть или крутить колесом мыши. " +
        "Строки переносятся по пробелам.\n\n" +
        "Links look like this: <link=\"site\"><color=#2060D0>open the site</color></link>.";

    /// <summary>Builds the demo into <paramref name="set"/> and returns its canvas.</summary>
    public static Canvas Build(ScreenSet set)
    {
        ArgumentNullException.ThrowIfNull(set);
        var canvas = Widgets.Canvas(set, "DemoCanvas");
        var root = canvas.GameObject;
        var screen = Widgets.Screen(root, "DemoScreen").GameObject;
        Widgets.Panel(screen, "Background", new Color(0.95f, 0.95f, 0.97f));

        Widgets.Label(screen, "Title", "AddonCourier\nДобро пожаловать!", 64, TextAlignment.TopCenter)
            .TopBand(80, 200, 60, 60).RaycastTarget = false;

        var bar = Widgets.ProgressBar(screen, "Progress", 0.3f).TopBand(300, 40, 120, 120);

        // Captured by the button's callback, so the count lives on after Build returns.
        var clicks = 0;
        var counter = Widgets.Label(screen, "Counter", "Clicks: 0 / Нажатий: 0", 40, TextAlignment.MiddleCenter).TopBand(370, 60, 60, 60);
        Widgets.Button(screen, "CountButton", "Click me / Нажми", () =>
        {
            clicks++;
            counter.Text = $"Clicks: {clicks} / Нажатий: {clicks}";
        }).TopBand(460, 140, 180, 180);

        // A press adds 0.1, so the starting 0.3 becomes 0.4; once the value is 1 or more, the next
        // press goes back to 0.
        Widgets.Button(screen, "ProgressButton", "Progress +10%", () => bar.Value = bar.Value >= 1 ? 0 : bar.Value + 0.1f, new Color(0.25f, 0.6f, 0.35f))
            .TopBand(630, 140, 180, 180);

        var scroll = Widgets.ScrollView(screen, "Scroll", new Color(1, 1, 1), 24, Padding.All(30)).TopBand(820, 760, 80, 80);
        // Rows are added to the scroll view's content object, not to the view itself.
        var content = Widgets.ContentOf(scroll);
        for (var i = 0; i < 3; i++)
        {
            Widgets.Label(content, $"Text{i + 1}", LongText, 40);
        }

        var popupLayer = Widgets.Layer(root, "PopupLayer", 9);
        // Starts invisible and lets touches through, as otherwise the unseen popup would block the
        // screen beneath it.
        var popup = Widgets.Screen(popupLayer.GameObject, "Popup", alpha: 0, blocksTouches: false);
        Widgets.Panel(popup.GameObject, "Shade", new Color(0, 0, 0, 0.5f));
        var box = Widgets.Image(popup.GameObject, "Box", Color.White).At(0, 0, 800, 600);
        Widgets.Label(box.GameObject, "Message", "A popup above everything.\nПопап поверх всего.", 44, TextAlignment.MiddleCenter)
            .Stretched(40, 40, 40, 200).RaycastTarget = false;

        // May be null when the world has no such service; the popup then still works through its
        // buttons, without Escape.
        var escapes = set.World.GetService<EscapeHandlers>();
        // Shared by the close button and Escape. It takes its own handler out, so that a later
        // Escape goes to the handlers below it.
        void Close()
        {
            popup.Alpha = 0;
            popup.BlocksTouches = false;
            escapes?.Remove(Close);
        }

        Widgets.Button(box.GameObject, "CloseButton", "Close / Закрыть", Close).Anchored(new Vector2(0.5f, 0), 0, 40, 500, 120);
        Widgets.Button(screen, "PopupButton", "Show popup / Попап", () =>
        {
            popup.Alpha = 1;
            popup.BlocksTouches = true;
            // Removing before pushing keeps repeated presses from stacking the handler. Delegates
            // made from Close within one Build call compare equal, so the earlier one can be
            // found.
            escapes?.Remove(Close);
            escapes?.Push(Close);
        }, new Color(0.55f, 0.35f, 0.8f)).Anchored(new Vector2(0.5f, 0), 0, 120, 720, 140);

        return canvas;
    }
}
