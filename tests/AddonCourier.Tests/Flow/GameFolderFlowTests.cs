using AddonCourier.Engine.Localization;
using AddonCourier.Engine.Ui;
using AddonCourier.Install;
using AddonCourier.Platform.Games;
using AddonCourier.TestSupport;
using AddonCourier.Ui;

namespace AddonCourier.Tests.Flow;

/// <summary>
/// Install where the system has no application for the addon, through the whole program: the
/// prompt offers the game folders found in the rig's home, and the install goes into the chosen one.
/// </summary>
public sealed class GameFolderFlowTests
{
    private const string Launcher = ".local/share/mcpelauncher/games/com.mojang";
    private const string Flatpak = ".var/app/io.mrarm.mcpelauncher/data/mcpelauncher/games/com.mojang";
    private const string Prompt = "installMinecraftPopup";

    [Theory]
    [InlineData(false, Languages.English, "Installed into Minecraft Bedrock Launcher:")]
    [InlineData(true, Languages.English, "Installed into Minecraft Bedrock Launcher:")]
    [InlineData(false, Languages.Russian, "Установлено в Minecraft Bedrock Launcher:")]
    public void TheGameFolderButtonInstallsWithTheSavingPopupUpThenSaysWhatWasInstalledWhere(bool online, string language, string said)
    {
        using var run = Start([Launcher], online, language);
        PressInstall(run, online);

        Assert.True(run.Find($"{Prompt}/GameFolderPanel").ActiveSelf);
        Assert.False(run.Find($"{Prompt}/NoGamePanel").ActiveSelf);
        Assert.Contains("Minecraft Bedrock Launcher", run.Component<Label>($"{Prompt}/GameFolderPanel/Text").Text, StringComparison.Ordinal);
        Assert.Null(run.TryFind("gameFolderChoice0"));

        var clicks = run.Clicks;
        run.Click($"{Prompt}/gameFolderInstallBtn");
        Assert.Equal(clicks + 1, run.Clicks);
        Assert.Equal(["savingScreen"], run.Touchable());
        Assert.Equal(0, run.Group(Prompt).Alpha);
        var result = WaitForResult(run);

        Assert.StartsWith(said, result, StringComparison.Ordinal);
        Assert.True(run.Find("savingResult/successBtn").ActiveSelf);
        Assert.Equal(language == Languages.English ? "Install into Minecraft" : "Установка в Minecraft", run.Component<Label>("savingResult/Title").Text);
        var game = Path.Combine(run.GameHome, Launcher);
        Assert.True(File.Exists(Path.Combine(game, "behavior_packs", "Courier Satchel (behaviour)", "manifest.json")));
        Assert.True(File.Exists(Path.Combine(game, "resource_packs", "Courier Satchel (resources)", "manifest.json")));
        Assert.Empty(run.Opener.Opened);
        Assert.Equal(online ? 1 : 0, run.AdMob.CallsOf("Show", "Rewarded").Count);

        run.Click("savingResult/successBtn");
        Assert.Equal(0, run.Group("savingResult").Alpha);
        Assert.True(run.Group("mainMenuScreen").BlocksTouches);
    }

    [Fact]
    public void WithSeveralFoldersTheButtonOffersEachByItsLabelAndOnlyTheChosenOneIsWritten()
    {
        using var run = Start([Launcher, Flatpak]);
        PressInstall(run);
        Assert.False(run.Find($"{Prompt}/GameFolderChoices").ActiveSelf);
        Assert.Contains("folders were found", run.Component<Label>($"{Prompt}/GameFolderPanel/Text").Text, StringComparison.Ordinal);

        run.Click($"{Prompt}/gameFolderInstallBtn");
        Assert.True(run.Find($"{Prompt}/GameFolderChoices").ActiveSelf);
        Assert.Equal([Prompt], run.Touchable());
        Assert.Equal(
            ["Minecraft Bedrock Launcher", "Minecraft Bedrock Launcher (Flatpak)"],
            [run.Component<Label>("gameFolderChoice0/Label").Text, run.Component<Label>("gameFolderChoice1/Label").Text]);

        run.Click("gameFolderChoice1");
        var result = WaitForResult(run);

        Assert.StartsWith("Installed into Minecraft Bedrock Launcher (Flatpak):", result, StringComparison.Ordinal);
        Assert.True(Directory.Exists(Path.Combine(run.GameHome, Flatpak, "behavior_packs", "Courier Satchel (behaviour)")));
        Assert.Equal(["behavior_packs"], Directory.GetFileSystemEntries(Path.Combine(run.GameHome, Launcher)).Select(Path.GetFileName));
        Assert.Empty(Directory.GetFileSystemEntries(Path.Combine(run.GameHome, Launcher, "behavior_packs")));
    }

    [Fact]
    public void WithNoFolderFoundThePromptStaysAsItWas()
    {
        using var run = Start([]);
        PressInstall(run);
        Assert.True(run.Find($"{Prompt}/NoGamePanel").ActiveSelf);
        Assert.False(run.Find($"{Prompt}/GameFolderPanel").ActiveSelf);
        Assert.Equal("Minecraft is not installed", run.Component<Label>($"{Prompt}/NoGamePanel/Title").Text);
        Assert.Empty(run.Component<InstallMinecraftPopup>(Prompt).GameFolders);
    }

    [Fact]
    public void AFolderThatCannotBeWrittenShowsTheFailureWithWhatToDoAndWritesNothing()
    {
        using var run = Start([Launcher]);
        var game = Path.Combine(run.GameHome, Launcher);
        File.WriteAllText(Path.Combine(game, "resource_packs"), "in the way");
        var before = AddonFixture.Snapshot(game);
        PressInstall(run);
        run.Click($"{Prompt}/gameFolderInstallBtn");
        var result = WaitForResult(run);

        Assert.StartsWith("The addon could not be installed into Minecraft Bedrock Launcher: Cannot write into", result, StringComparison.Ordinal);
        Assert.Contains("Save file", result, StringComparison.Ordinal);
        Assert.True(run.Find("savingResult/faultBtn").ActiveSelf);
        Assert.False(run.Find("savingResult/successBtn").ActiveSelf);
        Assert.Equal(before, AddonFixture.Snapshot(game));

        // A later save shows its own title again.
        run.Click("savingResult/faultBtn");
        run.Windows.ShowSaveResultPopup(SaveResultPopup.SaveStatus.Successful);
        Assert.Equal("Save file", run.Component<Label>("savingResult/Title").Text);
    }

    private static AppRig Start(string[] folders, bool online = false, string language = Languages.English)
    {
        var run = new AppRig(new AppRigOptions
        {
            Start = RigStart.Program,
            Online = online,
            Language = language,
            Before = rig =>
            {
                rig.Plugin.MinecraftInstalled = false;
                foreach (var folder in folders)
                {
                    Directory.CreateDirectory(Path.Combine(rig.GameHome, folder, "behavior_packs"));
                }
            },
        });
        run.ToMainMenu();
        return run;
    }

    // Install, and online the rewarded ad watched to the end, up to the prompt taking touches.
    private static void PressInstall(AppRig run, bool online = false)
    {
        run.Click("mainMenuScreen/installBtn");
        if (online)
        {
            run.Until(() => run.Group("watchAdPopup").BlocksTouches, "the watch-ad popup");
            run.Click("watchAdPopup/yesButton");
        }

        run.Until(() => run.Group(Prompt).BlocksTouches, "the install-Minecraft prompt");
        Assert.Equal([Prompt], run.Touchable());
    }

    private static string WaitForResult(AppRig run)
    {
        run.Until(() => run.Group("savingResult").BlocksTouches, "the result of the install into the game");
        Assert.Equal(0, run.Group("savingScreen").Alpha);
        Assert.True(run.World.Shutdown.WaitForTracked(TimeSpan.Zero));
        return run.Component<Label>("savingResult/resultText").Text;
    }
}
