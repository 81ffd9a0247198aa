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
        var game = Directory.CreateDirectory(Path.Combine(home.Path, ".local", "share", "mcpelauncher", "games", "com.mojang", "minecraftWorlds")).Parent!.FullName;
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

    private static (int Code, string Output) Run(Dictionary<string, string?> environment, params string[] args)
    {
        using var app = AppProcess.Start(environment, args);
        var code = app.WaitForExit(TimeSpan.FromSeconds(60));

        // A command for scripts leaves the log files of the window's runs as they are.
        Assert.Empty(Directory.EnumerateFileSystemEntries(app.LogFolder));
        return (code, app.Output.Trim());
    }
}
