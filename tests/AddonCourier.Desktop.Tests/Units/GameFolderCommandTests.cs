/*
 * Runs the real program's --list-game-folders and --install-to-game against throwaway folders and
 * checks the exit code, the output and what is on disk. The steps of the first test depend on
 * their order: the second install finds nothing to write only because the first one succeeded. The
 * second test ends an install halfway and compares snapshots of the game folder; LargeContent
 * makes that install long enough to catch, and Writing tells when it has begun.
 */
using AddonCourier.Desktop.Tests.Support;
using AddonCourier.TestSupport;

namespace AddonCourier.Desktop.Tests.Units;

/// <summary>The two game-folder commands of the real program, with no display at all: they open no window.</summary>
public sealed class GameFolderCommandTests
{
    [Fact]
    public void TheProgramListsTheGameFolderThenInstallsIntoItWithoutAWindow()
    {
        using var home = new TempFolder();
        // Creating the innermost folder makes the whole chain; Parent then steps back to
        // com.mojang, which is the game folder.
        var game = Directory.CreateDirectory(Path.Combine(home.Path, ".local", "share", "mcpelauncher", "games", "com.mojang", "minecraftWorlds")).Parent!.FullName;
        // A set XDG_DATA_HOME would take the place of .local/share under HOME, so it is cleared to
        // make the search end up in the temporary home.
        var environment = new Dictionary<string, string?>
        {
            ["DISPLAY"] = null,
            ["WAYLAND_DISPLAY"] = null,
            ["HOME"] = home.Path,
            ["XDG_DATA_HOME"] = null,
            ["APPDATA"] = null,
            ["LOCALAPPDATA"] = null,
        };

        var (code, output) = Run(environment, "--list-game-folders");
        // The output is compared whole, so a second folder in the list would fail the test.
        Assert.Equal((0, $"{game}\tMinecraft Bedrock Launcher"), (code, output));

        (code, output) = Run(environment, "--install-to-game", game);
        Assert.Equal(0, code);
        Assert.EndsWith("The addon is installed.", output, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(game, "behavior_packs", "Courier Satchel (behaviour)", "manifest.json")));

        (code, output) = Run(environment, "--install-to-game", game);
        Assert.Equal(0, code);
        Assert.EndsWith("already installed; nothing was written.", output, StringComparison.Ordinal);

        (code, output) = Run(environment, "--install-to-game", home.Path);
        Assert.Equal(3, code);
        Assert.Contains("is not a game data folder", output, StringComparison.Ordinal);
    }

    [Fact]
    public void SigtermDuringTheInstallOfALargeAddonLeavesTheGameFolderAsItWas()
    {
        using var home = new TempFolder();
        var game = Directory.CreateDirectory(Path.Combine(home.Path, "com.mojang", "behavior_packs")).Parent!.FullName;
        // An older pack, 0.9.0, with the same behaviour UUID as the large addon is already in
        // place, so the snapshots also show whether it survives the stopped install.
        var old = Directory.CreateDirectory(Path.Combine(game, "behavior_packs", "Big BP old")).FullName;
        File.WriteAllText(Path.Combine(old, "manifest.json"), AddonFixture.Manifest("Big BP", AddonFixture.BehaviourUuid, "[0, 9, 0]"));
        var content = LargeContent(home);
        // Taken after the old pack is written and before the program starts, or the comparison at
        // the end would not hold.
        var before = AddonFixture.Snapshot(game);

        using var app = AppProcess.Start(new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null, ["HOME"] = home.Path }, "--content-dir", content, "--install-to-game", game);
        // The signal waits for a .part folder: sent earlier, it could stop the program before it
        // wrote anything, and an unchanged folder would prove nothing.
        Assert.True(app.WaitUntil(() => Writing(game), TimeSpan.FromSeconds(60)), "the install never started writing:\n" + app.Output);
        var code = app.Terminate(TimeSpan.FromSeconds(10));

        // 143 is 128 + 15, the usual exit code for an end by SIGTERM, which is signal 15.
        Assert.Equal(143, code);
        Assert.Contains("The install was stopped; the game folder was left as it was.", app.Output, StringComparison.Ordinal);
        Assert.Equal(before, AddonFixture.Snapshot(game));
    }

    /// <summary>A copy of the shipped content folder whose packed addon is 200 MiB.</summary>
    internal static string LargeContent(TempFolder temp)
    {
        var assets = Path.Combine(AppContext.BaseDirectory, "assets");
        var content = temp.Sub("content");
        foreach (var file in Directory.EnumerateFiles(assets, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(content, Path.GetRelativePath(assets, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }

        // Comes after the loop because File.Copy throws when its target exists, which would happen
        // if the shipped assets hold an addon of this name.
        AddonFixture.WriteLargeAddon(Path.Combine(content, "addons", "courier_satchel.mcaddon"), AddonFixture.BehaviourUuid, AddonFixture.ResourceUuid, 200);
        return content;
    }

    /// <summary>Whether an install is writing into <paramref name="game"/>: one of its temporary pack folders is there.</summary>
    internal static bool Writing(string game) =>
        new[] { "behavior_packs", "resource_packs" }.Select(f => Path.Combine(game, f)).Where(Directory.Exists)
            .SelectMany(Directory.EnumerateDirectories).Any(d => Path.GetFileName(d).EndsWith(".part", StringComparison.Ordinal));

    private static (int Code, string Output) Run(Dictionary<string, string?> environment, params string[] args)
    {
        using var app = AppProcess.Start(environment, args);
        var code = app.WaitForExit(TimeSpan.FromSeconds(60));

        // A command for scripts leaves the log files of the window's runs as they are.
        Assert.Empty(Directory.EnumerateFileSystemEntries(app.LogFolder));
        return (code, app.Output.Trim());
    }
}
