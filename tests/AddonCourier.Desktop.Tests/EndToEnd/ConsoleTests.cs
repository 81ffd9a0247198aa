using AddonCourier.Core;
using AddonCourier.Desktop.Tests.Support;

namespace AddonCourier.Desktop.Tests.EndToEnd;

/// <summary>What a user who starts the program from a terminal sees there, and what its log file keeps.</summary>
[Collection(DisplayCollection.Name)]
public sealed class ConsoleTests
{
    // The description popup's own trace line, a warning of the system's at every native ad result.
    private const string SystemWarning = "EDNAC";

    [DisplayTheory(RequiredTools.EndToEnd)]
    [InlineData(false)]
    [InlineData(true)]
    public void AStartToTheMenuLogsEveryLineToTheFileAndTheConsoleShowsOnlyWarningsUnlessVerbose(bool verbose)
    {
        // No sound device to complain about: the warnings left are the system's own.
        var environment = new Dictionary<string, string?> { ["SDL_AUDIO_DRIVER"] = "dummy" };
        using var app = AppSession.Start(verbose ? ["--verbose"] : [], online: true, environment);
        app.ToMainMenu();
        Assert.Equal(0, app.Terminate().ExitCode);

        var logged = app.LogText.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(AppVersion.Line, logged[0]);
        Assert.Contains("IS ADMOB READY: True", logged);
        Assert.Contains(logged, l => l.StartsWith("CheckConnection:", StringComparison.Ordinal));
        var console = app.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (verbose)
        {
            Assert.All(logged.Skip(1), l => Assert.Contains(l, console));
        }
        else
        {
            Assert.All(console, l => Assert.Equal(SystemWarning, l));
        }
    }
}
