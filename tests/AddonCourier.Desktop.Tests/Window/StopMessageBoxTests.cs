using AddonCourier.Desktop.Devices;
using AddonCourier.Desktop.Tests.Support;
using AddonCourier.TestSupport;

namespace AddonCourier.Desktop.Tests.Window;

/// <summary>A message that stops the program is shown in a system message box too, which waits for its button.</summary>
[Collection(DisplayCollection.Name)]
public sealed class StopMessageBoxTests
{
    // On a display of its own: the other test assemblies' programs, on the shared display, have
    // windows of the same name, and the box (which carries no process id) could not be told from them.
    [DisplayFact("xdotool", "openbox", "Xvfb")]
    public void ADamagedPackageIsReportedInAMessageBoxThatWaitsForItsButton()
    {
        using var temp = new TempFolder();
        var content = temp.Path;
        CopyFolder(Path.Combine(AppContext.BaseDirectory, "assets"), content);
        File.Delete(Path.Combine(content, "localization", "phrases.csv"));
        using var display = WindowManagerDisplay.Start();
        using var app = AppProcess.Start(new Dictionary<string, string?> { [StopMessageBox.SuppressVariable] = null, ["DISPLAY"] = display.Name }, "--content-dir", content);

        // The reason is written out before the box is shown.
        var reason = $"The program's package is damaged: its phrase table \"{Path.Combine(content, "localization", "phrases.csv")}\" is missing.";
        Assert.True(app.WaitUntil(() => app.Output.Contains(reason, StringComparison.Ordinal), TimeSpan.FromSeconds(30)), "the reason was not written out:\n" + app.Output);
        string? box = null;
        Assert.True(app.WaitUntil(() => (box = FindWindowNamed(display, "AddonCourier")) is not null, TimeSpan.FromSeconds(30)), "no message box appeared:\n" + app.Output);
        Assert.False(app.HasExited);

        display.XDoTool("windowactivate", "--sync", box!);
        display.XDoTool("key", "Return");
        Assert.Equal(2, app.WaitForExit(TimeSpan.FromSeconds(20)));
    }

    /// <summary>
    /// In the first case "a b" fills the width of 3 and "c" moves down. In the second the existing
    /// break stays and "two three", nine characters, is split at its space. A word longer than the
    /// width stays whole.
    /// </summary>
    [Theory]
    [InlineData("a b c", 3, "a b\nc")]
    [InlineData("one\ntwo three", 5, "one\ntwo\nthree")]
    [InlineData("unbreakable-word x", 4, "unbreakable-word\nx")]
    public void LongLinesAreBrokenAtSpaces(string text, int width, string expected) =>
        Assert.Equal(expected, StopMessageBox.Wrap(text, width));

    private static string? FindWindowNamed(WindowManagerDisplay display, string name)
    {
        try
        {
            return display.XDoTool("search", "--onlyvisible", "--class", ".*").Split('\n').FirstOrDefault(w => display.XDoTool("getwindowname", w.Trim()) == name);
        }
        catch (InvalidOperationException)
        {
            // Nothing is mapped yet.
            return null;
        }
    }

    /// <summary>
    /// Keeps the relative paths and makes each folder before copying into it. File.Copy without
    /// overwriting throws when the target exists, so the destination must not hold these files yet.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
    }
}
