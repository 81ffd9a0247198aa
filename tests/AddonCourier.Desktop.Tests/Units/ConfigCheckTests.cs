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
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };
        using var app = AppProcess.Start(environment, "--set", assignment);

        Assert.Equal(2, app.WaitForExit(TimeSpan.FromSeconds(60)));
        var line = Assert.Single(app.Output.Trim().Split('\n'));
        Assert.Contains($"\"{name}\"", line, StringComparison.Ordinal);
        Assert.DoesNotContain("SDL", line, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--font|/nonexistent/font.ttf", "The font file \"/nonexistent/font.ttf\" does not exist.")]
    [InlineData("--set|popupDelay=soon", "--set popupDelay=soon: a number is expected.")]
    [InlineData("--content-dir|/nonexistent/content", "The program's package is damaged: its configuration \"/nonexistent/content/app.json\" is missing. Reinstall the program.")]
    public void AStoppingMessageIsOneLineOnStandardErrorBeforeAnyWindowOpens(string args, string message)
    {
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };
        using var app = AppProcess.Start(environment, args.Split('|'));

        Assert.Equal(2, app.WaitForExit(TimeSpan.FromSeconds(60)));
        Assert.Equal(message, Assert.Single(app.Output.Trim().Split('\n')));
    }
}
