using AddonCourier.Engine.Core;
using AddonCourier.Engine.Logging;
using AddonCourier.Platform.Games;
using AddonCourier.Platform.Worlds;

namespace AddonCourier.Install;

/// <summary>
/// Installs the addon into a game folder off the main thread and hands the outcome to the main
/// thread's queue: reading and writing a large addon must not stop the frames. The install is
/// tracked by the world's shutdown signal and cancelled by it, so a program told to end stops
/// it, puts the game folder back as it was, and only then exits.
/// </summary>
public static class GameFolderInstall
{
    /// <summary>Starts the install off the frame, tracked and cancelled by the shutdown signal; <paramref name="done"/> gets its outcome on the main thread.</summary>
    public static Task Start(World world, string addonFile, GameFolder folder, Action<GameInstallOutcome> done)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(done);
        var watch = MinecraftWatch.For(world);
        return BackgroundWork.Run(world, cancel => WithGame(Run(addonFile, folder, cancel), watch), finished =>
        {
            // The program is ending and the game folder is as it was: no one waits for a result.
            if (finished.IsCanceled || finished.Exception?.GetBaseException() is OperationCanceledException)
            {
                return;
            }

            GameInstallOutcome outcome;
            if (finished.IsCompletedSuccessfully)
            {
                outcome = finished.Result;
            }
            else
            {
                // The saving popup waits for an outcome: a fault of ours still ends it, as a failure.
                world.Log.Error($"The install into \"{folder.Path}\" stopped on a fault: {finished.Exception?.GetBaseException()}");
                outcome = new GameInstallOutcome(folder, null, "the install stopped on an unexpected fault; the game folder was left as it was.");
            }

            var level = outcome.Error is null ? LogLevel.Info : LogLevel.Error;
            foreach (var line in outcome.Lines())
            {
                world.Log.Write(level, line);
            }

            done(outcome);
        });
    }

    // After an install, the result offers the folder's worlds and says whether the game must restart to show it.
    private static GameInstallOutcome WithGame(GameInstallOutcome outcome, MinecraftWatch watch)
    {
        if (outcome.Report is null)
        {
            return outcome;
        }

        return outcome with { Worlds = WorldFinder.List(outcome.Folder.Path), MinecraftRunning = !outcome.Report.NothingWritten && watch.IsRunning() };
    }

    /// <summary>Installs at once, on the caller's thread; never throws for a refused addon or an unwritable folder.</summary>
    /// <exception cref="OperationCanceledException"><paramref name="cancel"/> was cancelled; the game folder is as it was.</exception>
    public static GameInstallOutcome Run(string addonFile, GameFolder folder, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(folder);
        try
        {
            return new GameInstallOutcome(folder, PackInstaller.Install(addonFile, folder.Path, cancel: cancel), null);
        }
        catch (AddonRefusedException ex)
        {
            return new GameInstallOutcome(folder, null, ex.Message, IsRefusal: true);
        }
        catch (GameInstallException ex)
        {
            return new GameInstallOutcome(folder, null, ex.Message);
        }
    }
}
