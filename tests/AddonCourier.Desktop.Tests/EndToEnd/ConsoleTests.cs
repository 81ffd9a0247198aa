using AddonCourier.Core;
using AddonCourier.Desktop.Tests.Support;

namespace AddonCourier.Desktop.Tests.EndToEnd;

/// <summary>What a user who starts the program from a terminal sees there, and what its log file keeps.</summary>
[Collection(DisplayCollection.Name)]
public sealed class ConsoleTests
{
    private const string Menu = "mainMenuScreen/";

    // The trace lines: among them the description popup's warning at every native ad result, the
    // screens' hide steps and the help popup's close, and, offline, the connection check's error.
    // They are in the log file, never on a quiet console.
    [DisplayTheory(RequiredTools.EndToEnd)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void AStartThroughTheScreensLogsEveryLineToTheFileAndPrintsNothingUnlessVerbose(bool verbose, bool online)
    {
        // No sound device to complain about.
        var environment = new Dictionary<string, string?> { ["SDL_AUDIO_DRIVER"] = "dummy" };
        using var app = AppSession.Start(verbose ? ["--verbose"] : [], online, environment);
        app.ToMainMenu();
        app.Click(Menu + "mainMenuLeftTweenGO/descriptionBtn");
        app.Click("descriptionScreen/descrMenuRightTweenGO/closeButton");
        // Online, an interstitial comes between the screens.
        app.UntilClosingInterstitials(() => app.Find(Menu + "mainMenuLeftTweenGO/manualBtn")?.Touchable == true, "the main menu after the description");
        app.Click(Menu + "mainMenuLeftTweenGO/manualBtn");
        app.Click("helpScreen/helpMenuRightTweenGO/closeButton");
        app.UntilClosingInterstitials(() => app.Find(Menu + "mainMenuRightTweenGO/installBtn")?.Touchable == true, "the main menu after the manual");
        Assert.Equal(0, app.Terminate().ExitCode);

        var logged = app.LogText.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(AppVersion.Line, logged[0]);
        Assert.Contains("IS ADMOB READY: True", logged);
        Assert.Contains(logged, l => l.StartsWith(online ? "CheckConnection:" : "CheckConnection: Error: ", StringComparison.Ordinal));
        Assert.Contains("EDNAC", logged);
        Assert.Contains("HIDE WITH ANIM", logged);
        Assert.Contains("Close help popup", logged);
        var console = app.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (verbose)
        {
            Assert.All(logged.Skip(1), l => Assert.Contains(l, console));
        }
        else
        {
            Assert.Empty(console);
        }
    }
}
