using AddonCourier.Engine.IO;
using AddonCourier.TestSupport;

namespace AddonCourier.Tests.Flow;

/// <summary>The program ending (its window closed, SIGTERM, SIGINT) while an install works off the frame.</summary>
public sealed class ProgramEndTests
{
    [Fact]
    public void EndingDuringTheWorkingCopyStopsItRemovesThePartialCopyAndHandsNothingOver()
    {
        using var temp = new TempFolder();
        var content = ContentCopy.Without(temp, "addons/courier_satchel.mcaddon");

        // Large enough that the copy is still running when the program is told to end.
        Directory.CreateDirectory(Path.Combine(content, "addons"));
        using (var addon = File.Create(Path.Combine(content, "addons", "courier_satchel.mcaddon")))
        {
            addon.SetLength(512L << 20);
        }

        using var app = new AppRig(new AppRigOptions { Start = RigStart.MainSet, Content = content });
        app.ToMainMenu();
        var addons = Path.Combine(app.Folders.DataFolder, "addons");
        string[] Files() => Directory.Exists(addons) ? Directory.GetFiles(addons) : [];

        app.Click("installBtn");
        app.Until(() => Files().Any(f => AtomicFile.IsTemporaryName(Path.GetFileName(f))), "the working copy to begin");
        app.World.Shutdown.Request();

        // The host waits for the tracked work before the process exits: the copy ends well within that.
        Assert.True(app.World.Shutdown.WaitForTracked(TimeSpan.FromSeconds(5)));
        app.Host.RunFrames(3);
        Assert.Empty(Files());
        Assert.Empty(app.Opener.Opened);
        Assert.Equal(0f, app.Group("savingResult").Alpha);
    }
}
