/*
 * Runs a copy of /bin/sleep under a name made from the test's own process id and checks that
 * MinecraftProcess.IsRunning finds that name while it runs and not afterwards.
 */
using System.Diagnostics;
using AddonCourier.Platform.Games;
using AddonCourier.TestSupport;

namespace AddonCourier.Platform.Tests.Games;

public sealed class MinecraftProcessTests
{
    [Fact]
    public void ARunningProcessOfTheGamesNameIsFoundAndNoneOnceItEnds()
    {
        using var folder = new TempFolder();
        var name = "mc-test-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var game = Path.Combine(folder.Path, name);
        File.Copy("/bin/sleep", game);

        using (var process = Process.Start(game, "30"))
        {
            try
            {
                Assert.True(MinecraftProcess.IsRunning([name]));
            }
            finally
            {
                process.Kill();
                // Kill does not wait, so without this the last check could still find the process.
                process.WaitForExit();
            }
        }

        Assert.False(MinecraftProcess.IsRunning([name]));
    }
}
