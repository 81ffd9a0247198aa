/*
 * Checks app.json and the demo ad list against the files and forms that they must agree with. The
 * configuration is parsed once into a static node shared by the tests, and paths found in it are
 * resolved with Repo.Asset. A missing key surfaces as an exception when its value is read, so a
 * renamed setting fails the test that uses it.
 */
using System.Text.Json.Nodes;
using AddonPacker;

namespace AddonCourier.Tools.Tests;

public class ConfigurationTests
{
    private static readonly JsonNode app = JsonNode.Parse(File.ReadAllText(Repo.Asset("app.json")))!;

    [Fact]
    public void AddonNamedInTheConfigurationIsPacked()
    {
        var fileName = app["mod"]!["modFileName"]!.GetValue<string>();
        Assert.Equal(AddonContent.FileName, fileName);
        // The check runs on the committed file, so a correct name pointing at a damaged addon
        // still fails.
        Assert.Empty(AddonChecker.Check(File.ReadAllBytes(Repo.Asset($"addons/{fileName}"))));
        Assert.False(string.IsNullOrWhiteSpace(app["mod"]!["modSaveName"]!.GetValue<string>()));
    }

    [Fact]
    public void EveryConfiguredFileExists()
    {
        var paths = new List<string>
        {
            app["localization"]!["phrases"]!.GetValue<string>(),
            app["demoAds"]!["creatives"]!.GetValue<string>(),
            app["content"]!["icon"]!.GetValue<string>(),
        };
        paths.AddRange(app["content"]!["screenshots"]!.AsArray().Select(p => p!.GetValue<string>()));
        // The icons are an object from name to path, so its values are collected, whereas the
        // screenshots are a plain array.
        paths.AddRange(app["content"]!["uiIcons"]!.AsObject().Select(p => p.Value!.GetValue<string>()));
        Assert.All(paths, p => Assert.True(File.Exists(Repo.Asset(p)), $"{p} is missing"));
    }

    [Fact]
    public void ValuesHaveTheirExpectedForms()
    {
        // This is a bare host name, without a scheme.
        Assert.DoesNotContain("://", app["connectivityHost"]!.GetValue<string>(), StringComparison.Ordinal);
        Assert.True(app["popupDelay"]!.GetValue<double>() > 0);
        // The keys are compared as a sequence, so reordering them in app.json fails this just as a
        // missing key does.
        Assert.Equal(["Version", "AppId", "BannerId", "InterstitialAdId", "RewardedAdId", "NativeAdId"], app["admob"]!["defaults"]!.AsObject().Select(p => p.Key));
        Assert.Equal(["English", "Russian"], app["localization"]!["languages"]!.AsArray().Select(l => l!.GetValue<string>()));
        // A colon would mean that a prefix such as mailto: had been included; the setting holds
        // only the address.
        Assert.DoesNotContain(":", app["links"]!["mail"]!.GetValue<string>(), StringComparison.Ordinal);
        Assert.StartsWith("https://", app["links"]!["policy_url"]!.GetValue<string>(), StringComparison.Ordinal);
        Assert.StartsWith("https://", app["links"]!["addon_page"]!.GetValue<string>(), StringComparison.Ordinal);
    }

    [Fact]
    public void CreativesAreCompleteAndTheirPicturesExist()
    {
        var creatives = JsonNode.Parse(File.ReadAllText(Repo.Asset("ads/creatives.json")))!["creatives"]!.AsArray();
        var formats = new HashSet<string> { "banner", "interstitial", "rewarded", "native" };
        // Comparing sets requires at least one creative of each format and rejects an unknown
        // format.
        Assert.Equal(formats, creatives.Select(c => c!["format"]!.GetValue<string>()).ToHashSet());
        // A repeated id makes the distinct count smaller than the number of creatives.
        Assert.Equal(creatives.Count, creatives.Select(c => c!["id"]!.GetValue<string>()).Distinct().Count());
        foreach (var c in creatives)
        {
            foreach (var field in new[] { "headline", "body", "advertiser", "store", "callToAction" })
            {
                // An absent field becomes null through the ?. operator and is reported by name, in
                // the same way as a blank one.
                Assert.False(string.IsNullOrWhiteSpace(c![field]?.GetValue<string>()), $"{c!["id"]}: no {field}");
            }

            // Both ends of the range are allowed.
            Assert.InRange(c!["starRating"]!.GetValue<double>(), 0, 5);
            Assert.True(File.Exists(Repo.Asset(c["icon"]!.GetValue<string>())));
            Assert.True(File.Exists(Repo.Asset(c["image"]!.GetValue<string>())));
        }
    }
}
