/*
 * Passes bad settings, paths and sizes to the real program and checks that it stops with exit code
 * 2 and a single line about the problem. Both theories go through StopLineWithoutDisplay, which
 * starts the process, checks the code and takes the --help hint out of the output. The first
 * theory then looks for the setting's name in the remaining line, the second compares that line
 * whole.
 */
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
        // The quotes belong to the match: an echo of the assignment, such as content.icon=../x,
        // has no quote right after the name and would not satisfy it.
        Assert.Contains($"\"{name}\"", line, StringComparison.Ordinal);
        Assert.DoesNotContain("SDL", line, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each args text is cut at its first "|" only, so "--set|popupDelay=-1" becomes --set and
    /// popupDelay=-1, while "--data-dir=" has no "|" and stays one argument with an empty value. A
    /// change to the wording of a message has to be made here too.
    /// </summary>
    [Theory]
    [InlineData("--font|/nonexistent/font.ttf", "The font file \"/nonexistent/font.ttf\" does not exist.")]
    [InlineData("--screen|16384x16384", "--screen wants WIDTHxHEIGHT in pixels, each from 1 to 8192, not \"16384x16384\"")]
    [InlineData("--screen|2147483647x2147483647", "--screen wants WIDTHxHEIGHT in pixels, each from 1 to 8192, not \"2147483647x2147483647\"")]
    [InlineData("--set|popupDelay=soon", "--set popupDelay=soon: a number is expected.")]
    [InlineData("--content-dir|/nonexistent/content", "The program's package is damaged: its configuration \"/nonexistent/content/app.json\" is missing. Reinstall the program.")]
    [InlineData("--set|admob.defaults={\"AppId\":\"a\",\"AppId\":\"b\"}", "--set admob.defaults={\"AppId\":\"a\",\"AppId\":\"b\"}: a JSON object is expected, but the name \"AppId\" is given twice in one object.")]
    [InlineData("--set|admob.defaults={\"AppId\":\"\\uD800\"}", "--set admob.defaults={\"AppId\":\"\\uD800\"}: a JSON object is expected, but a text holds a lone surrogate, which is no character.")]
    [InlineData("--set|admob.defaults={\"\\uDC00\":\"x\"}", "--set admob.defaults={\"\\uDC00\":\"x\"}: a JSON object is expected, but a name holds a lone surrogate, which is no character.")]
    [InlineData("--set|connectivityTimeoutSeconds=1e12", "--set connectivityTimeoutSeconds=1e12: must be a number from 0.5 to 60 (seconds).")]
    [InlineData("--set|connectivityTimeoutSeconds=-5", "--set connectivityTimeoutSeconds=-5: must be a number from 0.5 to 60 (seconds).")]
    [InlineData("--set|popupDelay=-1", "--set popupDelay=-1: must be a number from 0 to 60 (seconds).")]
    [InlineData("--set|demoAds.banner={\"latency\":0.5,\"fill\":2}", "--set demoAds.banner={\"latency\":0.5,\"fill\":2}: the value \"demoAds.banner.fill\" must be a number from 0 to 1 (a share of the requests).")]
    [InlineData("--set|packageId=../../evil", "--set packageId=../../evil: must be a package identifier of dot-separated parts, such as com.example.addon (each part a letter, then letters, digits, '_' or '-'), since it names the program's folders.")]
    [InlineData("--data-dir=", "The option --data-dir needs a value: --data-dir DIR.")]
    [InlineData("--set|packageId=", "--set packageId=: must be a package identifier of dot-separated parts, such as com.example.addon (each part a letter, then letters, digits, '_' or '-'), since it names the program's folders.")]
    public void AStoppingMessageIsOneLineOnStandardErrorBeforeAnyWindowOpens(string args, string message) =>
        Assert.Equal(message, StopLineWithoutDisplay(args.Split('|', 2)));

    // Runs the program with no display: it must stop with exit code 2 and one line of output, followed,
    // for a mistake on the command line, by the hint to use --help.
    private static string StopLineWithoutDisplay(params string[] args)
    {
        // SDL can open a window through X11 or Wayland, so both variables are taken care of.
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };
        using var app = AppProcess.Start(environment, args);

        Assert.Equal(2, app.WaitForExit(TimeSpan.FromSeconds(60)));
        var lines = app.Output.Trim().Split('\n').Select(l => l.TrimEnd('\r')).ToList();
        // Remove does nothing when the hint is absent, so faults reported without it take the same
        // path. Assert.Single then fails on an empty output as well as on a second line.
        lines.Remove(CommandLineHelp.Hint);
        return Assert.Single(lines);
    }
}
