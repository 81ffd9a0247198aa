/*
 * Runs the built program as a separate process with a help request or a faulty argument, and
 * judges it by its exit code (0 for help, 2 for a mistake) and by the lines it printed.
 */
using AddonCourier.Desktop.Devices;
using AddonCourier.Desktop.Tests.Support;

namespace AddonCourier.Desktop.Tests.Units;

public sealed class CommandLineTests
{
    private static readonly TimeSpan timeout = TimeSpan.FromSeconds(60);

    [Fact]
    public void HelpListsEveryOptionOnALineOfItsOwnAndEndsWell()
    {
        using var app = AppProcess.Start("--help");

        Assert.Equal(0, app.WaitForExit(timeout));
        var lines = app.Output.Split('\n');
        // Assert.Single fails on a missing option as well as on one listed twice. The space after
        // the usage text keeps a longer option with the same beginning from counting as a match.
        Assert.All(ProgramOptions.Table, o => Assert.Single(lines, l => l.StartsWith("  " + o.Usage + " ", StringComparison.Ordinal)));
        Assert.Contains(lines, l => l.StartsWith($"Log file: {Path.Combine(app.LogFolder, "addoncourier.log")} ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("--bogus", "Unknown option \"--bogus\".")]
    [InlineData("--frames", "The option --frames needs a value: --frames N.")]
    [InlineData("--set|popupDelay=soon", "--set popupDelay=soon: a number is expected.")]
    public void AMistakeOnTheCommandLineSaysWhatAndHowToSeeTheOptionsAndExitsWithTwo(string args, string message)
    {
        // "--set|popupDelay=soon" reaches the program as two arguments, --set and popupDelay=soon.
        using var app = AppProcess.Start(args.Split('|'));

        Assert.Equal(2, app.WaitForExit(timeout));
        Assert.Equal([message, CommandLineHelp.Hint], app.Output.Trim().Split('\n').Select(l => l.TrimEnd('\r')));
    }

    // With a display and the box allowed, a box would keep the program waiting for a click.
    [DisplayFact]
    public void AMistakeOnTheCommandLineOpensNoMessageBox()
    {
        using var app = AppProcess.Start(new Dictionary<string, string?> { [StopMessageBox.SuppressVariable] = null }, "--screen", "wide");

        // An open box would hold the process past the 30 seconds, so ending in time shows there
        // was none.
        Assert.Equal(2, app.WaitForExit(TimeSpan.FromSeconds(30)));
        Assert.StartsWith("--screen wants WIDTHxHEIGHT", app.Output, StringComparison.Ordinal);
    }
}
