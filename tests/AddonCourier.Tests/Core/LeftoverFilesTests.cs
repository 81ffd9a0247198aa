/*
 * Checks which files and folders LeftoverFiles.Remove deletes when the program starts. Each case
 * plants one entry in a temporary folder tree, dates it before or after the start time, runs the
 * removal, and compares the disk with the returned list. An entry goes only if its name, its
 * folder and its age all fit, so the cases change one of these at a time. The fields are built
 * anew for each case, since xUnit creates a new instance of the class for it.
 */
using System.Diagnostics.CodeAnalysis;
using AddonCourier.Core;
using AddonCourier.Engine.IO;
using AddonCourier.Engine.Logging;
using AddonCourier.TestSupport;

namespace AddonCourier.Tests.Core;

public sealed class LeftoverFilesTests : IDisposable
{
    private const string Guid = "0123456789abcdef0123456789abcdef";

    private readonly TempFolder temp = new();
    private readonly MemoryLogSink sink = new();
    private readonly AppFolders folders;
    /// <summary>
    /// The time handed to Remove as the start of the run. Cases place an entry five minutes before
    /// it to make a leftover, or one second after it to make a file that a running program may
    /// still be writing.
    /// </summary>
    [SuppressMessage("ApiDesign", "RS0030:Do not use banned APIs", Justification = "File modification times are wall-clock times: the leftovers are dated against this one.")]
    private readonly DateTime started = DateTime.UtcNow;

    public LeftoverFilesTests()
    {
        folders = new AppFolders(AppFolders.DefaultPackageId, temp.Sub("content"), temp.Sub("data"), temp.Sub("config"), temp.Sub("downloads"));
        Directory.CreateDirectory(Path.Combine(folders.DataFolder, "addons"));
    }

    /// <summary>
    /// Names a folder by kind, because attribute arguments must be constants and the temporary
    /// paths exist only once the fixture is built.
    /// </summary>
    public enum Where
    {
        Config,
        Addons,
        Data,
        Downloads,
        Content,
    }

    public void Dispose() => temp.Dispose();

    [Theory]
    [InlineData(Where.Downloads, ".addoncourier-" + Guid + ".part", true, true)]
    [InlineData(Where.Downloads, ".addoncourier-" + Guid + ".part", false, false)]
    [InlineData(Where.Config, "settings.json." + Guid + ".tmp", true, true)]
    [InlineData(Where.Addons, "courier_satchel.mcaddon." + Guid + ".tmp", true, true)]
    [InlineData(Where.Downloads, "report." + Guid + ".tmp", true, false)]
    [InlineData(Where.Config, ".addoncourier-" + Guid + ".part", true, false)]
    [InlineData(Where.Downloads, "holiday.part", true, false)]
    [InlineData(Where.Data, "settings.json." + Guid + ".tmp", true, false)]
    [InlineData(Where.Content, "settings.json." + Guid + ".tmp", true, false)]
    public void OnlyItsOwnOlderTemporaryFilesInItsOwnFoldersAreRemoved(Where where, string name, bool older, bool removed)
    {
        var folder = where switch
        {
            Where.Config => folders.ConfigFolder,
            Where.Addons => Path.Combine(folders.DataFolder, "addons"),
            Where.Data => folders.DataFolder,
            Where.Downloads => folders.DownloadsFolder,
            _ => folders.ContentFolder,
        };
        var path = Path.Combine(Directory.CreateDirectory(folder).FullName, name);
        File.WriteAllText(path, "partial");
        // The date is set after the write, since writing would move it back to now.
        File.SetLastWriteTimeUtc(path, older ? started.AddMinutes(-5) : started.AddSeconds(1));
        // This file is a day old and lies in a cleaned folder, so only its name protects it. It
        // must survive in each case.
        var keep = Path.Combine(folders.DownloadsFolder, "My Addon.mcaddon");
        File.WriteAllText(keep, "the user's");
        File.SetLastWriteTimeUtc(keep, started.AddDays(-1));

        var gone = LeftoverFiles.Remove(folders, new Logger(sink), started);

        Assert.Equal(removed, !File.Exists(path));
        Assert.True(File.Exists(keep));
        Assert.Equal(removed ? [path] : [], gone);
        // The count has to be checked on its own: Assert.All below passes on an empty list and
        // would not notice a missing log line.
        Assert.Equal(removed ? 1 : 0, sink.Entries.Count);
        Assert.All(sink.Entries, e => Assert.Contains(path, e.Text, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(".addoncourier-" + Guid + ".part", true, true)]
    [InlineData(".addoncourier-" + Guid + ".old", true, true)]
    [InlineData(".addoncourier-" + Guid + ".part", false, false)]
    [InlineData(".addoncourier-my-notes.old", true, false)]
    public void OnlyItsOwnOlderPackFoldersInTheGameFoldersItKnowsAreRemoved(string name, bool older, bool removed)
    {
        var game = temp.Sub("com.mojang");
        var leftover = Directory.CreateDirectory(Path.Combine(game, "resource_packs", name)).FullName;
        File.WriteAllText(Path.Combine(leftover, "manifest.json"), "{}");
        // Dated only after the manifest is inside, because adding an entry to a folder updates the
        // folder's own modification time.
        Directory.SetLastWriteTimeUtc(leftover, older ? started.AddMinutes(-5) : started.AddSeconds(1));

        var gone = LeftoverFiles.Remove(folders, new Logger(sink), started, [game]);

        Assert.Equal(removed, !Directory.Exists(leftover));
        Assert.Equal(removed ? [leftover] : [], gone);
    }
}
