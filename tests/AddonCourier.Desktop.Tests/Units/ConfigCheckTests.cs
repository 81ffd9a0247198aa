using AddonCourier.Desktop.Tests.Support;

namespace AddonCourier.Desktop.Tests.Units;

public sealed class ConfigCheckTests
{
    // Without a display, a program that got as far as its window would say that SDL could not start.
    [Theory]
    [InlineData("mod.modFileName=../x", "mod.modFileName")]
    [InlineData("mod.modSaveName=../../x.mcaddon", "mod.modSaveName")]
    [InlineData("content.icon=../../../../etc/passwd", "content.icon")]
    public void AConfiguredPathThatLeavesItsFolderStopsTheProgramBeforeAnyWindowOpens(string assignment, string name)
    {
        var line = StopLineWithoutDisplay("--set", assignment);
        Assert.Contains($"\"{name}\"", line, StringComparison.Ordinal);
        Assert.DoesNotContain("SDL", line, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--font|/nonexistent/font.ttf", "The font file \"/nonexistent/font.ttf\" does not exist.")]
    [InlineData("--screen|16384x16384", "--screen wants WIDTHxHEIGHT in pixels, each from 1 to 8192, not \"16384x16384\"")]
    [InlineData("--screen|2147483647x2147483647", "--screen wants WIDTHxHEIGHT in pixels, each from 1 to 8192, not \"2147483647x2147483647\"")]
    [InlineData("--set|popupDelay=soon", "--set popupDelay=soon: a number is expected.")]
    [InlineData("--content-dir|/nonexistent/content", "The program's package is damaged: its configuration \"/nonexistent/content/app.json\" is missing. Reinstall the program.")]
    public void AStoppingMessageIsOneLineOnStandardErrorBeforeAnyWindowOpens(string args, string message) =>
        Assert.Equal(message, StopLineWithoutDisplay(args.Split('|')));

    // Runs the program with no display: it must stop with exit code 2 and exactly one line of output.
    private static string StopLineWithoutDisplay(params string[] args)
    {
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };
        using var app = AppProcess.Start(environment, args);

        Assert.Equal(2, app.WaitForExit(TimeSpan.FromSeconds(60)));
        return Assert.Single(app.Output.Trim().Split('\n'));
    }
}
