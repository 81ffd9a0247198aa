using System.IO.Compression;
using AddonCourier.Platform.Games;
using BenchmarkDotNet.Attributes;

namespace AddonCourier.Bench;

/// <summary>
/// Installing the carried addon into an empty game folder (read, check, write each pack under a
/// temporary name, check, rename), against ZipFile.ExtractToDirectory of the same two .mcpack
/// files into the same places. Each invocation goes into a fresh folder of its own; the folders
/// are deleted between iterations, outside the measurement.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(200)]
public class GameFolderInstallBenchmark
{
    private string root = null!;
    private string addon = null!;
    private (string File, string Folder)[] packs = [];
    private string iteration = null!;
    private int next;

    [GlobalSetup]
    public void Setup()
    {
        root = Path.Combine(Path.GetTempPath(), "addoncourier-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        addon = Path.Combine(AppContext.BaseDirectory, "assets", "addons", "courier_satchel.mcaddon");

        // The same packs as plain .mcpack files, each with the folder the install puts it in.
        var read = AddonReader.Read(addon);
        using var zip = ZipFile.OpenRead(addon);
        packs = zip.Entries.Select((entry, i) =>
        {
            var file = Path.Combine(root, entry.Name);
            entry.ExtractToFile(file);
            var pack = read[i];
            return (file, Path.Combine(pack.Kind == PackKind.Behaviour ? PackInstaller.BehaviourPacks : PackInstaller.ResourcePacks, PackFolderName.From(pack.Name)));
        }).ToArray();
    }

    [IterationSetup]
    public void NewIteration()
    {
        iteration = Path.Combine(root, "run-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(iteration);
        next = 0;
    }

    [IterationCleanup]
    public void EndIteration() => Directory.Delete(iteration, recursive: true);

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(root, recursive: true);

    [Benchmark(Baseline = true)]
    public void ExtractToDirectory()
    {
        var game = Path.Combine(iteration, (next++).ToString(System.Globalization.CultureInfo.InvariantCulture), "com.mojang");
        foreach (var (file, folder) in packs)
        {
            ZipFile.ExtractToDirectory(file, Path.Combine(game, folder));
        }
    }

    [Benchmark]
    public GameInstallReport InstallIntoGameFolder()
    {
        var game = Path.Combine(iteration, (next++).ToString(System.Globalization.CultureInfo.InvariantCulture), "com.mojang");
        Directory.CreateDirectory(Path.Combine(game, PackInstaller.BehaviourPacks));
        return PackInstaller.Install(addon, game);
    }
}
