using System.Globalization;
using AddonCourier.Platform.Games;
using AddonCourier.Platform.Worlds;

namespace AddonCourier.Install;

/// <summary>
/// The windowless commands for a game folder's worlds: <c>--list-worlds FOLDER</c> prints each
/// world (folder, a tab, shown name, a tab, last played), <c>--activate-in-world FOLDER WORLD</c>
/// turns the carried addon on in one, and <c>--remove-from-game FOLDER</c> takes it out of the game
/// folder and all its worlds. Exit statuses are those of <c>--install-to-game</c>, and
/// <see cref="WorldOpen"/> when the game has a world open that would change.
/// </summary>
public static class WorldCommands
{
    public const string ListOption = "--list-worlds";
    public const string ActivateOption = "--activate-in-world";
    public const string RemoveOption = "--remove-from-game";

    /// <summary>Exit status: a world to change is open in Minecraft.</summary>
    public const int WorldOpen = 6;

    /// <summary>Exit status: WORLD names no world, or more than one.</summary>
    public const int NoSuchWorld = 2;

    /// <summary>Runs the world command of <paramref name="options"/> on the carried addon and returns the exit status.</summary>
    public static int Run(ProgramOptions options, TextWriter output, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(options);
        var command = options.WorldCommand ?? throw new ArgumentException("The options name no world command.", nameof(options));
        var addon = GameFolders.PackedAddon(options.Folders.ContentFolder, options.Config);
        return command.Option switch
        {
            ListOption => List(command.GameFolder, output, errors),
            ActivateOption => Activate(command.GameFolder, command.World!, addon, output, errors),
            _ => Remove(command.GameFolder, addon, output, errors),
        };
    }

    public static int List(string target, TextWriter output, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(output);
        if (GameFolderCommands.GameFolderPath(target, errors) is not { } folder)
        {
            return GameFolderCommands.NotAGameFolder;
        }

        var worlds = WorldFinder.List(folder);
        foreach (var world in worlds)
        {
            output.WriteLine($"{world.FolderName}\t{world.Name}\t{world.LastPlayed.UtcDateTime.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture)}");
        }

        if (worlds.Count == 0)
        {
            errors.WriteLine($"\"{folder}\" has no world.");
        }

        return GameFolderCommands.Done;
    }

    /// <summary>Turns the addon of <paramref name="addonFile"/>, installed in the game folder, on in the world <paramref name="worldName"/>.</summary>
    public static int Activate(string target, string worldName, string addonFile, TextWriter output, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(errors);
        if (GameFolderCommands.GameFolderPath(target, errors) is not { } folder)
        {
            return GameFolderCommands.NotAGameFolder;
        }

        return Guarded(errors, "The world could not be written", () =>
        {
            var (packs, installed) = WorldSteps.WorldPacks(addonFile, folder);
            if (packs.Any(p => installed.All(i => i.Manifest.Uuid != p.Manifest.Uuid)))
            {
                errors.WriteLine($"The addon is not installed in \"{folder}\": install it first ({GameFolderCommands.InstallOption}).");
                return GameFolderCommands.WriteFailed;
            }

            if (!WorldFinder.TryPick(WorldFinder.List(folder), worldName, out var world, out var problem))
            {
                errors.WriteLine(problem);
                return NoSuchWorld;
            }

            var report = WorldActivation.Activate(world, WorldSteps.AtInstalledVersions(packs, installed));
            output.WriteLine(report.AlreadyOn
                ? $"The addon is already on in the world \"{report.World.Name}\"; nothing was written."
                : $"The addon is on in the world \"{report.World.Name}\" ({report.World.FolderName}).");
            foreach (var toggle in report.Toggles)
            {
                output.WriteLine($"Turn on \"{toggle}\" in the world's settings (Experiments): the addon's scripts need it.");
            }

            WriteRestartNote(output, report.AlreadyOn);
            return GameFolderCommands.Done;
        });
    }

    /// <summary>Takes the addon of <paramref name="addonFile"/> out of the game folder and its worlds.</summary>
    public static int Remove(string target, string addonFile, TextWriter output, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(errors);
        if (GameFolderCommands.GameFolderPath(target, errors) is not { } folder)
        {
            return GameFolderCommands.NotAGameFolder;
        }

        return Guarded(errors, "The game folder could not be changed", () =>
        {
            var report = AddonRemoval.Remove(folder, AddonReader.Read(addonFile).Select(p => p.Manifest.Uuid).ToHashSet());
            foreach (var pack in report.Packs)
            {
                output.WriteLine($"Removed \"{pack.Manifest.Name}\" ({pack.Folder}).");
            }

            foreach (var world in report.Worlds)
            {
                output.WriteLine($"Took the addon off the world \"{world.Name}\" ({world.FolderName}).");
            }

            foreach (var world in report.Unreadable)
            {
                output.WriteLine($"Left the world \"{world.Name}\" ({world.FolderName}) as it is: its pack lists cannot be read.");
            }

            output.WriteLine(report.NothingFound ? "The addon is not installed there; nothing was removed." : "The addon is removed.");
            WriteRestartNote(output, report.NothingFound);
            return GameFolderCommands.Done;
        });
    }

    // Every refusal of a world command is one line on standard error with its own exit status.
    private static int Guarded(TextWriter errors, string writeFailure, Func<int> command)
    {
        try
        {
            return command();
        }
        catch (AddonRefusedException ex)
        {
            errors.WriteLine(ex.Message);
            return GameFolderCommands.AddonRefused;
        }
        catch (WorldOpenException ex)
        {
            errors.WriteLine(ex.Message);
            return WorldOpen;
        }
        catch (WorldRefusedException ex)
        {
            errors.WriteLine($"The world was left as it is: {ex.Message}");
            return GameFolderCommands.AddonRefused;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"{writeFailure}: {ex.Message}");
            return GameFolderCommands.WriteFailed;
        }
    }

    /// <summary>Tells a change's user that a running Minecraft shows it only after a restart.</summary>
    internal static void WriteRestartNote(TextWriter output, bool nothingChanged)
    {
        if (!nothingChanged && MinecraftProcess.IsRunning())
        {
            output.WriteLine("Minecraft is running: it shows the change after a restart.");
        }
    }
}
