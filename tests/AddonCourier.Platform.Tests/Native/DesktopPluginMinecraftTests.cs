/*
 * Drives DesktopPluginMinecraft through saving an addon to a Downloads folder, finding and
 * starting applications, and registering the addon file type. Most save tests go through Apply,
 * which creates a plugin, registers the callback, starts the save and calls Finish. Finish waits
 * for the background copy and then runs frames, since the result reaches the callback only through
 * the main-thread queue. System commands are replaced by recording scripts in temp.Bin, which
 * plugins find through the SearchPath option.
 */
using System.Runtime.Versioning;
using AddonCourier.Engine.Hosting;
using AddonCourier.Platform.Native;

namespace AddonCourier.Platform.Tests.Native;

// Runs sh scripts and sets Unix permissions.
[UnsupportedOSPlatform("windows")]
[Collection(ScriptCollection.Name)]
public sealed class DesktopPluginMinecraftTests : IDisposable
{
    /// <summary>
    /// At 70,000 bytes it is larger than the 65,536 bytes of the small disk used below. The values
    /// run through all 256 bytes before repeating, so a cut or shifted copy does not compare equal.
    /// </summary>
    private static readonly byte[] content = [.. Enumerable.Range(0, 70_000).Select(i => (byte)(i * 7))];

    private readonly ScriptFolder temp = new();
    private readonly HeadlessHost host = new();
    private readonly RecordingPluginCallback callback;
    private readonly string source;
    /// <summary>
    /// Only the path is set here. The folder does not exist yet, so a plain save has to create it.
    /// </summary>
    private readonly string downloads;

    public DesktopPluginMinecraftTests()
    {
        callback = new RecordingPluginCallback(host.World);
        var data = Directory.CreateDirectory(Path.Combine(temp.Root, "data", "addons")).FullName;
        source = Path.Combine(data, "sample.mcaddon");
        File.WriteAllBytes(source, content);
        downloads = Path.Combine(temp.Root, "home", "Downloads");
    }

    /// <summary>
    /// A real file extension such as ".zip" is kept, but the ".2" of "Addon v1.2" is part of the
    /// name and ".mcaddon" is added. An empty name falls back to the name of the source file.
    /// </summary>
    public static TheoryData<string, string> SavedNames => new()
    {
        { "My Addon", "My Addon.mcaddon" },
        { "Pack.zip", "Pack.zip" },
        { "Addon v1.2", "Addon v1.2.mcaddon" },
        { "", "sample.mcaddon" },
    };

    /// <summary>
    /// Covers both kinds of separator, the two dot names, a blank name and a rooted path. The
    /// backslash is refused too, although Unix allows it in a file name.
    /// </summary>
    public static TheoryData<string> PathLikeNames => ["../escape", "sub/name", "sub\\name", "..", ".", " ", "/abs/name"];

    public void Dispose() => temp.Dispose();

    [Theory]
    [MemberData(nameof(SavedNames))]
    public void SavesACompleteCopyIntoDownloadsAndReportsSuccessOnce(string saveName, string expectedFile)
    {
        Apply(downloads, source, saveName);

        Assert.Equal(["success"], callback.Results);
        Assert.True(callback.AllOnMainThreadQueue);
        Assert.Equal([expectedFile], FilesIn(downloads));
        Assert.Equal(content, File.ReadAllBytes(Path.Combine(downloads, expectedFile)));
    }

    [Fact]
    public void NeverOverwritesAndNumbersTheNewCopies()
    {
        Directory.CreateDirectory(downloads);
        File.WriteAllText(Path.Combine(downloads, "My Addon.mcaddon"), "older");

        Apply(downloads, source, "My Addon");
        Apply(downloads, source, "My Addon");

        Assert.Equal(["success", "success"], callback.Results);
        // In ordinal order a space sorts before a dot, which is why the numbered copies come ahead
        // of the plain name.
        Assert.Equal(["My Addon (1).mcaddon", "My Addon (2).mcaddon", "My Addon.mcaddon"], FilesIn(downloads));
        Assert.Equal("older", File.ReadAllText(Path.Combine(downloads, "My Addon.mcaddon")));
        Assert.Equal(content, File.ReadAllBytes(Path.Combine(downloads, "My Addon (2).mcaddon")));
    }

    [Fact]
    public void MissingSourceReportsAnErrorAndLeavesNothing()
    {
        Apply(downloads, Path.Combine(temp.Root, "gone.mcaddon"), "My Addon");

        var result = Assert.Single(callback.Results);
        Assert.StartsWith("error: The addon file to save does not exist", result, StringComparison.Ordinal);
        // FilesIn gives an empty list for a missing folder too, so this holds whether or not
        // Downloads was created.
        Assert.Empty(FilesIn(downloads));
    }

    [Theory]
    [MemberData(nameof(PathLikeNames))]
    public void SaveNameWithAPathIsRefused(string saveName)
    {
        Apply(downloads, source, saveName);

        Assert.Equal([$"error: The save name \"{saveName}\" is not a plain file name."], callback.Results);
        Assert.Empty(FilesIn(downloads));
        // "../escape" seen from home/Downloads would land in home, with or without the added
        // extension.
        Assert.False(File.Exists(Path.Combine(temp.Root, "home", "escape.mcaddon")));
        Assert.False(File.Exists(Path.Combine(temp.Root, "home", "escape")));
    }

    [Fact]
    public void FolderThatCannotBeCreatedReportsWhy()
    {
        // A plain file stands where the parent folder would have to be, so creating Downloads
        // beneath it must fail.
        var blocker = Path.Combine(temp.Root, "home-file");
        File.WriteAllText(blocker, "a file, not a folder");
        var impossible = Path.Combine(blocker, "Downloads");

        Apply(impossible, source, "My Addon");

        var result = Assert.Single(callback.Results);
        Assert.StartsWith($"error: Cannot create the folder \"{impossible}\"", result, StringComparison.Ordinal);
        Assert.True(callback.AllOnMainThreadQueue);
    }

    /// <summary>
    /// The disk is released at the end of the method, before Dispose removes the temporary folder
    /// that contains its mount point.
    /// </summary>
    [RootFact]
    public void AFullDiskIsReportedAsFullAndLeavesNothing()
    {
        // 64 KiB cannot hold the 70,000-byte addon.
        using var disk = SmallDisk.Mount(downloads, 64);

        Apply(downloads, source, "My Addon");

        var result = Assert.Single(callback.Results);
        Assert.StartsWith($"error: There is not enough free space in \"{downloads}\"", result, StringComparison.Ordinal);
        Assert.Empty(FilesIn(downloads));
    }

    /// <summary>
    /// Root may write regardless of permission bits, so the refusal can be seen only by an ordinary
    /// user.
    /// </summary>
    [NonRootFact]
    public void ReadOnlyFolderReportsPermissionAndLeavesNothing()
    {
        Directory.CreateDirectory(downloads);
        // Read and execute stay set so that FilesIn can still list the folder; only writing is
        // taken away.
        File.SetUnixFileMode(downloads, UnixFileMode.UserRead | UnixFileMode.UserExecute);

        Apply(downloads, source, "My Addon");

        Assert.Equal([$"error: Cannot write to the folder \"{downloads}\": permission denied."], callback.Results);
        Assert.Empty(FilesIn(downloads));
    }

    [Fact]
    public void TheResultGoesToTheCallbackRegisteredLast()
    {
        var plugin = NewPlugin(downloads);
        var first = new RecordingPluginCallback(host.World);
        plugin.SetCallbacks(first);
        plugin.ApplyMod(source, "x", "app.provider");
        // Replaced after the save has started but before any frame runs. The callback is therefore
        // chosen when the result is delivered, not when the save begins.
        plugin.SetCallbacks(callback);
        Finish(plugin);

        Assert.Empty(first.Results);
        Assert.Equal(["success"], callback.Results);
    }

    [Fact]
    public void FindsAppsByCommandOrDesktopIdWithoutAShell()
    {
        temp.Recorder("mygame");
        var apps = Directory.CreateDirectory(Path.Combine(temp.Root, "applications")).FullName;
        // The desktop ID is the file name without ".desktop", so the content hardly matters here.
        File.WriteAllText(Path.Combine(apps, "com.example.Viewer.desktop"), "[Desktop Entry]\n");
        var plugin = NewPlugin(downloads, new DesktopPluginOptions { SearchPath = temp.Bin, ApplicationFolders = [apps] });

        Assert.True(plugin.IsAppInstalled("mygame"));
        Assert.True(plugin.IsAppInstalled("com.example.Viewer"));
        Assert.False(plugin.IsAppInstalled("othergame"));
        // The command exists in the search folder, yet a name with a path in it or with a leading
        // dash must not be found.
        Assert.False(plugin.IsAppInstalled("../bin/mygame"));
        Assert.False(plugin.IsAppInstalled("-mygame"));

        plugin.OpenAppByName("mygame");
        Assert.True(SpinWait.SpinUntil(() => temp.Calls("mygame").Count == 1, TimeSpan.FromSeconds(10)));
        // The one recorded call has an empty argument list: the application is started without
        // arguments.
        Assert.Empty(temp.Calls("mygame")[0]);
    }

    public enum LauncherFile
    {
        None,
        Executable,
        NotExecutable,
    }

    /// <summary>
    /// Either sign is enough: xdg-mime names a default application, or the configured launcher is
    /// found as an executable file. An empty answer with a launcher that is missing or lacks the
    /// execute bit counts as not installed.
    /// </summary>
    [Theory]
    [InlineData("minecraft-bedrock.desktop\n", null, LauncherFile.None, true)]
    [InlineData("", null, LauncherFile.None, false)]
    [InlineData("", "mc-launcher", LauncherFile.Executable, true)]
    [InlineData("", "mc-launcher", LauncherFile.None, false)]
    [InlineData("", "mc-launcher", LauncherFile.NotExecutable, false)]
    public void MinecraftIsInstalledWhenTheFileTypeHasAnApplicationOrTheLauncherExists(string xdgAnswer, string? launcher, LauncherFile file, bool expected)
    {
        temp.Recorder("xdg-mime", xdgAnswer);
        if (launcher is not null && file != LauncherFile.None)
        {
            var path = temp.Recorder(launcher);
            if (file == LauncherFile.NotExecutable)
            {
                // Takes the execute bits off a script that was created runnable, so only the
                // permission separates this case from the installed one.
                File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
            }
        }

        var plugin = NewPlugin(downloads, new DesktopPluginOptions { SearchPath = temp.Bin, MinecraftLauncherCommand = launcher });

        Assert.Equal(expected, plugin.IsMcpeInstalled());
        // The exact query is checked only without a launcher; with one set, the test does not say
        // whether xdg-mime is asked.
        if (launcher is null)
        {
            Assert.Equal([["query", "default", "application/x-mcaddon"]], temp.Calls("xdg-mime"));
        }

        // The upper-case extension shows that the type is found regardless of case.
        Assert.Equal("application/x-mcaddon", plugin.MimeTypeFor("pack.MCADDON"));
    }

    [Fact]
    public void RegistersTheAddonFileTypeByItsExtension()
    {
        temp.Recorder("update-mime-database");
        var plugin = NewPlugin(downloads, new DesktopPluginOptions { SearchPath = temp.Bin });
        // This folder does not exist yet, so registering has to create it along with
        // mime/packages.
        var dataHome = Path.Combine(temp.Root, "share");

        // Null is the result for success.
        Assert.Null(plugin.RegisterAddonFileType(dataHome));

        var definition = File.ReadAllText(Path.Combine(dataHome, "mime", "packages", "addoncourier-addon.xml"));
        Assert.Contains("<mime-type type=\"application/x-mcaddon\">", definition, StringComparison.Ordinal);
        Assert.Contains("<glob pattern=\"*.mcaddon\"/>", definition, StringComparison.Ordinal);
        // The command gets the mime folder, not the packages folder inside it where the definition
        // was written.
        Assert.Equal([[Path.Combine(dataHome, "mime")]], temp.Calls("update-mime-database"));
    }

    [Fact]
    public void ASaveWhenTheProgramEndsIsCancelledAndLeavesNothingInDownloads()
    {
        // Shutdown is requested before the save starts, so the copy meets the cancellation from
        // the beginning.
        host.World.Shutdown.Request();
        var plugin = NewPlugin(downloads);
        plugin.SetCallbacks(callback);
        plugin.ApplyMod(source, "My Addon", "com.example.addon.provider");
        // Finish is not used here, because Wait throws for a cancelled task. IsCompleted below is
        // true however the task ended.
        Assert.True(host.World.Shutdown.WaitForTracked(TimeSpan.FromSeconds(10)));
        Assert.True(plugin.PendingSave!.IsCompleted);
        Assert.Empty(FilesIn(downloads));
    }

    /// <summary>
    /// The whole name has to match: an added extension, a missing first dot or a short identifier
    /// makes it someone else's file.
    /// </summary>
    [Theory]
    [InlineData(".addoncourier-0123456789abcdef0123456789abcdef.part", true)]
    [InlineData(".addoncourier-0123456789abcdef0123456789abcdef.part.mcaddon", false)]
    [InlineData("addoncourier-0123456789abcdef0123456789abcdef.part", false)]
    [InlineData(".addoncourier-1234.part", false)]
    [InlineData("My Addon.mcaddon", false)]
    public void OnlyItsOwnPartialNamesAreRecognised(string name, bool ours) =>
        Assert.Equal(ours, AddonSaver.IsTemporaryName(name));

    /// <summary>
    /// Init has to come before any other use, as it gives the plugin the activity with the host's
    /// world, where results are queued.
    /// </summary>
    private DesktopPluginMinecraft NewPlugin(string folder, DesktopPluginOptions? options = null)
    {
        var plugin = new DesktopPluginMinecraft(folder, options);
        plugin.Init(new DeviceActivity(host.World, Path.Combine(temp.Root, "data"), folder, "AddonCourier"));
        return plugin;
    }

    private void Apply(string folder, string file, string saveName)
    {
        var plugin = NewPlugin(folder);
        plugin.SetCallbacks(callback);
        plugin.ApplyMod(file, saveName, "com.example.addon.provider");
        Finish(plugin);
    }

    /// <summary>
    /// Call it only after ApplyMod, which sets PendingSave. It counts results on the shared
    /// callback field, so the first check notices an early delivery to that callback only.
    /// </summary>
    private void Finish(DesktopPluginMinecraft plugin)
    {
        var before = callback.Results.Count;
        Assert.True(plugin.PendingSave!.Wait(TimeSpan.FromSeconds(10)));

        // The result waits in the main-thread queue until the next frame.
        Assert.Equal(before, callback.Results.Count);
        host.RunFrames(3);
    }

    /// <summary>
    /// Sorted by ordinal value so that expected lists do not depend on file system order or
    /// culture. Temporary files would be listed too.
    /// </summary>
    private static string[] FilesIn(string folder) =>
        Directory.Exists(folder) ? Directory.GetFileSystemEntries(folder).Select(p => Path.GetFileName(p)).Order(StringComparer.Ordinal).ToArray() : [];
}
