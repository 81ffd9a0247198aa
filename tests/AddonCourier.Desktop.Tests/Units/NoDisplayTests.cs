/*
 * Starts the program with both display variables set to null and checks that it exits with code 1
 * within a minute, its whole output being one line about SDL.
 */
using AddonCourier.Desktop.Tests.Support;

namespace AddonCourier.Desktop.Tests.Units;

public sealed class NoDisplayTests
{
    [Fact]
    public void WithoutADisplayTheProgramSaysSoInOneLineAndExitsWithAnError()
    {
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };
        using var app = AppProcess.Start(environment, "--demo", "--frames", "1");

        Assert.Equal(1, app.WaitForExit(TimeSpan.FromSeconds(60)));
        Assert.StartsWith("SDL could not start", app.Output.Trim(), StringComparison.Ordinal);
        Assert.Single(app.Output.Trim().Split('\n'));
    }
}
