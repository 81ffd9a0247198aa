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
    [InlineData("--set|popupDelay=soon", "--set popupDelay=soon: a number is expected.")]
    [InlineData("--content-dir|/nonexistent/content", "The program's package is damaged: its configuration \"/nonexistent/content/app.json\" is missing. Reinstall the program.")]
    public void AStoppingMessageIsOneLineOnStandardErrorBeforeAnyWindowOpens(string args, string message) =>
        Assert.Equal(message, StopLineWithoutDisplay(args.Split('|')));

    // Runs the program with no display: it must stop with exit code 2 and one line of output, followed,
    // for a mistake on the command line, by the hint to use --help.
    private static string StopLineWithoutDisplay(params string[] args)
    {
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };
        using var app = AppProcess.Start(environment, args);

        Assert.Equal(2, app.WaitForExit(TimeSpan.FromSeconds(60)));
        var lines = app.Output.Trim().Split('\n').Select(l => l.TrimEnd('\r')).ToList();
        lines.Remove(CommandLineHelp.Hint);
        return Assert.Single(lines);
    }
}
