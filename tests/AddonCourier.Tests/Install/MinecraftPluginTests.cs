/*
 * Drives addon installs, network downloads and the native file opener on a test rig, and checks
 * what reaches the recorded plugin, the recorded opener, the disk and the log. Install runs one
 * InstallFlow to its end, and the outcomes it shows are collected in one list through Screens, so
 * a test reads them in the order they came. Download tests go through the bridge that
 * MinecraftPlugin.Instance returns, listen to its events and pump frames until completion is
 * reported. Plugin callbacks are read after a further host step. The rig is built anew for each
 * test and disposed with it, which keeps files, settings and log lines from one test out of the
 * next.
 */
using AddonCourier.Install;
using AddonCourier.Platform.Native;
using AddonCourier.TestSupport;

namespace AddonCourier.Tests.Install;

public sealed class MinecraftPluginTests : IDisposable
{
    private readonly AppRig app = new(RigStart.Services);

    public void Dispose() => app.Dispose();

    /// <summary>
    /// Screens holds this same list, so outcomes of several installs in one test pile up here in
    /// order.
    /// </summary>
    private readonly List<InstallOutcome> shown = [];

    /// <summary>
    /// Copied from the sink on each read, so a test has to read it again after an action to see the
    /// new lines.
    /// </summary>
    private string[] Log => [.. app.Host.LogSink.Lines];

    /// <summary>
    /// Keeps the order in which failures were shown, which lets a test tell the first install's
    /// failure from the second's by position.
    /// </summary>
    private InstallOutcome.Failed[] Failures => [.. shown.OfType<InstallOutcome.Failed>()];

    // An install as an offline press runs it (the automatic or the manual path), until its work off the frame has ended.
    private void Install(string name, bool manual = false)
    {
        // A new flow for each call, so a second install starts without state from the first; "My
        // Addon" is the save name that the manual path later hands to the plugin.
        var flow = new InstallFlow(new InstallRequest(name, "My Addon", manual), MinecraftPlugin.Instance, null, new Screens(shown));
        flow.InstallNow();
        // Frames are pumped because the flow finishes work off the frame; asserting the result
        // makes a flow that never ends fail here and not in a later, less clear check.
        Assert.True(app.Host.RunUntilReal(() => !flow.IsWorking));
    }

    [Fact]
    public void TheBridgeIsMadeOnceOnAKeptAliveObjectAndInitialisesThePlugin()
    {
        var bridge = MinecraftPlugin.Instance;
        Assert.Same(bridge, MinecraftPlugin.Instance);
        Assert.Equal("AddonInstaller", bridge.GameObject.Name);
        Assert.True(app.Host.World.Sets.IsKeptAlive(bridge.GameObject));
        // Instance has been read twice by now, so a list with exactly one "Init" shows that the
        // second read did not initialise the plugin again.
        Assert.Equal(["Init"], app.Plugin.Calls);
        Assert.Contains("PLUGIN INIT", Log);

        // Once its object is gone at the end of the app, no second bridge is made.
        bridge.GameObject.Destroy();
        // A frame runs between the destruction and the next read, so the check covers the state
        // after the engine has had a chance to process it.
        app.Host.Step();
        Assert.Same(bridge, MinecraftPlugin.Instance);
    }

    [Fact]
    public void InstallingCreatesTheAddonsFolderCopiesTheAddonAndOpensIt()
    {
        // The install has to start without the folder, otherwise the later checks would not show
        // that the install creates it.
        Assert.False(Directory.Exists(app.Folders.DataFolder));
        Install(AppRig.TestAddonName);
        Assert.Equal([app.WorkingCopy], app.Opener.Opened);
        Assert.Equal(AppRig.TestAddon, app.Opener.OpenedContents[0]);
        // Comparing the whole listing also shows that no second file is left beside the working
        // copy. Double slashes are folded to one so that the way the path was joined does not
        // matter.
        Assert.Equal([app.WorkingCopy], Directory.GetFiles(app.Folders.DataFolder + "/addons/").Select(p => p.Replace("//", "/", StringComparison.Ordinal)));
    }

    [Fact]
    public void InstallingTwiceDeletesAndRewritesTheWorkingCopy()
    {
        Install(AppRig.TestAddonName);
        // The planted text differs from the addon, so a second install that kept an existing file
        // would open and leave this text and fail the byte comparison below.
        File.WriteAllText(app.WorkingCopy, "stale copy left behind");
        Install(AppRig.TestAddonName);
        Assert.Equal(AppRig.TestAddon, File.ReadAllBytes(app.WorkingCopy));
        Assert.Equal(2, app.Opener.Opened.Count);
        // The contents were recorded at each opening, so this covers what the first install handed
        // over as well as the second, which the file on disk alone could not show.
        Assert.All(app.Opener.OpenedContents, c => Assert.Equal(AppRig.TestAddon, c));
    }

    [Fact]
    public void TheManualInstallHandsTheWorkingCopyToThePluginWithTheSaveNameAndAuthority()
    {
        var results = new List<string>();
        var bridge = MinecraftPlugin.Instance;
        // Set once, before the first install, and used by both installs below; the messages go
        // into one list so that their order can be checked.
        bridge.SetCallbacks(() => results.Add("ok"), e => results.Add("error " + e));
        Install(AppRig.TestAddonName, manual: true);
        // One tuple in the list means one apply: the path of the working copy, the save name given
        // in Install, and the provider authority.
        Assert.Equal([(app.WorkingCopy, "My Addon", "com.addoncourier.app.provider")], app.Plugin.Applied);
        Assert.Contains("->>>> CAMN", Log);
        // The plugin's answer is looked for only after a frame has run, so the callback may be
        // delivered on the next step and need not come during the install.
        app.Host.Step();
        Assert.Equal(["ok"], results);
        Assert.Contains("MinecraftCallback onSuccess", Log);

        // Turns the plugin's next answer into a failure, so the same registered pair now has to
        // take the error route.
        app.Plugin.NextResult = string.Empty;
        Install(AppRig.TestAddonName, manual: true);
        app.Host.Step();
        // The earlier "ok" is still there with one new entry after it, so each apply called back
        // once and only through the matching callback.
        Assert.Equal(["ok", "error "], results);
        Assert.Contains("MinecraftCallback onError: ", Log);
        // Two installs have run by now; a single line shows that the callbacks were not registered
        // again for the second one.
        Assert.Single(Log, l => l.StartsWith("Set callbacks: ", StringComparison.Ordinal));
    }

    [Fact]
    public void AMissingPackedAddonWritesNothingAndAManualInstallReportsTheFailure()
    {
        // Removes the packed source before anything has been copied, so both installs below fail
        // at the copy step.
        File.Delete(Path.Combine(app.Content, "addons", AppRig.TestAddonName));
        Install(AppRig.TestAddonName);
        Assert.Empty(app.Opener.Opened);
        Assert.False(File.Exists(app.WorkingCopy));

        Install(AppRig.TestAddonName, manual: true);
        Assert.Empty(app.Plugin.Applied);
        // The first entry comes from the automatic install and the second from the manual one: the
        // kind is the same, and only OfInstall tells the two paths apart.
        Assert.Equal([(InstallFailureKind.AddonMissing, true), (InstallFailureKind.AddonMissing, false)], Failures.Select(f => (f.Failure.Kind, f.OfInstall)));
        Assert.Contains(app.Host.LogSink.Entries, e => e.Level == Engine.Logging.LogLevel.Error && e.Text.Contains("does not exist", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("missing addon", true)]
    [InlineData("missing addon", false)]
    [InlineData("unwritable data folder", true)]
    [InlineData("unwritable data folder", false)]
    public void AnInstallWhoseCopyFailedStopsThere(string failure, bool minecraftInstalled)
    {
        // The two rows break opposite ends of the copy: either its source is gone, or a plain file
        // occupies the path where its target folder would have to be.
        if (failure == "missing addon")
        {
            File.Delete(Path.Combine(app.Content, "addons", AppRig.TestAddonName));
        }
        else
        {
            File.WriteAllText(app.Folders.DataFolder, "in the way");
        }

        // Run with both values to show that the outcome does not depend on it: the copy fails
        // before the question is put to the plugin.
        app.Plugin.MinecraftInstalled = minecraftInstalled;
        Install(AppRig.TestAddonName);

        // One error, the copy's: the opener is not reached and Minecraft is not asked about.
        Assert.Single(app.Host.LogSink.Entries, e => e.Level == Engine.Logging.LogLevel.Error);
        Assert.DoesNotContain(app.Host.LogSink.Entries, e => e.Level == Engine.Logging.LogLevel.Warning);
        Assert.DoesNotContain("IsMcpeInstalled", app.Plugin.Calls);
        Assert.Empty(app.Opener.Opened);
    }

    [Fact]
    public void ADataFolderThatCannotBeWrittenIsHandledLikeAMissingAddon()
    {
        // A file where the data folder should be: nothing can be created below it, even as root.
        File.WriteAllText(app.Folders.DataFolder, "in the way");
        Install(AppRig.TestAddonName, manual: true);
        // The same report as for a missing addon on the manual path, with OfInstall false; only
        // the kind differs, so the cause can still be told.
        Assert.Equal([(InstallFailureKind.FolderNotWritable, false)], Failures.Select(f => (f.Failure.Kind, f.OfInstall)));
        Assert.Empty(app.Plugin.Applied);
    }

    [Fact]
    public void ADownloadReportsProgressAboutTenTimesASecondThenAppliesTheAddon()
    {
        // The answer is held back for 400 ms so that the download is still pending when later
        // progress reports fall due.
        using var server = new LoopbackHttpServer(new LoopbackHttpServer.Answer(200, "downloaded addon", Delay: TimeSpan.FromMilliseconds(400)));
        var bridge = MinecraftPlugin.Instance;
        var progress = new List<(double Time, float Value)>();
        var completed = new List<bool>();
        // Stamped with world time and not the wall clock, because the spacing is checked against
        // the frame step set below.
        bridge.OnDownloadProgress += p => progress.Add((app.Host.World.Time, p));
        bridge.OnDownloadCompleted += completed.Add;
        bridge.AddModFromNetwork(server.Address + "addon", "net.mcaddon");

        // The first report comes at once, before the first wait.
        Assert.Single(progress);
        app.Host.FrameStep = 1.0 / 60;
        Assert.True(app.Host.RunUntilReal(() => completed.Count > 0));
        Assert.Equal([true], completed);
        Assert.Equal("downloaded addon", File.ReadAllText(app.Folders.DataFolder + "/addons/net.mcaddon"));
        Assert.Equal("net.mcaddon", app.Settings.GetString("lastModName"));
        // Single also checks that the addon was applied exactly once; a downloaded addon is passed
        // on without a save name.
        Assert.Equal(string.Empty, app.Plugin.Applied.Single().SaveName);
        Assert.All(progress, p => Assert.InRange(p.Value, 0f, 1f));
        // Pairs each report with the next one: times 0, 0.1 and 0.2 would give two gaps of 0.1.
        var gaps = progress.Zip(progress.Skip(1), (a, b) => b.Time - a.Time).ToArray();
        // Assert.All passes on an empty list, so without this the spacing check could succeed with
        // only one report.
        Assert.NotEmpty(gaps);
        // A report can only come on a frame, so a 0.1 s wait may overrun by up to one frame of
        // 1/60 s, giving about 0.1 to 0.1167 s. The 1e-9 absorbs floating-point error.
        Assert.All(gaps, g => Assert.InRange(g, 0.1 - 1e-9, 0.1 + (1.0 / 60) + 1e-9));
    }

    // A body over the size cap ends as a data-processing error with nothing in it: a failure too.
    [Theory]
    [InlineData(404, 1024, "404")]
    [InlineData(200, 8, "larger than the limit")]
    public void ADownloadThatEndsWithoutAWholeBodyReportsFalseAndAppliesNothing(int status, long cap, string logged)
    {
        // The body is longer than 8 bytes and shorter than 1024, so the first row fails by its
        // status alone and the second by its size alone.
        using var server = new LoopbackHttpServer(new LoopbackHttpServer.Answer(status, "an addon or a page of 23 bytes"));
        using var http = new Engine.Net.HttpService(app.Host.World.MainThread, app.Content) { DefaultOptions = new Engine.Net.HttpOptions { MaxBodyBytes = cap } };
        // Has to be registered before AddModFromNetwork is called, so that the request runs under
        // this row's size cap.
        app.Host.World.SetService(http);
        var completed = new List<bool>();
        MinecraftPlugin.Instance.OnDownloadCompleted += completed.Add;
        MinecraftPlugin.Instance.AddModFromNetwork(server.Address + "addon", "net.mcaddon");
        Assert.True(app.Host.RunUntilReal(() => completed.Count > 0));
        Assert.Equal([false], completed);
        Assert.Empty(app.Plugin.Applied);
        Assert.False(app.Settings.HasKey("lastModName"));
        Assert.False(File.Exists(app.Folders.DataFolder + "/addons/net.mcaddon"));
        // A failed download is expected at Info level here, unlike a missing packed addon, which
        // is logged as an error.
        Assert.Contains(app.Host.LogSink.Entries, e => e.Level == Engine.Logging.LogLevel.Info && e.Text.Contains(logged, StringComparison.Ordinal));
    }

    [Fact]
    public void ADownloadOfACopyAlreadyPresentAppliesItAtOnce()
    {
        // The copy has to be in place before the call, because its presence is what makes the
        // bridge skip the download.
        Directory.CreateDirectory(app.Folders.DataFolder + "/addons/");
        File.WriteAllText(app.Folders.DataFolder + "/addons/net.mcaddon", "already here");
        var events = 0;
        MinecraftPlugin.Instance.OnDownloadProgress += _ => events++;
        MinecraftPlugin.Instance.OnDownloadCompleted += _ => events++;
        MinecraftPlugin.Instance.AddModFromNetwork("http://127.0.0.1:9/never", "net.mcaddon");
        // A few frames give any late progress or completion event time to arrive before the count
        // is checked.
        app.Host.RunFrames(3);
        Assert.Equal(0, events);
        Assert.Equal((app.Folders.DataFolder + "/addons/net.mcaddon", string.Empty), (app.Plugin.Applied.Single().FullPath, app.Plugin.Applied.Single().SaveName));
        // A finished download stores this setting; applying a copy that was already there leaves
        // it unset.
        Assert.False(app.Settings.HasKey("lastModName"));
    }

    [Theory]
    [InlineData("../victim.txt")]
    [InlineData("../../victim.txt")]
    [InlineData("addons/../../victim.txt")]
    [InlineData("..")]
    public void ANameThatIsNotAPlainFileNameIsRefusedAndNothingIsWrittenOrDeleted(string name)
    {
        // Files where the name would lead from each of the two addons folders.
        var victims = new[] { app.Folders.DataFolder + "/victim.txt", app.TempPath("victim.txt"), app.Content + "/victim.txt" };
        // The data folder is made here so that a victim can be planted in it. From its addons
        // folder, "../victim.txt" leads to the data folder's own victim, and so does
        // "addons/../../victim.txt", which goes one level down and two up.
        Directory.CreateDirectory(app.Folders.DataFolder);
        foreach (var victim in victims)
        {
            File.WriteAllText(victim, "keep me");
        }

        var completed = new List<bool>();
        var bridge = MinecraftPlugin.Instance;
        bridge.OnDownloadCompleted += completed.Add;
        Install(name);
        Install(name, manual: true);
        bridge.AddModFromNetwork("http://127.0.0.1:9/never", name);
        app.Host.RunFrames(3);

        Assert.All(victims, v => Assert.Equal("keep me", File.ReadAllText(v)));
        Assert.Empty(app.Opener.Opened);
        Assert.Empty(app.Plugin.Applied);
        Assert.Equal([true, false], Failures.Select(f => f.OfInstall));
        Assert.Equal([false], completed);
        // The name is refused before any folder is made, so not even an empty addons folder
        // appears.
        Assert.False(Directory.Exists(app.Folders.DataFolder + "/addons"));
        // One refusal for each of the three entry points: the automatic install, the manual
        // install and the download.
        Assert.Equal(3, app.Host.LogSink.Entries.Count(e => e.Level == Engine.Logging.LogLevel.Error && e.Text.Contains("not a plain file name", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("folder")]
    [InlineData("missing.mcaddon")]
    public void TheOpenerRefusesAnEmptyMissingOrFolderPath(string? name)
    {
        // Null and the empty name are passed on as they are, "folder" becomes a path that exists
        // but is no file, and any other name a path with nothing at it.
        var path = name switch
        {
            null => null,
            "" => string.Empty,
            "folder" => app.TempPath(string.Empty),
            _ => app.TempPath(name),
        };
        AndroidContentOpenerWrapper.OpenContent(path);
        Assert.Empty(app.Opener.Opened);
        // Single also shows that nothing else was logged. A null path adds no text to the
        // concatenation, so the expected message then ends after the colon and space.
        Assert.Equal("File does not exist at path or permission denied: " + path, app.Host.LogSink.Entries.Single().Text);
    }

    [Fact]
    public void TheOpenerClassAndActivityAreFetchedOnce()
    {
        var loads = 0;
        var opener = new RecordingOpener();
        // The registered function runs when the class is fetched, so counting inside it counts
        // fetches and not openings.
        app.Host.World.RequireService<Platform.Native.NativeClassRegistry>().Register(AndroidContentOpenerWrapper.OpenerClassName, () =>
        {
            loads++;
            return opener;
        });
        var file = app.TempPath("a.mcaddon");
        File.WriteAllText(file, "a");
        AndroidContentOpenerWrapper.OpenContent(file);
        AndroidContentOpenerWrapper.OpenContent(file);
        Assert.Equal([file, file], opener.Opened);
        // Two openings with one fetch: the second call reused what the first had obtained.
        Assert.Equal(1, loads);
    }

    /// <summary>
    /// Shares the list it is given and does not copy it, which is how outcomes reach the test's own
    /// field.
    /// </summary>
    private sealed class Screens(List<InstallOutcome> shown) : IInstallScreens
    {
        public void Show(InstallFlow flow, InstallOutcome outcome) => shown.Add(outcome);
    }
}
