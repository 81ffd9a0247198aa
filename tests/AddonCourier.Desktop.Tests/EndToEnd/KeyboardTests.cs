/*
 * Takes the program from the policy to a saved addon and back to the menu with Tab, Shift+Tab,
 * Return and Escape. A wait for the next node to take focus or touches separates the steps, so
 * that a key does not reach a screen that is not ready. The pointer's position is read at both
 * ends to show that the mouse played no part.
 */
using AddonCourier.Desktop.Tests.Support;

namespace AddonCourier.Desktop.Tests.EndToEnd;

/// <summary>The program used with the keyboard alone, through the X server.</summary>
[Collection(DisplayCollection.Name)]
public sealed class KeyboardTests
{
    private const string Menu = "mainMenuScreen/mainMenuRightTweenGO/";

    [DisplayFact(RequiredTools.EndToEnd)]
    public void TabAndReturnSaveTheAddonAndEscapeClosesTheResultWithoutThePointer()
    {
        using var app = AppSession.Start();
        var pointer = PointerPosition();
        app.WaitFor("privacyPolicyScreen/Card/okBtn", n => n.Touchable, "the policy screen to take touches");
        // No node has the focus at first, so the first TabTo also covers moving from no focus at
        // all.
        Assert.DoesNotContain(app.Nodes(), n => n.Focused);

        app.TabTo("privacyPolicyScreen/Card/okBtn");
        // One step back from OK must land on the policy text, which checks the order of focus as
        // well as its direction.
        app.PressKey("shift+Tab");
        app.WaitFor("privacyPolicyScreen/Card/PolicyScroll", n => n.Focused, "Shift+Tab to move the focus back to the policy text");
        app.TabTo("privacyPolicyScreen/Card/okBtn");
        app.PressKey("Return");
        app.WaitFor(Menu + "installBtnManual", n => n.Touchable, "the main menu to take touches");

        app.TabTo(Menu + "installBtnManual");
        app.TakeScreenshot("focused");
        app.PressKey("Return");
        app.WaitFor("savingResult/Card/successBtn", n => n.Touchable, "the save result");
        var saved = Path.Combine(app.Downloads, AppSession.Config.Get<string>("mod.modSaveName"));
        app.Until(() => File.Exists(saved), $"the addon to be saved as {saved}");
        Assert.Equal(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets", "addons", AppSession.AddonFileName)), File.ReadAllBytes(saved));

        // Escape must do here what a click on the result's button does elsewhere.
        app.PressKey("Escape");
        app.WaitGone("savingResult", "Escape to close the save result");
        app.WaitFor(Menu + "installBtn", n => n.Touchable, "the main menu after the result");
        Assert.Equal(pointer, PointerPosition());
    }

    // "x:X y:Y screen:S window:W": the window under the pointer changes as the program's comes up.
    private static string PointerPosition() => string.Join(' ', XDoTool.Run("getmouselocation").Split(' ').Take(2));
}
