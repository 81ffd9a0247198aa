/*
 * Holds the JSON files in the repository's assets folder against what DemoAdSettings.FromConfig
 * and DemoCreativeCatalog.Load make of them. Most expected settings are read from the same
 * app.json, so changing a number there breaks nothing, while a key the reader no longer finds
 * does. The assets are located by walking up from the test binaries, so the tests have to run
 * inside the repository.
 */
using System.Text.Json.Nodes;
using AddonCourier.Engine.Logging;
using AddonCourier.Engine.Rendering;
using AddonCourier.Platform.Ads.Demo;

namespace AddonCourier.Platform.Tests.Ads;

/// <summary>The demo networks read the program's own configuration and creatives as shipped.</summary>
public sealed class DemoConfigurationTests
{
    private static readonly string assets = Path.Combine(RepositoryRoot(), "assets");

    [Fact]
    public void SettingsComeFromTheAppConfiguration()
    {
        var app = JsonNode.Parse(File.ReadAllText(Path.Combine(assets, "app.json")))!;
        var settings = DemoAdSettings.FromConfig(app["demoAds"], app["admob"]?["defaults"], app["vireo"]);

        Assert.Equal(app["admob"]!["defaults"]!["RewardedAdId"]!.GetValue<string>(), Assert.Single(settings.Rewarded.Ids));
        Assert.Equal(app["demoAds"]!["rewarded"]!["latency"]!.GetValue<double>(), settings.Rewarded.LoadLatencySeconds);
        Assert.Equal(app["demoAds"]!["rewardSeconds"]!.GetValue<double>(), settings.RewardedVideoSeconds);
        Assert.Equal(app["demoAds"]!["skipAfterSeconds"]!.GetValue<double>(), settings.CloseButtonDelaySeconds);
        // The 0 is written out rather than read from app.json, so shipping an auto-close time
        // would fail here.
        Assert.Equal(0, settings.AutoCloseSeconds);
        Assert.Equal(["Rewarded_Android"], settings.VireoRewarded.Ids);
        Assert.Equal(app["vireo"]!["gameId"]!.GetValue<string>(), settings.VireoGameId);
    }

    [Theory]
    [InlineData(null, 0.0)]
    [InlineData(0.0, 0.0)]
    [InlineData(2.5, 2.5)]
    [InlineData(30.0, 30.0)]
    [InlineData(-4.0, 0.0)]
    public void AutoCloseIsReadAsGivenAndNeverBelowZero(double? configured, double expected)
    {
        // A null case leaves the key out altogether; -4 is raised to 0, while 30 passes through
        // uncapped.
        var demoAds = configured is { } seconds ? new JsonObject { ["autoCloseSeconds"] = seconds } : new JsonObject();
        Assert.Equal(expected, DemoAdSettings.FromConfig(demoAds, null, null).AutoCloseSeconds);
    }

    [Fact]
    public void ShippedCreativesLoadWithTheirPictures()
    {
        var sink = new MemoryLogSink();
        var catalog = DemoCreativeCatalog.Load(Path.Combine(assets, "ads", "creatives.json"), path => new Texture(1, 1, name: path), new Logger(sink), assets);

        Assert.Empty(sink.Lines);
        Assert.All(Enum.GetValues<DemoAdFormat>(), f => Assert.Contains(catalog.Creatives, c => c.Format == f));
        Assert.All(catalog.Creatives, c => Assert.StartsWith(assets, c.Icon!.Name, StringComparison.Ordinal));
        Assert.All(catalog.Creatives, c => Assert.StartsWith(assets, c.Image!.Name, StringComparison.Ordinal));
    }

    /// <summary>
    /// Climbs from the binaries' folder until a parent holds the solution file; passing the drive's
    /// root makes dir null and ends in the exception.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "AddonCourier.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("The repository root was not found.");
    }
}
