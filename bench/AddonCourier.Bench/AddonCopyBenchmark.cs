/*
 * Times two ways of copying one generated file, both working under a single temporary root folder.
 * Setup runs before the timed methods: it writes the packed file, builds a headless world whose
 * folders all lie under that root, registers the do-nothing opener and plugin, and only then takes
 * the plugin bridge. The timed methods share those fields, and Cleanup deletes the root with
 * everything in it.
 */
using AddonCourier.Engine.Hosting;
using AddonCourier.Engine.IO;
using AddonCourier.Install;
using AddonCourier.Platform;
using AddonCourier.Platform.Native;
using BenchmarkDotNet.Attributes;

namespace AddonCourier.Bench;

/// <summary>
/// The install's copy of a 200 MB packed addon into the data folder, against File.Copy of the
/// same file on the same disk. The opener and plugin do nothing, so only the copy is measured.
/// </summary>
[MemoryDiagnoser]
public class AddonCopyBenchmark
{
    private const string ModName = "big.mcaddon";
    private string root = null!;
    private string packed = null!;
    private string plainTarget = null!;
    private MinecraftPlugin bridge = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The GUID gives each setup its own folder, so leftovers of an interrupted run cannot
        // collide with it.
        root = Path.Combine(Path.GetTempPath(), "addoncourier-bench-" + Guid.NewGuid().ToString("N"));
        var content = Path.Combine(root, "content");
        Directory.CreateDirectory(Path.Combine(content, "addons"));
        packed = Path.Combine(content, "addons", ModName);
        // 1 << 20 is 1,048,576 bytes, so the 200 writes below make 209,715,200 bytes. The fixed
        // seed gives the same content on each run.
        var block = new byte[1 << 20];
        new Random(7).NextBytes(block);
        // The block closes the file before anything copies it.
        using (var file = File.Create(packed))
        {
            for (var i = 0; i < 200; i++)
            {
                file.Write(block);
            }
        }

        plainTarget = Path.Combine(root, "plain-copy.mcaddon");
        var host = new HeadlessHost();
        var folders = new AppFolders(AppFolders.DefaultPackageId, content, Path.Combine(root, "data"), Path.Combine(root, "config"), Path.Combine(root, "downloads"));
        host.World.SetService(folders);
        host.World.SetService(new DeviceActivity(host.World, folders.DataFolder, folders.DownloadsFolder, "bench"));
        var registry = new NativeClassRegistry();
        registry.Register(MinecraftPlugin.PluginClassName, () => new IdlePlugin());
        registry.Register(AndroidContentOpenerWrapper.OpenerClassName, () => new IdleOpener());
        host.World.SetService(registry);
        bridge = MinecraftPlugin.Instance;
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(root, recursive: true);

    [Benchmark(Baseline = true)]
    public void FileCopy()
    {
        // Like the install, which deletes the old working copy first.
        File.Delete(plainTarget);
        // This overload throws when the target exists, so the delete must come first; on the first
        // call there is nothing to delete, which File.Delete accepts.
        File.Copy(packed, plainTarget);
    }

    /// <summary>
    /// Takes the bare file name, not a path; the token can never cancel the copy.
    /// </summary>
    [Benchmark]
    public void InstallCopy() => bridge.MoveModToPersistFolder(ModName, [], CancellationToken.None);

    private sealed class IdleOpener : IContentOpener
    {
        public void OpenContent(DeviceActivity activity, string filePath)
        {
        }
    }

    private sealed class IdlePlugin : IPluginMinecraft
    {
        public void Init(DeviceActivity activity)
        {
        }

        public void SetCallbacks(IMcPluginCallback callback)
        {
        }

        public void ApplyMod(string fullPath, string saveName, string authority)
        {
        }

        public bool IsAppInstalled(string packageName) => false;

        public bool IsMcpeInstalled() => false;

        public void OpenAppByName(string packageName)
        {
        }
    }
}
