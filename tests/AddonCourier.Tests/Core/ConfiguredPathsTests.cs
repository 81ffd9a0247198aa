/*
 * Checks that configured file names and paths are refused when they would lead out of their
 * folder. Each case loads the shipped configuration, replaces one value with an override and runs
 * ConfiguredPaths.Check, which throws a ConfigException or returns quietly.
 */
using AddonCourier.Core;

namespace AddonCourier.Tests.Core;

public sealed class ConfiguredPathsTests
{
    /// <summary>
    /// Loads a new document on each call, because ApplyOverrides changes the one it is called on.
    /// </summary>
    private static ConfigDocument Shipped() => ConfigDocument.Load(Path.Combine(AppContext.BaseDirectory, "assets", "app.json"));

    [Fact]
    public void TheShippedConfigurationPasses() => ConfiguredPaths.Check(Shipped());

    /// <summary>
    /// The mod's file name must be a plain name, so even sub/addon.mcaddon fails, whereas
    /// content.icon may contain folders. Parent steps, rooted paths and empty segments fail in
    /// either kind.
    /// </summary>
    [Theory]
    [InlineData("mod.modFileName=../x", false)]
    [InlineData("mod.modFileName=../../../../victim.txt", false)]
    [InlineData("mod.modFileName=/etc/passwd", false)]
    [InlineData("mod.modFileName=sub/addon.mcaddon", false)]
    [InlineData("mod.modFileName=..", false)]
    [InlineData("mod.modFileName=", false)]
    [InlineData("mod.modSaveName=..\\x.mcaddon", false)]
    [InlineData("content.icon=../../../etc/passwd", false)]
    [InlineData("content.icon=/etc/passwd", false)]
    [InlineData("content.screenshots.2=images/../../x.png", false)]
    [InlineData("content.uiIcons.close=images//close.png", false)]
    [InlineData("localization.phrases=../phrases.csv", false)]
    [InlineData("demoAds.creatives=/tmp/creatives.json", false)]
    [InlineData("mod.modFileName=other addon.mcaddon", true)]
    [InlineData("mod.modSaveName=Courier Satchel v1.2", true)]
    [InlineData("content.icon=images/ui/save.png", true)]
    public void AValueThatWouldLeaveItsFolderStopsTheProgramWithItsName(string assignment, bool passes)
    {
        var config = Shipped();
        config.ApplyOverrides(["--set", assignment]);
        var error = Record.Exception(() => ConfiguredPaths.Check(config));
        if (passes)
        {
            Assert.Null(error);
            return;
        }

        Assert.IsType<ConfigException>(error);
        // The part before the first equals sign is the value's name, so for mod.modFileName=../x
        // the message must contain "mod.modFileName" in quotes.
        Assert.Contains($"\"{assignment[..assignment.IndexOf('=', StringComparison.Ordinal)]}\"", error.Message, StringComparison.Ordinal);
    }
}
