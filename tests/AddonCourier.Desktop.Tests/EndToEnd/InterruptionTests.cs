/*
 * Ends the program while it writes an oversized addon, and starts it among planted leftovers,
 * checking the folders afterwards. The two SIGTERM tests point ADDONCOURIER_CONTENT_DIR at a
 * temporary content folder, click an install button, poll until a partial write shows on disk and
 * only then call Terminate. The leftovers test plants its files in the callback given to Start, so
 * that they are there for the program's startup to find, and reads the log after exit. The
 * temporary content folder is declared before the session, so it is disposed after it.
 */
using System.Diagnostics.CodeAnalysis;
using AddonCourier.Desktop.Tests.Support;
using AddonCourier.Platform.Native;
using AddonCourier.TestSupport;

namespace AddonCourier.Desktop.Tests.EndToEnd;

/// <summary>The program ended in the middle of a write, and started again after one was cut short.</summary>
[Collection(DisplayCollection.Name)]
public sealed class InterruptionTests
{
    private const string Menu = "mainMenuScreen/mainMenuRightTweenGO/";
    /// <summary>
    /// A fixed prefix, 32 hexadecimal digits and ".part": the form of name that startup is expected
    /// to clear from Downloads. The settings leftover below likewise carries 32 digits, between the
    /// settings file's name and ".tmp".
    /// </summary>
    private const string LeftoverPart = ".addoncourier-0123456789abcdef0123456789abcdef.part";
    private const string LeftoverSettings = "settings.json.0123456789abcdef0123456789abcdef.tmp";

    [DisplayFact(RequiredTools.EndToEnd)]
    public void SigtermDuringTheSaveOfALargeAddonLeavesNothingInDownloadsAndEndsWithinASecond()
    {
        using var temp = new TempFolder();
        var content = temp.Path;
        CopyFolder(Path.Combine(AppContext.BaseDirectory, "assets"), content);
        // FileMode.Create empties the copied addon, and the block closes the file before the
        // program starts. The assets beside the tests stay unchanged.
        using (var addon = new FileStream(Path.Combine(content, "addons", AppSession.AddonFileName), FileMode.Create))
        {
            // 500 << 20 is 524,288,000 bytes. SetLength gives the file that size without the test
            // writing the content, and the size keeps the save going long enough to be
            // interrupted.
            addon.SetLength(500L << 20);
        }

        using var app = AppSession.Start(new Dictionary<string, string?> { ["ADDONCOURIER_CONTENT_DIR"] = content });
        app.ToMainMenu();
        app.Click(Menu + "installBtnManual");
        // Without this wait the signal could arrive before the save had begun, and an empty
        // Downloads would prove nothing.
        app.Until(() => Entries(app.Downloads).Any(AddonSaver.IsTemporaryName), "the save to write its partial file in Downloads", TimeSpan.FromSeconds(60));

        var (took, code) = app.Terminate();
        Assert.Equal(0, code);
        Assert.True(took < TimeSpan.FromSeconds(1), $"the program took {took.TotalMilliseconds:F0} ms to end");
        // Nothing at all may remain, so a save that had finished before the signal would fail here
        // just as a partial file would.
        Assert.Empty(Entries(app.Downloads));
    }

    [DisplayFact(RequiredTools.EndToEnd)]
    public void SigtermDuringTheGameFolderInstallOfALargeAddonLeavesTheGameFolderAsItWas()
    {
        using var temp = new TempFolder();
        var content = Units.GameFolderCommandTests.LargeContent(temp);
        // Both variables are filled in by the callback, because the game folder is known only once
        // the session exists, and both are needed again after the program has ended.
        var game = string.Empty;
        List<string> before = [];
        using var app = AppSession.Start(
            session =>
            {
                game = session.WithOnlyTheLaunchersGameFolder();
                // Taken after the folder is set up and before the install is started, so it holds
                // the state to which an interrupted install must return.
                before = AddonFixture.Snapshot(game);
            },
            new Dictionary<string, string?> { ["ADDONCOURIER_CONTENT_DIR"] = content });
        app.ToMainMenu();
        app.Click(Menu + "installBtn");
        app.WaitFor("installMinecraftPopup/Card/GameFolderPanel/gameFolderInstallBtn", n => n.Touchable, "the offer to install into the game folder", TimeSpan.FromSeconds(60));
        app.Click("installMinecraftPopup/Card/GameFolderPanel/gameFolderInstallBtn");
        // Terminate must come during the write: before it the folder would be unchanged anyway.
        app.Until(() => Units.GameFolderCommandTests.Writing(game), "the install to write into the game folder", TimeSpan.FromSeconds(60));

        var (took, code) = app.Terminate();
        Assert.Equal(0, code);
        Assert.True(took < TimeSpan.FromSeconds(1), $"the program took {took.TotalMilliseconds:F0} ms to end");
        Assert.Equal(before, AddonFixture.Snapshot(game));
    }

    [DisplayFact(RequiredTools.EndToEnd)]
    [SuppressMessage("ApiDesign", "RS0030:Do not use banned APIs", Justification = "File modification times are wall-clock times: the leftovers are dated before this run.")]
    public void AStartAfterAnInterruptedRunRemovesItsLeftoverTemporaryFilesOnly()
    {
        var past = DateTime.UtcNow.AddMinutes(-10);
        string[] leftovers = [];
        string[] kept = [];
        using var app = AppSession.Start(session =>
        {
            leftovers = [Path.Combine(session.Downloads, LeftoverPart), Path.Combine(session.ConfigFolder, LeftoverSettings)];
            // Near misses that must survive: the first has the extension but neither prefix nor
            // digits, and the second ends in a full leftover name but has "notes." in front.
            kept = [Path.Combine(session.Downloads, "holiday.part"), Path.Combine(session.Downloads, "notes." + LeftoverSettings)];
            foreach (var path in leftovers.Concat(kept))
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllText(path, "cut short");
                // Has to follow the write, which would set the modification time back to now.
                File.SetLastWriteTimeUtc(path, past);
            }
        });

        app.WaitFor("privacyPolicyScreen/Card/okBtn", n => n.Touchable, "the policy screen");
        // There is no further wait, so the cleanup must be finished by the time the policy screen
        // takes touches.
        Assert.All(leftovers, p => Assert.False(File.Exists(p), $"{p} is still there"));
        Assert.All(kept, p => Assert.True(File.Exists(p), $"{p} was removed"));
        // An information line: in the log file, written out at exit, and not on the console.
        Assert.Equal(0, app.Terminate().ExitCode);
        Assert.DoesNotContain("left by an interrupted run", app.Output, StringComparison.Ordinal);
        // Single demands exactly one such line, and the next check requires it to name both
        // removed paths.
        var line = Assert.Single(app.LogText.Split('\n'), l => l.Contains("left by an interrupted run", StringComparison.Ordinal));
        Assert.All(leftovers, p => Assert.Contains(p, line, StringComparison.Ordinal));
    }

    /// <summary>
    /// A missing folder counts as empty, so the polling can begin before Downloads exists and the
    /// final check also passes if it was never created.
    /// </summary>
    private static IEnumerable<string> Entries(string folder) =>
        Directory.Exists(folder) ? Directory.EnumerateFileSystemEntries(folder).Select(p => Path.GetFileName(p)) : [];

    /// <summary>
    /// Directories are made first so that a file's parent exists when it is copied. The target must
    /// not already hold a file of the same relative path, since File.Copy would throw.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        foreach (var directory in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, directory)));
        }

        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
        }
    }
}
