/*
 * Gives a window three icon files, one missing, one broken and one shipped, and checks both the
 * results and the warnings. The missing one goes in through the host's options, the other two
 * through WindowIcon.Set on the running host's thread. The results are read only after that thread
 * has ended.
 */
using AddonCourier.Desktop.Hosting;
using AddonCourier.Desktop.Tests.Support;
using AddonCourier.Engine.Logging;
using AddonCourier.TestSupport;

namespace AddonCourier.Desktop.Tests.Window;

/// <summary>The window's icon: the shipped one is set quietly; a missing or broken file is one warning and no more.</summary>
[Collection(DisplayCollection.Name)]
public sealed class WindowIconTests
{
    [DisplayFact]
    public void ShippedIconIsSetAndBadFilesCostOneWarningEach()
    {
        using var temp = new TempFolder();
        var folder = temp.Path;
        var missing = Path.Combine(folder, "missing.png");
        var broken = Path.Combine(folder, "broken.png");
        File.WriteAllText(broken, "not a picture");
        var results = new Dictionary<string, bool>();
        var options = new HostOptions { Width = 120, Height = 120, Frames = 1, Hidden = true, IconPath = missing };
        using var running = new HostThread(options, host =>
        {
            results["shipped"] = WindowIcon.Set(host, HostOptions.DefaultIconPath);
            results["broken"] = WindowIcon.Set(host, broken);
        });
        Assert.Equal(0, running.WaitForExit());

        // Checked first, so that a build without the asset is not mistaken for an icon that could
        // not be set.
        Assert.True(File.Exists(HostOptions.DefaultIconPath), "the build output has no assets/images/icon.png");
        Assert.True(results["shipped"], string.Join("\n", running.Log.Lines));
        Assert.False(results["broken"]);
        // The whole list of warnings is compared, so a repeated warning fails the test, and so
        // does one about the shipped icon. The missing file comes first because the options are
        // handled before the callback runs.
        Assert.Equal(
            [$"The window icon \"{missing}\" was not found", $"The window icon \"{broken}\" could not be read as a picture"],
            running.Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Text));
    }
}
