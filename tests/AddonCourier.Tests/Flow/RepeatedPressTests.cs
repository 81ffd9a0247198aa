using AddonCourier.Engine.Input;
using AddonCourier.Engine.Ui;

namespace AddonCourier.Tests.Flow;

/// <summary>
/// An install button pressed twice in quick succession (the system's double click, or Enter twice)
/// starts one install, even when the first has already ended by the second press.
/// </summary>
public sealed class RepeatedPressTests
{
    private const string Install = "mainMenuScreen/installBtn";

    // The second press of a series, as the system reports it, at the centre of the object.
    private static void SecondPressOn(AppRig run, string path)
    {
        var rect = run.Find(path).Rect.WindowRect;
        run.World.RequireService<InputQueue>().Tap(rect.X + (rect.Width / 2), rect.Y + (rect.Height / 2), clicks: 2);
        run.Host.Step();
    }

    // Frames of a millisecond while the loopback check and the copy run, so the clock stays within a double click.
    private static void UntilWithinADoubleClick(AppRig run, Func<bool> condition, string what)
    {
        run.Host.FrameStep = 0.001;
        run.Until(condition, what);
        run.Host.FrameStep = 1.0 / 60;
    }

    [Theory]
    [InlineData("double click", 0.08)]
    [InlineData("Enter twice", 0.1)]
    public void OfflineTwoQuickPressesOfInstallHandTheAddonToMinecraftOnce(string how, double apart)
    {
        using var run = new AppRig(RigStart.Program);
        run.ToMainMenu();
        if (how == "Enter twice")
        {
            for (var i = 0; i < 12 && FocusManager.For(run.World).ShownNode(UiTree.For(run.World))?.Object.Name != "installBtn"; i++)
            {
                run.World.RequireService<InputQueue>().KeyDown(Key.Tab);
                run.Host.Step();
            }
        }

        void Press()
        {
            if (how == "Enter twice")
            {
                run.World.RequireService<InputQueue>().KeyDown(Key.Enter);
                run.Host.Step();
            }
        }

        var checks = run.Server.Requests;
        var pressedAt = run.World.Time;
        if (how == "double click")
        {
            run.Click(Install);
        }
        else
        {
            Press();
        }

        // The first install is over before the second press: the menu takes touches again.
        UntilWithinADoubleClick(run, () => run.Opener.Opened.Count > 0 && run.Group("mainMenuScreen").BlocksTouches, "the first hand-over");
        run.Host.Advance(pressedAt + apart - run.World.Time);
        if (how == "double click")
        {
            SecondPressOn(run, Install);
        }
        else
        {
            Press();
        }

        // Long enough for a second check and copy to have run, had the second press started them.
        run.Host.RunUntilReal(() => run.Opener.Opened.Count > 1, 0.5);
        run.Host.Advance(1);
        Assert.Equal([run.WorkingCopy], run.Opener.Opened);
        Assert.Equal(checks + 1, run.Server.Requests);
        Assert.Equal(["mainMenuScreen"], run.Touchable());

        // A press after the double-click time installs again.
        run.Click(Install);
        run.Until(() => run.Opener.Opened.Count == 2, "the second install");
    }

    [Fact]
    public void OfflineTheSecondPressOfADoubleClickOnInstallIsNoAnswerToTheGameFolderOffer()
    {
        using var run = GameFolderFlowTests.Start([".local/share/mcpelauncher/games/com.mojang"]);
        var pressedAt = run.World.Time;
        run.Click(Install);
        UntilWithinADoubleClick(run, () => run.Group("installMinecraftPopup").BlocksTouches, "the game-folder offer");
        run.Host.Advance(pressedAt + 0.08 - run.World.Time);

        SecondPressOn(run, "installMinecraftPopup/gameFolderInstallBtn");
        run.Host.Advance(1);

        Assert.Equal(["installMinecraftPopup"], run.Touchable());
        Assert.False(Directory.Exists(Path.Combine(run.GameHome, ".local/share/mcpelauncher/games/com.mojang", "resource_packs")));

        // The user's own press, later, is the answer.
        run.Click("installMinecraftPopup/gameFolderInstallBtn");
        GameFolderFlowTests.WaitForResult(run);
    }

    [Fact]
    public void OnlineTheSecondPressOfADoubleClickOnInstallDoesNotLandOnWatchAndInstall()
    {
        using var run = new AppRig(new AppRigOptions { Start = RigStart.Program, Online = true });
        run.ToMainMenu();
        var pressedAt = run.World.Time;
        run.Click(Install);
        UntilWithinADoubleClick(run, () => run.Group("watchAdPopup").BlocksTouches, "the watch-ad popup");
        run.Host.Advance(pressedAt + 0.08 - run.World.Time);

        SecondPressOn(run, "watchAdPopup/yesButton");
        run.Host.Advance(1);

        Assert.Empty(run.AdMob.CallsOf("Show", "Rewarded"));
        Assert.Equal((1f, true), (run.Group("watchAdPopup").Alpha, run.Group("watchAdPopup").BlocksTouches));
        Assert.Empty(run.Opener.Opened);

        // The user's own press, later, is the answer.
        run.Click("watchAdPopup/yesButton");
        run.Until(() => run.AdMob.CallsOf("Show", "Rewarded").Count > 0, "the rewarded ad");
        run.Host.Advance(1);
        Assert.Single(run.AdMob.CallsOf("Show", "Rewarded"));
    }
}
