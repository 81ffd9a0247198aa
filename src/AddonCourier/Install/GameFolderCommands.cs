using System.Runtime.InteropServices;
using AddonCourier.Core;
using AddonCourier.Platform.Games;

namespace AddonCourier.Install;

/// <summary>
/// The two windowless commands for support and scripted set-ups: <c>--list-game-folders</c>
/// prints each game folder found ("path", a tab, "label"), and <c>--install-to-game FOLDER</c>
/// installs the packed addon into that <c>com.mojang</c> folder and prints what it did.
/// </summary>
public static class GameFolderCommands
{
    public const string ListOption = "--list-game-folders";
    public const string InstallOption = "--install-to-game";

    /// <summary>Exit status: installed, or already installed.</summary>
    public const int Done = 0;

    /// <summary>Exit status: the folder is not a game's data folder.</summary>
    public const int NotAGameFolder = 3;

    /// <summary>Exit status: the addon was refused (broken or hostile), or the packed addon cannot be read.</summary>
    public const int AddonRefused = 4;

    /// <summary>Exit status: the game folder could not be written.</summary>
    public const int WriteFailed = 5;

    /// <summary>Exit status: SIGINT or SIGTERM stopped the install, as 128 and the signal's number; the game folder is as it was.</summary>
    public const int InterruptedBySigint = 130;

    public const int InterruptedBySigterm = 143;

    /// <summary>Runs the command that the options name and returns the exit status.</summary>
    public static int Run(ProgramOptions options, TextWriter output, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(options);
        var finder = new GameFolderFinder(GameFolders.Locations(options.Config));
        if (options.InstallToGame is not { } folder)
        {
            return List(finder, output, errors);
        }

        // SIGINT and SIGTERM stop the install, which puts the game folder back before the exit.
        using var stop = new CancellationTokenSource();
        var signal = 0;
        void OnSignal(PosixSignalContext context)
        {
            context.Cancel = true;
            signal = context.Signal == PosixSignal.SIGINT ? InterruptedBySigint : InterruptedBySigterm;
            stop.Cancel();
        }

        using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        try
        {
            return Install(folder, options.Config, options.Folders.ContentFolder, finder, output, errors, stop.Token);
        }
        catch (OperationCanceledException)
        {
            errors.WriteLine("The install was stopped; the game folder was left as it was.");
            return signal;
        }
    }

    public static int List(GameFolderFinder finder, TextWriter output, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(finder);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(errors);
        var found = finder.Find();
        foreach (var folder in found)
        {
            output.WriteLine($"{folder.Path}\t{folder.Label}");
        }

        if (found.Count == 0)
        {
            errors.WriteLine("No game folder was found.");
        }

        return Done;
    }

    /// <summary>Installs the packed addon of <paramref name="contentFolder"/> into the game folder <paramref name="target"/>.</summary>
    /// <exception cref="OperationCanceledException"><paramref name="cancel"/> was cancelled; the game folder is as it was.</exception>
    public static int Install(string target, ConfigDocument config, string contentFolder, GameFolderFinder finder, TextWriter output, TextWriter errors, CancellationToken cancel = default)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(target);
        ArgumentNullException.ThrowIfNull(finder);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(errors);
        if (GameFolderPath(target, errors) is not { } path)
        {
            return NotAGameFolder;
        }

        var label = finder.Find().FirstOrDefault(f => GameFolderFinder.SameFolder(f.Path, path))?.Label ?? path;
        var outcome = GameFolderInstall.Run(GameFolders.PackedAddon(contentFolder, config), new GameFolder(label, path), cancel);
        if (outcome.Report is { } report)
        {
            foreach (var line in report.Lines())
            {
                output.WriteLine(line);
            }

            output.WriteLine(report.Summary());
            WorldCommands.WriteRestartNote(output, report.NothingWritten);
            return Done;
        }

        errors.WriteLine(outcome.Lines().Single());
        return outcome.IsRefusal ? AddonRefused : WriteFailed;
    }

    /// <summary>The full path of <paramref name="target"/> when it is a game data folder; null, after a line on <paramref name="errors"/>, when it is not.</summary>
    internal static string? GameFolderPath(string target, TextWriter errors)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(target);
        ArgumentNullException.ThrowIfNull(errors);
        var path = Path.GetFullPath(target);
        if (GameFolderFinder.IsGameFolder(path))
        {
            return path;
        }

        errors.WriteLine($"\"{path}\" is not a game data folder: it holds none of behavior_packs, resource_packs, minecraftWorlds.");
        return null;
    }
}
