/*
 * Checks how WorldFinder lists the worlds of a game folder and picks one from what a user typed.
 * Each test builds its own folders under a temporary home, with WorldFixture writing the worlds,
 * and compares names, folders and times. The cases cover order, display names, fallbacks for
 * damaged files, the per-user Windows layout and ambiguous names.
 */
using AddonCourier.Platform.Worlds;
using AddonCourier.TestSupport;

namespace AddonCourier.Platform.Tests.Worlds;

public sealed class WorldFinderTests : IDisposable
{
    private readonly TempFolder home = new();

    public void Dispose() => home.Dispose();

    [Fact]
    public void WorldsAreTheFoldersWithALevelDatNewestFirstUnderTheirShownNames()
    {
        var game = home.Sub("com.mojang");
        // The worlds are created neither newest first nor oldest first: 1.70, 1.80 and 1.75
        // billion seconds. The expected order therefore has to come from the time in level.dat.
        WorldFixture.Create(game, "AAAAold=", "Old Farm", lastPlayed: 1_700_000_000);
        // The line break after the name must be trimmed from the shown name.
        var newest = WorldFixture.Create(game, "BBBBnew=", "Sky Base\r\n", lastPlayed: 1_800_000_000);
        WorldFixture.Create(game, "CCCCnoname=", name: null, lastPlayed: 1_750_000_000);
        File.WriteAllBytes(Path.Combine(newest, "world_icon.jpeg"), [0xFF, 0xD8]);
        // A folder without a level.dat, which must be left out of the list.
        Directory.CreateDirectory(Path.Combine(game, "minecraftWorlds", "not-a-world"));

        var worlds = WorldFinder.List(game);

        Assert.Equal(["Sky Base", "CCCCnoname=", "Old Farm"], worlds.Select(w => w.Name));
        Assert.Equal(DateTimeOffset.FromUnixTimeSeconds(1_800_000_000), worlds[0].LastPlayed);
        Assert.Equal(Path.Combine(newest, "world_icon.jpeg"), worlds[0].IconPath);
        Assert.Null(worlds[1].IconPath);
    }

    [Fact]
    public void AHugeOrUnreadableNameAndADamagedLevelDatFallBackToTheFolder()
    {
        var game = home.Sub("com.mojang");
        var world = WorldFixture.Create(game, "Zed", name: null, lastPlayed: 0);
        // 10 << 20 is 10,485,760 characters, too long to be taken as a name, so the folder name
        // "Zed" is shown instead.
        File.WriteAllText(Path.Combine(world, "levelname.txt"), new string('x', 10 << 20));
        File.WriteAllBytes(Path.Combine(world, "level.dat"), WorldFixture.LevelDat(1_800_000_000)[..30]);
        // The level.dat is cut to its first 30 bytes, so its stored time cannot be used and the
        // file's write time stands in. The time is set after the write, which would otherwise
        // replace it.
        File.SetLastWriteTimeUtc(Path.Combine(world, "level.dat"), new DateTime(2026, 5, 1, 0, 0, 0, DateTimeKind.Utc));

        var found = Assert.Single(WorldFinder.List(game));

        Assert.Equal("Zed", found.Name);
        Assert.Equal(new DateTimeOffset(2026, 5, 1, 0, 0, 0, TimeSpan.Zero), found.LastPlayed);
    }

    [Fact]
    public void TheSharedFolderOfTheNewWindowsLayoutListsTheWorldsOfEachUserBesideIt()
    {
        var shared = home.Sub(Path.Combine("Minecraft Bedrock", "Users", "Shared", "games", "com.mojang"));
        var user = home.Sub(Path.Combine("Minecraft Bedrock", "Users", "12345", "games", "com.mojang"));
        WorldFixture.Create(shared, "s1", "Shared World", 1_700_000_000);
        WorldFixture.Create(user, "u1", "Player World", 1_800_000_000);

        // Listing goes one way: the shared folder brings in the worlds of the user folders beside
        // it, merged newest first, while a user's own folder lists just that user's worlds.
        Assert.Equal(["Player World", "Shared World"], WorldFinder.List(shared).Select(w => w.Name));
        Assert.Equal(["Player World"], WorldFinder.List(user).Select(w => w.Name));
    }

    [Fact]
    public void AWorldIsPickedByItsFolderOrItsOnlyNameAndAnAmbiguousNameIsRefused()
    {
        var game = home.Sub("com.mojang");
        WorldFixture.Create(game, "f1", "Twins", 1);
        WorldFixture.Create(game, "f2", "Twins", 2);
        WorldFixture.Create(game, "f3", "Alone", 3);
        var worlds = WorldFinder.List(game);

        Assert.True(WorldFinder.TryPick(worlds, "f2", out var byFolder, out _));
        Assert.Equal("f2", byFolder.FolderName);
        // The lower-case "alone" finds "Alone", so names are matched without regard to case.
        Assert.True(WorldFinder.TryPick(worlds, "alone", out var byName, out _));
        Assert.Equal("f3", byName.FolderName);
        // Two worlds share this name, so neither is guessed and the message gives the count.
        // Picking by folder, as with "f2" above, still tells them apart.
        Assert.False(WorldFinder.TryPick(worlds, "Twins", out _, out var ambiguous));
        Assert.Contains("2 worlds are called \"Twins\" (", ambiguous, StringComparison.Ordinal);
        Assert.False(WorldFinder.TryPick(worlds, "Nowhere", out _, out var none));
        Assert.StartsWith("No world", none, StringComparison.Ordinal);
    }
}
