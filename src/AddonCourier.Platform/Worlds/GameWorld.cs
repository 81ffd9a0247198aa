namespace AddonCourier.Platform.Worlds;

/// <summary>
/// A world of a game folder: a folder of <c>minecraftWorlds</c> holding <c>level.dat</c>, with the
/// name the game shows (from <c>levelname.txt</c>, else the folder's name), when it was last played,
/// and its picture where it has one.
/// </summary>
public sealed record GameWorld(string Folder, string Name, DateTimeOffset LastPlayed, string? IconPath)
{
    /// <summary>The world's folder name, which the game uses as its id.</summary>
    public string FolderName => System.IO.Path.GetFileName(Folder);
}
