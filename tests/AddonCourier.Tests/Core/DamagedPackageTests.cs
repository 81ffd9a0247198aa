/*
 * Takes one shipped file at a time out of a copy of the content folder and checks that the start
 * fails with a ConfigException that names the file, before the policy screen exists.
 */
using AddonCourier.Core;
using AddonCourier.Engine.Hosting;
using AddonCourier.Engine.IO;
using AddonCourier.Platform.Ads.Scripted;
using AddonCourier.Platform.Native;
using AddonCourier.Tests.Support;
using AddonCourier.TestSupport;

namespace AddonCourier.Tests.Core;

/// <summary>A content folder that lacks a file the program ships with stops the start with one message that says so.</summary>
public sealed class DamagedPackageTests
{
    [Theory]
    [InlineData("localization/phrases.csv", "its phrase table")]
    [InlineData("addons/courier_satchel.mcaddon", "its addon")]
    [InlineData("app.json", "its configuration")]
    public void AMissingFileOfThePackageStopsTheStartAndSaysThePackageIsDamaged(string missing, string named)
    {
        using var temp = new TempFolder();
        var content = ContentCopy.Without(temp, missing);
        var host = new HeadlessHost();

        // Loading and installing share one lambda because the failure can come from either:
        // app.json is read by the load, while the phrase table and the addon can only be missed
        // once Install runs.
        var error = Assert.Throws<ConfigException>(() =>
        {
            var config = ConfigDocument.Load(Path.Combine(content, AppSetup.ConfigFileName));
            var folders = new AppFolders(config.Get<string>("packageId"), content, temp.Sub("data"), temp.Sub("config"), temp.Sub("downloads"));
            AppSetup.Install(host.World, config, folders, new AppDevices(new ScriptedAdMobSdk(host.World), new ScriptedVireoSdk(host.World), new NativeClassRegistry()));
        });

        Assert.StartsWith("The program's package is damaged: " + named, error.Message, StringComparison.Ordinal);
        Assert.Contains(Path.Combine(content, missing.Replace('/', Path.DirectorySeparatorChar)), error.Message, StringComparison.Ordinal);
        Assert.EndsWith("is missing. Reinstall the program.", error.Message, StringComparison.Ordinal);
        // A refused start must leave no screens behind, so the set lookup for the policy screen
        // has to come back empty.
        Assert.Null(host.World.Sets.FindObject("privacyPolicyScreen"));
    }
}
