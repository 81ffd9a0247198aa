using AddonCourier.Ads;
using AddonCourier.Engine.Core;
using AddonCourier.Engine.Json;
using AddonCourier.Engine.Logging;
using AddonCourier.Engine.Net;
using AddonCourier.Engine.Settings;
using AddonCourier.Engine.Timing;
using BenchmarkDotNet.Attributes;

namespace AddonCourier.Bench;

/// <summary>The engine services on the paths the app takes: filling the ad keys, saving settings, reading packed content.</summary>
[MemoryDiagnoser]
public class ServicesBenchmark
{
    private const string KeysJson = """{"Version":"7","AppId":"ca-app-pub-0~1","BannerId":"b","InterstitialAdId":"i","RewardedAdId":"r","NativeAdId":"n","Extra":1}""";

    private readonly AdmobKeysConfigModel keys = new();
    private string folder = null!;
    private SettingsStore store = null!;
    private HttpService http = null!;
    private World world = null!;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "addoncourier-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "assets", "addons"));
        File.WriteAllBytes(Path.Combine(folder, "assets", "addons", "pack.mcaddon"), new byte[256 * 1024]);
        store = new SettingsStore(Path.Combine(folder, "config"), new Logger());
        store.SetString("AdmobKeys", KeysJson);
        store.SetString("lastModName", "pack.mcaddon");
        world = new World(new FixedClock(), new Logger());
        http = new HttpService(world.MainThread, Path.Combine(folder, "assets"));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        http.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark]
    public bool FillKeys() => JsonFill.TryOverwrite(KeysJson, keys, AdmobKeysConfigModel.Json);

    [Benchmark]
    public bool SaveSettings() => store.Save();

    /// <summary>The blocking read of a 256 KiB packed addon, as the install copy does it.</summary>
    [Benchmark]
    public int ReadPackedAddon()
    {
        using var request = http.Get("addons/pack.mcaddon");
        request.WaitForCompletion();

        // Drops the queued, now empty, completion so the queue does not grow.
        world.RunFrame();
        return request.Bytes.Length;
    }

    private sealed class FixedClock : IClock
    {
        public double Now => 0;
    }
}
