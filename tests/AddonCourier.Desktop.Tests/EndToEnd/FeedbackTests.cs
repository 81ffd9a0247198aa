/*
 * Checks the feedback the window gives in two flows: an install whose connection check gets no
 * answer, and a second save of the same addon. Both press real buttons, read the resulting texts
 * from the dump, and compare the recorded hand-overs with the one path expected. The first test
 * runs against time: its screenshot and its press on the backdrop must come while the check is
 * still pending, so slow steps put in before them would change what is tested.
 */
using System.Diagnostics;
using AddonCourier.Desktop.Tests.Support;

namespace AddonCourier.Desktop.Tests.EndToEnd;

/// <summary>What the user sees in the real window while the program waits for the connection, and where a save went.</summary>
[Collection(DisplayCollection.Name)]
public sealed class FeedbackTests
{
    private const string Menu = "mainMenuScreen/mainMenuRightTweenGO/";

    // The notice's card colour (the palette's inset).
    private static readonly (byte R, byte G, byte B) noticeCard = (0x0F, 0x23, 0x29);

    [DisplayFact(RequiredTools.EndToEnd)]
    public void WithASilentEndpointTheCheckShowsAtOnceTellsWhyASecondPressWaitsThenInstallsOffline()
    {
        using var app = AppSession.StartSilent();
        app.ToMainMenu();

        app.Click(Menu + "installBtn");
        // The clock starts once the click has been sent and is read straight after the screenshot,
        // so the 0.3 seconds include taking the picture but not the later waits on the dump.
        var pressed = Stopwatch.StartNew();
        var shot = app.TakeScreenshot("checking");
        var within = pressed.Elapsed;

        var card = app.WaitFor("statusNotice/Card", what: "the check's notice in the dump");
        Assert.Equal("Checking the connection...", app.WaitFor("statusNotice/Card/noticeText").Text);
        Assert.True(within < TimeSpan.FromSeconds(0.3), $"the screenshot came {within.TotalMilliseconds:0} ms after the press");

        // A corner of the card, clear of its text and its mark: the notice's own colour, not the menu's.
        var png = Png.Read(shot);
        // Y grows downwards, so this is 30 pixels in from the left edge and 25 up from the bottom:
        // a card at (100, 200) with height 120 is sampled at (130, 295).
        var (x, y) = ((int)card.X + 30, (int)(card.Y + card.Height) - 25);
        Assert.True(png.IsNear(x, y, noticeCard, 10), $"at ({x}, {y}) the screenshot shows {png.At(x, y)}, not the notice's card");

        app.Click("statusNotice/Backdrop");
        app.WaitFor("statusNotice/Card/hintText", n => n.Text?.StartsWith("Please wait", StringComparison.Ordinal) == true, "the reason a press waits");
        // Read while the check is still pending, this shows that the press on the backdrop did not
        // push the install through.
        Assert.Empty(app.Recorder.Opened);

        // After the configured five seconds the check gives up and the install takes the offline road, once.
        app.Until(() => app.Recorder.Opened.Count > 0, "the offline install after the check's time-out", TimeSpan.FromSeconds(15));
        // The confirmation appears in the same text node as the checking notice, so the wait has
        // to be for the words, not for the node.
        app.WaitFor("statusNotice/Card/noticeText", n => n.Text == "Opening the addon in Minecraft...", "the install's confirmation");
        app.WaitGone("statusNotice/Card", "the confirmation to go by itself");
        // One entry, read after the confirmation has gone, means the extra press was not kept back
        // and turned into a second install.
        Assert.Equal([app.WorkingCopy], app.Recorder.Opened);
    }

    [DisplayFact(RequiredTools.EndToEnd)]
    public void ASecondSaveNamesTheNumberedFileAndShowInFolderHandsTheDownloadsFolderToTheFileManager()
    {
        using var app = AppSession.Start();
        app.ToMainMenu();
        // This first save takes the plain file name; without it the next one would have no clash
        // to number.
        app.Click(Menu + "installBtnManual");
        app.Click("savingResult/Card/successBtn");
        // Both results use the same node paths, so the first must be gone before the second is
        // looked for.
        app.WaitGone("savingResult", "the first result to close");

        app.Click(Menu + "installBtnManual");
        var text = app.WaitFor("savingResult/Card/resultText", n => n.Text?.Contains("(1)", StringComparison.Ordinal) == true, "the second save's result").Text;

        Assert.Equal($"Done! The addon has been saved as\ncourier_satchel (1).mcaddon\nin the folder\n{app.Downloads}\nOpen it with Minecraft to import it.", text);
        Assert.True(File.Exists(Path.Combine(app.Downloads, "courier_satchel (1).mcaddon")));
        app.TakeScreenshot("second-save");

        app.Click("savingResult/Card/showFolderBtn");
        app.Until(() => app.FileManager.Opened.Count > 0, "the file manager to be handed the folder");
        Assert.Equal([app.Downloads], app.FileManager.Opened);
        app.WaitGone("savingResult", "the result to close");
    }
}
