/*
 * Checks how game folders are found and how the listing and installing commands answer, all inside
 * a temporary home. A test creates folders under Home, calls LayOut where a system sets more
 * variables than HOME, and then asks Finder or runs a command. The finder reads variables from a
 * dictionary, not from the real environment, so the machine's own settings play no part. Command
 * uses the shipped content and CommandIn a content folder the test has prepared; both return the
 * status with the text of output and errors. Where a command must write nothing, folder snapshots
 * from before and after it are compared.
 */
using System.IO.Compression;
using System.Text.RegularExpressions;
using AddonCourier.Core;
using AddonCourier.Install;
using AddonCourier.Platform.Games;
using AddonCourier.TestSupport;

namespace AddonCourier.Tests.Install;

/// <summary>
/// The shipped list of game folders against temporary homes laid out as each system keeps them,
/// and the two windowless commands on the shipped addon.
/// </summary>
public sealed class GameFolderTests : IDisposable
{
    private static readonly string assets = Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>
    /// xUnit creates the class anew for each test case, so the home, the config and the variables
    /// never carry over from one case to the next.
    /// </summary>
    private readonly TempFolder temp = new();
    private readonly ConfigDocument config = ConfigDocument.Load(Path.Combine(assets, AppSetup.ConfigFileName));
    /// <summary>
    /// A name that is not in here reads as null, just as an unset environment variable does.
    /// </summary>
    private readonly Dictionary<string, string?> variables = [];

    public GameFolderTests()
    {
        Home = temp.Sub("home");
        // Set for every case, the Windows ones too; LayOut only adds to it.
        variables["HOME"] = Home;
    }

    private string Home { get; }

    /// <summary>
    /// The first value goes to LayOut. It sets nothing for "linux", "flatpak" and "macos", so those
    /// folders have to be found through HOME alone.
    /// </summary>
    public static TheoryData<string, string, string> Systems => new()
    {
        // system, com.mojang under the home, label
        { "linux", ".local/share/mcpelauncher/games/com.mojang", "Minecraft Bedrock Launcher" },
        { "linux-xdg", "data/mcpelauncher/games/com.mojang", "Minecraft Bedrock Launcher" },
        { "flatpak", ".var/app/io.mrarm.mcpelauncher/data/mcpelauncher/games/com.mojang", "Minecraft Bedrock Launcher (Flatpak)" },
        { "macos", "Library/Application Support/mcpelauncher/games/com.mojang", "Minecraft Bedrock Launcher for macOS" },
        { "windows", "AppData/Roaming/Minecraft Bedrock/Users/Shared/games/com.mojang", "Minecraft for Windows" },
        { "windows-user", "AppData/Roaming/Minecraft Bedrock/Users/2535412345678901/games/com.mojang", "Minecraft for Windows, user 2535412345678901" },
        { "windows-preview", "AppData/Roaming/Minecraft Bedrock Preview/Users/Shared/games/com.mojang", "Minecraft Preview for Windows" },
        { "windows-store", "AppData/Local/Packages/Microsoft.MinecraftUWP_8wekyb3d8bbwe/LocalState/games/com.mojang", "Minecraft for Windows (Microsoft Store)" },
    };

    public void Dispose() => temp.Dispose();

    [Theory]
    [MemberData(nameof(Systems))]
    public void EachSystemsFolderIsFoundByItsLabelOnceItHoldsAPackOrWorldFolder(string system, string folder, string label)
    {
        LayOut(system);
        var path = Path.Combine(Home, folder);
        Directory.CreateDirectory(path);

        // The folder alone is not enough: the game has not run there yet.
        Assert.Empty(Finder().Find());

        // Windows rows get a folder of worlds and the others one of resource packs, so each kind
        // is shown to be enough by itself.
        Directory.CreateDirectory(Path.Combine(path, system.StartsWith("windows", StringComparison.Ordinal) ? "minecraftWorlds" : "resource_packs"));
        Assert.Equal([new GameFolder(label, path)], Finder().Find());
    }

    [Fact]
    public void AHomeWithoutTheGameFindsNothing()
    {
        LayOut("windows");
        // The calls add up: APPDATA, LOCALAPPDATA and XDG_DATA_HOME now all name folders that were
        // never created, and the finder has to pass over them.
        LayOut("linux-xdg");
        // This one does hold a pack folder, but its name only begins with com.mojang, so a match
        // on the start of the name would wrongly find it.
        Directory.CreateDirectory(Path.Combine(Home, ".local", "share", "mcpelauncher", "games", "com.mojang.old", "behavior_packs"));
        Assert.Empty(Finder().Find());
    }

    [Fact]
    public void SharedAndSignedInUsersAreListedOnceEachSharedFirst()
    {
        LayOut("windows");
        var users = Path.Combine(Home, "AppData", "Roaming", "Minecraft Bedrock", "Users");
        foreach (var user in new[] { "Shared", "111", "222" })
        {
            Directory.CreateDirectory(Path.Combine(users, user, "games", "com.mojang", "behavior_packs"));
        }

        // Shared has to come first although "111" would sort ahead of it, so a plain sort by
        // folder name would fail here.
        Assert.Equal(
            ["Minecraft for Windows", "Minecraft for Windows, user 111", "Minecraft for Windows, user 222"],
            Finder().Find().Select(f => f.Label));
    }

    [Fact]
    public void ListingPrintsEachFolderWithItsLabel()
    {
        // Creates the path down to the folder of worlds, then steps back to its parent, which is
        // the game folder itself.
        var game = Directory.CreateDirectory(Path.Combine(Home, ".local/share/mcpelauncher/games/com.mojang/minecraftWorlds")).Parent!.FullName;
        var (code, output, errors) = Command(GameFolderCommands.ListOption);
        Assert.Equal((0, $"{game}\tMinecraft Bedrock Launcher\n", string.Empty), (code, output, errors));

        Directory.Delete(game, recursive: true);
        (code, output, errors) = Command(GameFolderCommands.ListOption);
        // Finding nothing is not a failure: the status stays 0 and the notice goes to errors, so a
        // script reading the output gets no lines rather than a message.
        Assert.Equal((0, string.Empty), (code, output));
        Assert.Contains("No game folder", errors, StringComparison.Ordinal);
    }

    [Fact]
    public void InstallingFromTheCommandLineInstallsThenSaysAlreadyInstalled()
    {
        var game = Directory.CreateDirectory(Path.Combine(Home, ".local/share/mcpelauncher/games/com.mojang/behavior_packs")).Parent!.FullName;

        var (code, output, _) = Command(GameFolderCommands.InstallOption, game);
        Assert.Equal(0, code);
        Assert.Contains("installed \"Courier Satchel (behaviour)\" 1.0.0 into", output, StringComparison.Ordinal);
        AssertManifestsAsPacked(game);
        var written = AddonFixture.Snapshot(game);

        (code, output, _) = Command($"{GameFolderCommands.InstallOption}={game}");
        Assert.Equal(0, code);
        Assert.Contains("already installed; nothing was written", output, StringComparison.Ordinal);
        Assert.Equal(written, AddonFixture.Snapshot(game));
    }

    /// <summary>
    /// The second row shows that an option following --install-to-game is not taken for its folder.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--install-to-game" }, "needs a value: --install-to-game FOLDER")]
    [InlineData(new[] { "--install-to-game", "--list-game-folders" }, "needs the game's com.mojang folder")]
    [InlineData(new[] { "--list-game-folders", "--install-to-game", "/x" }, "do not go together")]
    public void AWrongUseOfTheOptionsIsAProblemOfTheCommandLine(string[] args, string problem) =>
        Assert.Contains(Assert.Throws<CommandLineException>(() => ProgramOptions.Parse(["--content-dir", assets, .. args])).Mistakes, p => p.Contains(problem, StringComparison.Ordinal));

    [Fact]
    public void TheOptionsAreReadWithTheOthers()
    {
        // The --set argument replaces the label of the first entry in the config's list of game
        // folders, which is why the check reads Locations at index 0.
        var options = ProgramOptions.Parse(["--content-dir", assets, "--install-to-game", "/some/com.mojang", "--set", "gameFolders.0.label=Here"]);
        Assert.Equal(("/some/com.mojang", false, "Here"), (options.InstallToGame, options.ListGameFolders, GameFolders.Locations(options.Config)[0].Label));
        Assert.True(ProgramOptions.Parse(["--list-game-folders", "--content-dir", assets]).ListGameFolders);
    }

    [Theory]
    [InlineData("not a game folder", 3)]
    [InlineData("broken addon", 4)]
    [InlineData("unwritable", 5)]
    public void CommandLineFailuresSayWhyWithTheirOwnStatus(string fault, int status)
    {
        // Not one of the places in Systems: the command works on the folder it is given, whether
        // or not the finder would list it.
        var game = Directory.CreateDirectory(Path.Combine(Home, "com.mojang", "behavior_packs")).Parent!.FullName;
        var content = assets;
        switch (fault)
        {
            case "not a game folder":
                Directory.Delete(Path.Combine(game, "behavior_packs"));
                break;
            case "broken addon":
                content = temp.Sub("content");
                Directory.CreateDirectory(Path.Combine(content, "addons"));
                // PackedAddon gives the path where the command will look for the addon, so the bad
                // archive lands in the right place. Its one entry has a name that leads out of the
                // folder, and its bytes are no archive.
                File.WriteAllBytes(GameFolders.PackedAddon(content, config), AddonFixture.Zip(("../evil.mcpack", [1, 2, 3])));
                break;
            default:
                // A file where the resource packs' folder would go.
                File.WriteAllText(Path.Combine(game, "resource_packs"), "in the way");
                break;
        }

        // Taken after the fault is set up, and over the whole home. In the "unwritable" case a
        // behaviour pack left behind by a half-done install would show as a difference.
        var before = AddonFixture.Snapshot(Home);
        var (code, output, errors) = CommandIn(content, [GameFolderCommands.InstallOption, game]);

        Assert.Equal(status, code);
        Assert.Equal(string.Empty, output);
        Assert.NotEqual(string.Empty, errors.Trim());
        Assert.Equal(before, AddonFixture.Snapshot(Home));
    }

    [Theory]
    [MemberData(nameof(DamagedAddons.Rows), MemberType = typeof(DamagedAddons))]
    public void ADamagedAddonEndsTheCommandWithStatus4AndOneLineNamingTheDamage(string damage, string reason)
    {
        var game = Directory.CreateDirectory(Path.Combine(Home, "com.mojang", "behavior_packs")).Parent!.FullName;
        var content = temp.Sub("content");
        // The addons folder has to exist first, as WriteAllBytes creates no folders; Parent then
        // leads back to the content folder that PackedAddon expects.
        File.WriteAllBytes(GameFolders.PackedAddon(Directory.CreateDirectory(Path.Combine(content, "addons")).Parent!.FullName, config), DamagedAddons.Build(damage));
        var before = AddonFixture.Snapshot(Home);

        var (code, output, errors) = CommandIn(content, [GameFolderCommands.InstallOption, game]);

        Assert.Equal((GameFolderCommands.AddonRefused, string.Empty), (code, output));
        // The line break at the end is trimmed first, or the split would yield an empty second
        // item and Single would fail on a correct message.
        var line = Assert.Single(errors.TrimEnd('\n').Split('\n'));
        // The path is escaped because dots and backslashes in it would otherwise act as pattern
        // signs.
        Assert.Matches($"^The addon was not installed into \"{Regex.Escape(game)}\": the addon is (damaged|too large): ", line);
        Assert.Contains(reason, line, StringComparison.Ordinal);
        Assert.Equal(before, AddonFixture.Snapshot(Home));
    }

    [Fact]
    public void ANewerVersionInstalledIsKeptAndTheCommandSaysSo()
    {
        var game = Directory.CreateDirectory(Path.Combine(Home, ".local/share/mcpelauncher/games/com.mojang/behavior_packs")).Parent!.FullName;
        Command(GameFolderCommands.InstallOption, game);
        var manifest = Path.Combine(game, "behavior_packs", "Courier Satchel (behaviour)", "manifest.json");
        // Raises the first number of the version from 1 to 3 by matching the manifest's exact
        // layout, down to the six spaces. If that layout changed, nothing would be replaced and
        // the check for 3.0.0 below would fail.
        File.WriteAllText(manifest, File.ReadAllText(manifest).Replace("\"version\": [\n      1,", "\"version\": [\n      3,", StringComparison.Ordinal));
        var kept = AddonFixture.Snapshot(game);

        var (code, output, _) = Command(GameFolderCommands.InstallOption, game);

        Assert.Equal(0, code);
        Assert.Contains("kept \"Courier Satchel (behaviour)\" 3.0.0 in", output, StringComparison.Ordinal);
        // Only the behaviour pack was raised, yet nothing may be written for the resource pack
        // either.
        Assert.EndsWith("A newer version of the addon is installed; nothing was written.\n", output, StringComparison.Ordinal);
        Assert.Equal(kept, AddonFixture.Snapshot(game));
    }

    [Fact]
    public void AFlatpakDataFolderThatIsALinkToTheNativeOneIsListedOnce()
    {
        var native = Directory.CreateDirectory(Path.Combine(Home, ".local/share/mcpelauncher")).FullName;
        Directory.CreateDirectory(Path.Combine(native, "games", "com.mojang", "behavior_packs"));
        var flatpakData = Directory.CreateDirectory(Path.Combine(Home, ".var/app/io.mrarm.mcpelauncher/data")).FullName;
        // Two of the known places now lead to the same folder on disk, one directly and one
        // through the link.
        Directory.CreateSymbolicLink(Path.Combine(flatpakData, "mcpelauncher"), native);

        // The path that is kept is the native one, not the one that runs through the link.
        Assert.Equal([Path.Combine(native, "games", "com.mojang")], Finder().Find().Select(f => f.Path));
        var (_, output, _) = Command(GameFolderCommands.ListOption);
        Assert.Single(output.TrimEnd('\n').Split('\n'));
    }

    /// <summary>
    /// Compares the installed manifests with the packed ones byte for byte. The addon is an archive
    /// of archives, so each pack is opened inside it. A missing pack or manifest ends the test with
    /// an exception.
    /// </summary>
    private static void AssertManifestsAsPacked(string game)
    {
        using var addon = ZipFile.OpenRead(Path.Combine(assets, "addons", "courier_satchel.mcaddon"));
        foreach (var (pack, folder) in new[] { ("courier_satchel_bp.mcpack", "behavior_packs/Courier Satchel (behaviour)"), ("courier_satchel_rp.mcpack", "resource_packs/Courier Satchel (resources)") })
        {
            using var inner = new ZipArchive(addon.GetEntry(pack)!.Open());
            using var manifest = new MemoryStream();
            inner.GetEntry("manifest.json")!.Open().CopyTo(manifest);
            Assert.Equal(manifest.ToArray(), File.ReadAllBytes(Path.Combine(game, folder, "manifest.json")));
        }
    }

    // The variables each system sets: APPDATA and LOCALAPPDATA on Windows; a custom XDG_DATA_HOME for "linux-xdg".
    private void LayOut(string system)
    {
        if (system.StartsWith("windows", StringComparison.Ordinal))
        {
            variables["APPDATA"] = Path.Combine(Home, "AppData", "Roaming");
            variables["LOCALAPPDATA"] = Path.Combine(Home, "AppData", "Local");
        }
        else if (system == "linux-xdg")
        {
            variables["XDG_DATA_HOME"] = Path.Combine(Home, "data");
        }
    }

    /// <summary>
    /// Built anew on each call, so it sees the folders and variables as the test has set them by
    /// then.
    /// </summary>
    private GameFolderFinder Finder() => new(GameFolders.Locations(config), name => variables.GetValueOrDefault(name));

    private (int Code, string Output, string Errors) Command(params string[] args) => CommandIn(assets, args);

    /// <summary>
    /// Calls the commands directly, without ProgramOptions. A lone list option runs the listing,
    /// and anything else is an install. The folder is either the second argument or what follows
    /// the first equals sign; the split stops at two parts, so a folder /a=b stays whole.
    /// </summary>
    private (int Code, string Output, string Errors) CommandIn(string content, string[] args)
    {
        // The fixed line break lets the expected texts end in the same character on every system.
        using var output = new StringWriter { NewLine = "\n" };
        using var errors = new StringWriter { NewLine = "\n" };
        var code = args is [GameFolderCommands.ListOption]
            ? GameFolderCommands.List(Finder(), output, errors)
            : GameFolderCommands.Install(args[0].StartsWith(GameFolderCommands.InstallOption + "=", StringComparison.Ordinal) ? args[0].Split('=', 2)[1] : args[1], config, content, Finder(), output, errors);
        return (code, output.ToString(), errors.ToString());
    }
}
