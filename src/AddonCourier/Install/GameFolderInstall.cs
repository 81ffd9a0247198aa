using AddonCourier.Core;
using AddonCourier.Engine.Core;
using AddonCourier.Platform.Games;

namespace AddonCourier.Install;

/// <summary>
/// Installs the addon into a game folder off the main thread and hands the outcome to the main
/// thread's queue: reading and writing a large addon must not stop the frames.
/// </summary>
public static class GameFolderInstall
{
    private static readonly AppStatic<Task?> pending = new(null);

    /// <summary>The install that runs now, if any (tests wait on it).</summary>
    public static Task? Pending => pending.Value;

    public static void Start(World world, string addonFile, GameFolder folder, Action<GameInstallOutcome> done)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(done);
        pending.Value = Task.Run(() =>
        {
            GameInstallOutcome outcome;
            try
            {
                outcome = Run(addonFile, folder);
            }
            catch (Exception ex)
            {
                // The saving popup waits for an outcome: a fault of ours still ends it, as a failure.
                outcome = new GameInstallOutcome(folder, null, ex.Message);
            }

            world.MainThread.Post(() =>
            {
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
