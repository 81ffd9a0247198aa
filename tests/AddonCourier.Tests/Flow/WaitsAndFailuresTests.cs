/*
 * Checks the texts, popups and touchable groups a user meets while the connectivity check is
 * pending, after an install, and when the copy, the opening or the save fails. Each test arranges
 * one condition on an AppRig, such as a silent endpoint or a refusing opener, goes to the main
 * menu, presses a button and waits for the state that ends the flow. Failures and finished saves
 * both arrive in the savingResult popup, whose title, text and buttons tell the cases apart.
 * Expected texts come mostly from the program's own phrases, through Phrase or GetText, so they
 * follow the language under test.
 */
using System.Diagnostics;
using System.Globalization;
using AddonCourier.Engine.Localization;
using AddonCourier.Engine.Ui;
using AddonCourier.Platform.Native;
using AddonCourier.Tests.Support;
using AddonCourier.TestSupport;

namespace AddonCourier.Tests.Flow;

/// <summary>What the user sees while the program waits for the connection, after an install, and when an install or a save fails.</summary>
public sealed class WaitsAndFailuresTests
{
    private static string Text(AppRig app, string path) => app.Component<Label>(path).Text;

    /// <summary>
    /// Fills the placeholders of a phrase in the current language. A phrase that is not found as
    /// text, or that has more placeholders than args, makes string.Format throw, so the test fails
    /// there. Surplus args are ignored.
    /// </summary>
    private static string Phrase(AppRig app, string name, params string[] args) =>
        string.Format(CultureInfo.InvariantCulture, app.Localization.GetText(name)!, args);

    private static bool Shown(AppRig app, string path) => app.Find(path).ActiveInHierarchy;

    [Fact]
    public void APhraseEmptyInTheCurrentLanguageShowsInEnglishInTheNoticeAsOnTheLabels()
    {
        // A table whose Russian cells of the install confirmation and the Install button are empty.
        static string Blank(string table, string key) => string.Join('\n', table.Split('\n').Select(line =>
            line.StartsWith(key + ",", StringComparison.Ordinal) ? line[..(line.LastIndexOf(',') + 1)] : line));
        using var temp = new TempFolder();
        // Blank runs once for each key and cuts the matching line after its last comma, which
        // empties the last cell: "menu_install,Install,X" becomes "menu_install,Install,". The
        // comma added to the key keeps longer keys with the same beginning untouched.
        var content = ContentCopy.WithEdited(temp, "localization/phrases.csv", table => Blank(Blank(table, "opening_in_minecraft"), "menu_install"));
        using var app = new AppRig(new AppRigOptions { Start = RigStart.Program, Language = Languages.Russian, Content = content });
        app.ToMainMenu();
        // Compared with the written-out English, because a text fetched through GetText would
        // match whatever the lookup returned.
        Assert.Equal("Install", Text(app, "installBtn/Label"));

        app.Click("installBtn");
        app.Until(() => app.Opener.Opened.Count > 0, "the offline install");
        app.Host.RunFrames(3);
        Assert.Equal("Opening the addon in Minecraft...", Text(app, "statusNotice/noticeText"));
    }

    [Theory]
    [InlineData(Languages.English, "Checking the connection...")]
    [InlineData(Languages.Russian, "Проверяем подключение...")]
    public void ASilentEndpointShowsTheCheckUntilItsTimeOutThenInstallsOfflineOnceWhateverIsPressedMeanwhile(string language, string checking)
    {
        // The answer comes after five minutes, far beyond the 0.5 s time-out set below, so the
        // check can only end by timing out.
        using var silent = new LoopbackHttpServer(new LoopbackHttpServer.Answer(200, "late", TimeSpan.FromMinutes(5)));
        using var app = new AppRig(new AppRigOptions
        {
            Start = RigStart.Program,
            Language = language,
            Before = rig =>
            {
                rig.Config.Set("connectivityHost", silent.Address);
                rig.Config.Set("connectivityTimeoutSeconds", "0.5");
            },
        });
        app.ToMainMenu();
        // Requests made before the press are left out of the count, so the later comparison with
        // one more covers this press and the refused one together.
        var requests = silent.Requests;
        var pressed = Stopwatch.StartNew();

        app.Click("installBtn");

        Assert.Equal(1f, app.Group("statusNotice").Alpha);
        Assert.Equal(checking, Text(app, "statusNotice/noticeText"));
        Assert.True(Shown(app, "statusNotice/busyMark"));
        Assert.Equal(["statusNotice"], app.Touchable());

        // Another install press is neither lost silently nor a second install: it is refused, and the notice says why.
        var clicks = app.Clicks;
        app.Click("installBtnManual");
        Assert.Equal(clicks, app.Clicks);
        Assert.Equal(app.Localization.GetText("checking_busy"), Text(app, "statusNotice/hintText"));

        app.Until(() => app.Opener.Opened.Count > 0, "the offline install after the time-out");
        // Measured in real time, since the time-out runs against a real socket. The lower bound
        // shows that the install did wait for the 0.5 s, and the upper one leaves room for a slow
        // machine.
        Assert.InRange(pressed.Elapsed.TotalSeconds, 0.4, 4);
        Assert.Contains("CheckConnection: Error: The request timed out after 0.5 s.", app.Host.LogSink.Lines);
        Assert.Equal(requests + 1, silent.Requests);
        app.Host.RunFrames(3);
        Assert.Equal([app.WorkingCopy], app.Opener.Opened);
        Assert.Empty(app.Plugin.Applied);

        // The install confirms itself for two seconds, over a menu that takes touches again.
        Assert.Equal(app.Localization.GetText("opening_in_minecraft"), Text(app, "statusNotice/noticeText"));
        Assert.False(Shown(app, "statusNotice/busyMark"));
        Assert.Equal(["mainMenuScreen"], app.Touchable());
        // The two waits bracket the two seconds: after 1.9 s the notice must still be there, and
        // after 2.1 s it must be gone.
        app.Wait(1.9);
        Assert.Equal(1f, app.Group("statusNotice").Alpha);
        app.Wait(0.2);
        Assert.Equal(0f, app.Group("statusNotice").Alpha);
    }

    [Fact]
    public void WhenTheSystemRefusesTheAddonTheResultSaysSoAndOffersTheSave()
    {
        using var app = new AppRig(RigStart.MainSet);
        // Makes the hand-over fail after the copy has been made, so the copy is there for the save
        // offered later.
        app.Opener.Refusal = "no application takes this kind of file";
        app.ToMainMenu();

        app.Click("installBtn");
        app.Until(() => app.Group("savingResult").Alpha > 0, "the failure result");

        Assert.Equal(app.Localization.GetText("install_result_title"), Text(app, "savingResult/Title"));
        Assert.Equal(Phrase(app, "fail_minecraft"), Text(app, "resultText"));
        Assert.True(Shown(app, "faultBtn") && Shown(app, "saveInsteadBtn"));
        Assert.False(Shown(app, "successBtn") || Shown(app, "showFolderBtn"));
        Assert.Equal(["savingResult"], app.Touchable());
        Assert.Equal(0f, app.Group("statusNotice").Alpha);

        app.Click("saveInsteadBtn");

        Assert.Equal(1f, app.Group("savingScreen").Alpha);
        app.Until(() => app.Plugin.Applied.Count > 0, "the save after the copy");
        // The save receives the same working copy that the system refused to open, under the
        // configured save name.
        Assert.Equal([(app.WorkingCopy, app.Config.Get<string>("mod.modSaveName"))], app.Plugin.Applied.Select(a => (a.FullPath, a.SaveName)));
    }

    [Theory]
    [InlineData("installBtn")]
    [InlineData("installBtnManual")]
    public void WithoutThePackedAddonEitherButtonSaysTheFileIsMissingAndToReinstall(string button)
    {
        // The program starts only with its addon; this one lost it while it ran.
        using var temp = new TempFolder();
        var content = ContentCopy.Without(temp, string.Empty);
        using var app = new AppRig(new AppRigOptions { Start = RigStart.MainSet, Content = content });
        File.Delete(Path.Combine(content, "addons", "courier_satchel.mcaddon"));
        app.ToMainMenu();

        app.Click(button);
        app.Until(() => app.Group("savingResult").Alpha > 0, "the failure result");

        Assert.Equal(Phrase(app, "fail_addon_missing", content + "/addons/courier_satchel.mcaddon"), Text(app, "resultText"));
        Assert.Contains("Reinstall the program", Text(app, "resultText"), StringComparison.Ordinal);
        // Both buttons give the same message, but the title follows the one pressed: install for
        // installBtn, save for installBtnManual.
        Assert.Equal(app.Localization.GetText(button == "installBtn" ? "install_result_title" : "save_result_title"), Text(app, "savingResult/Title"));
        Assert.True(Shown(app, "faultBtn"));
        // Saving instead is not offered, because the save needs the same missing file, as the
        // installBtnManual case shows.
        Assert.False(Shown(app, "saveInsteadBtn"));
        Assert.Equal(0f, app.Group("savingScreen").Alpha);
        Assert.Empty(app.Opener.Opened);
        Assert.Empty(app.Plugin.Applied);
    }

    [Theory]
    [InlineData("installBtn")]
    [InlineData("installBtnManual")]
    public void AnUnwritableDataFolderIsNamedWithTheSystemsReason(string button)
    {
        using var app = new AppRig(RigStart.MainSet);
        // The data folder has to exist first, or the blocking file could not be written into it.
        Directory.CreateDirectory(app.Folders.DataFolder);

        // A file where the addons folder should be: the folder cannot be made, even by root.
        File.WriteAllText(app.Folders.DataFolder + "/addons", "in the way");
        app.ToMainMenu();

        app.Click(button);
        app.Until(() => app.Group("savingResult").Alpha > 0, "the failure result");

        var text = Text(app, "resultText");
        // Formats the phrase with "X" as the reason and keeps what stands before it, so the
        // message is compared up to the point where the system's own words begin.
        Assert.StartsWith(Phrase(app, "fail_folder", app.Folders.DataFolder + "/addons", "X").Split("X")[0], text, StringComparison.Ordinal);
        // The system's wording varies, so one of three likely words inside the parentheses is
        // enough.
        Assert.Matches(@"\(.*(exists|file|directory).*\)", text);
        Assert.Empty(app.Opener.Opened);
    }

    [Theory]
    [InlineData(InstallFailureKind.FolderNotWritable, "fail_folder", true)]
    [InlineData(InstallFailureKind.DiskFull, "fail_disk_full", true)]
    [InlineData(InstallFailureKind.AddonMissing, "fail_addon_missing", true)]
    [InlineData(InstallFailureKind.Other, "save_unsucc", false)]
    public void ASaveThatFailsShowsItsCauseInTheCurrentLanguage(InstallFailureKind kind, string phrase, bool namesTheFolder)
    {
        using var app = new AppRig(new AppRigOptions { Start = RigStart.MainSet, Language = Languages.Russian });
        // The failure is set before the press, and the plugin reports it for the next save. The
        // reason and the folder are plain test values that should reappear in the message.
        app.Plugin.NextFailure = new InstallFailure(kind, "/home/user/Загрузки", "Read-only file system", "log line");
        app.ToMainMenu();

        app.Click("installBtnManual");
        app.Until(() => app.Group("savingResult").Alpha > 0, "the failure result");

        // Both values are passed for each kind. A phrase that uses fewer ignores the rest, as
        // save_unsucc does, which names no folder.
        Assert.Equal(Phrase(app, phrase, "/home/user/Загрузки", "Read-only file system"), Text(app, "resultText"));
        Assert.Equal(namesTheFolder, Text(app, "resultText").Contains("/home/user/Загрузки", StringComparison.Ordinal));
        Assert.Equal(app.Localization.GetText("save_result_title"), Text(app, "savingResult/Title"));
        Assert.Equal(0f, app.Group("savingScreen").Alpha);
        Assert.Equal(["savingResult"], app.Touchable());
    }

    [Fact]
    public void ASecondSaveNamesTheFileReallyWrittenAndShowInFolderOpensItsFolder()
    {
        using var app = new AppRig(new AppRigOptions { Start = RigStart.MainSet, RealInstaller = true });
        var downloads = app.Folders.DownloadsFolder;
        Directory.CreateDirectory(downloads);
        // Occupies the plain file name, so the save has to take "courier_satchel (1).mcaddon" and
        // the message has to give that name.
        File.WriteAllText(Path.Combine(downloads, "courier_satchel.mcaddon"), "the user's older copy");
        app.ToMainMenu();

        app.Click("installBtnManual");
        app.Until(() => app.Group("savingResult").Alpha > 0, "the save result");

        Assert.True(File.Exists(Path.Combine(downloads, "courier_satchel (1).mcaddon")));
        Assert.Equal(Phrase(app, "save_saved", "courier_satchel (1).mcaddon", downloads), Text(app, "resultText"));
        Assert.True(Shown(app, "successBtn") && Shown(app, "showFolderBtn"));
        Assert.Equal(0f, app.Group("savingScreen").Alpha);

        app.Click("showFolderBtn");

        // Nothing of the save stays drawn over the menu.
        Assert.Equal([downloads], app.Devices.OpenedFolders);
        Assert.Equal(0f, app.Group("savingResult").Alpha);
        Assert.Equal(0f, app.Group("savingScreen").Alpha);
        Assert.Equal(["mainMenuScreen"], app.Touchable());
    }

    [Fact]
    public void AFolderThatCannotBeShownIsSaidSoAndThePopupStays()
    {
        using var app = new AppRig(new AppRigOptions { Start = RigStart.MainSet, RealInstaller = true });
        // Makes the request to open the folder fail, while the save itself still succeeds.
        app.Devices.FoldersOpen = false;
        app.ToMainMenu();
        app.Click("installBtnManual");
        app.Until(() => app.Group("savingResult").Alpha > 0, "the save result");

        app.Click("showFolderBtn");

        // The failure replaces the text in the open popup, so the user still reads where the file
        // was saved.
        Assert.Equal(Phrase(app, "folder_not_opened", app.Folders.DownloadsFolder), Text(app, "resultText"));
        Assert.Equal(["savingResult"], app.Touchable());
    }
}
