using System.Runtime.InteropServices;
using System.Text.Json.Nodes;

namespace AddonCourier.Desktop.Tests.Units;

/// <summary>
/// What a build of the program must carry beside it, checked in this project's output, which the
/// program's build output is copied into (the window tests start the program from here).
/// </summary>
public sealed class BuildOutputTests
{
    private static string Output => AppContext.BaseDirectory;

    [Fact]
    public void AssetsHoldTheConfigurationAndTheAddonItNames()
    {
        var config = Path.Combine(Output, "assets", "app.json");
        Assert.True(File.Exists(config), $"{config} is missing");
        var mod = JsonNode.Parse(File.ReadAllText(config))!["mod"]!;
        var addon = Path.Combine(Output, "assets", "addons", mod["modFileName"]!.GetValue<string>());
        Assert.True(File.Exists(addon), $"the addon {addon} named by mod.modFileName is missing");

        // An addon is a zip: a file of another kind (or an empty one) would fail only in Minecraft.
        var head = new byte[4];
        using (var stream = File.OpenRead(addon))
        {
            stream.ReadExactly(head);
        }

        Assert.Equal("PK\u0003\u0004"u8.ToArray(), head);
    }

    [Fact]
    public void EveryFileOfTheRepositoryAssetsIsCopiedWhole()
    {
        var source = Path.Combine(RepoRoot(), "assets");
        var copied = Path.Combine(Output, "assets");
        var missing = Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(source, f))
            .Where(f => !File.Exists(Path.Combine(copied, f)) || new FileInfo(Path.Combine(copied, f)).Length != new FileInfo(Path.Combine(source, f)).Length)
            .ToList();
        Assert.True(missing.Count == 0, "missing or different in the build output: " + string.Join(", ", missing));
    }

    [Fact]
    public void SdlNativeLibraryOfThisRuntimeLoads()
    {
        // The same lookup the bindings' first call makes, from the bindings' assembly.
        Assert.True(
            NativeLibrary.TryLoad("SDL3", typeof(SDL.SDL3).Assembly, null, out var handle),
            $"no SDL3 native library for {RuntimeInformation.RuntimeIdentifier} in {Output}");
        NativeLibrary.Free(handle);
    }

    [Fact]
    public void VersionOptionPrintsTheOneVersionOfTheBuildProps()
    {
        var props = System.Xml.Linq.XDocument.Load(Path.Combine(RepoRoot(), "Directory.Build.props"));
        var version = props.Descendants("Version").Single().Value;
        using var app = Support.AppProcess.Start("--version");
        Assert.Equal(0, app.WaitForExit(TimeSpan.FromSeconds(30)));
        Assert.Equal($"AddonCourier {version}", app.Output.Trim());
    }

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(Output); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "AddonCourier.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("The tests must run inside the repository.");
    }
}
