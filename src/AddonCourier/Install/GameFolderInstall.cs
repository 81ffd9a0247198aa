using AddonCourier.Engine.Core;
using AddonCourier.Platform.Games;

namespace AddonCourier.Install;

/// <summary>
/// Installs the addon into a game folder off the main thread and hands the outcome to the main
/// thread's queue: reading and writing a large addon must not stop the frames.
/// </summary>
public static class GameFolderInstall
{
    /// <summary>Starts the install off the frame, tracked and cancelled by the shutdown signal; <paramref name="done"/> gets its outcome on the main thread.</summary>
    public static Task<GameInstallOutcome> Start(World world, string addonFile, GameFolder folder, Action<GameInstallOutcome> done)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(done);
        return BackgroundWork.Run(world, _ => Run(addonFile, folder), finished =>
        {
            // The saving popup waits for an outcome: a fault of ours still ends it, as a failure.
            var outcome = finished.IsCompletedSuccessfully
                ? finished.Result
                : new GameInstallOutcome(folder, null, finished.Exception?.GetBaseException().Message ?? "the program is ending.");
            foreach (var line in outcome.Lines())
            {
                if (outcome.Error is null)
                {
                    world.Log.Info(line);
                }
                else
                {
                    world.Log.Error(line);
                }
            }

            done(outcome);
        });
    }

    /// <summary>Installs at once, on the caller's thread; never throws for a refused addon or an unwritable folder.</summary>
    public static GameInstallOutcome Run(string addonFile, GameFolder folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        try
        {
            return new GameInstallOutcome(folder, PackInstaller.Install(addonFile, folder.Path), null);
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
