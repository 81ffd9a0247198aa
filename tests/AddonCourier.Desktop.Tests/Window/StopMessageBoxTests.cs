using AddonCourier.Desktop.Devices;
using AddonCourier.Desktop.Tests.Support;
using AddonCourier.TestSupport;

namespace AddonCourier.Desktop.Tests.Window;

/// <summary>A message that stops the program is shown in a system message box too, which waits for its button.</summary>
[Collection(DisplayCollection.Name)]
public sealed class StopMessageBoxTests
{
    [DisplayFact("xdotool")]
    public void ADamagedPackageIsReportedInAMessageBoxThatWaitsForItsButton()
    {
        using var temp = new TempFolder();
        var content = temp.Path;
        CopyFolder(Path.Combine(AppContext.BaseDirectory, "assets"), content);
        File.Delete(Path.Combine(content, "localization", "phrases.csv"));
        using var app = AppProcess.Start(new Dictionary<string, string?> { [StopMessageBox.SuppressVariable] = null }, "--content-dir", content);

        string? box = null;
        Assert.True(app.WaitUntil(() => (box = FindWindowNamed("AddonCourier")) is not null, TimeSpan.FromSeconds(30)), "no message box appeared:\n" + app.Output);
        Assert.False(app.HasExited);
        Assert.Contains($"The program's package is damaged: its phrase table \"{Path.Combine(content, "localization", "phrases.csv")}\" is missing.", app.Output, StringComparison.Ordinal);

        XDoTool.Run("windowfocus", "--sync", box!);
        XDoTool.Run("key", "Return");
        Assert.Equal(2, app.WaitForExit(TimeSpan.FromSeconds(20)));
    }

    [Theory]
    [InlineData("a b c", 3, "a b\nc")]
    [InlineData("one\ntwo three", 5, "one\ntwo\nthree")]
    [InlineData("unbreakable-word x", 4, "unbreakable-word\nx")]
    public void LongLinesAreBrokenAtSpaces(string text, int width, string expected) =>
        Assert.Equal(expected, StopMessageBox.Wrap(text, width));

    private static string? FindWindowNamed(string name)
    {
        try
        {
            return XDoTool.Run("search", "--onlyvisible", "--class", ".*").Split('\n').FirstOrDefault(w => XDoTool.Run("getwindowname", w.Trim()) == name);
        }
        catch (InvalidOperationException)
        {
            // Nothing is mapped yet.
            return null;
        }
    }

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
