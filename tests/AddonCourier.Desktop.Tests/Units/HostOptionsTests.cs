/*
 * Pins how HostOptions.Parse reads the command line: options it knows fill properties, arguments
 * it does not know are handed on in Remaining, and bad values become entries in Errors while the
 * defaults stand.
 */
using AddonCourier.Desktop.Hosting;
using AddonCourier.Engine.Devices;

namespace AddonCourier.Desktop.Tests.Units;

public sealed class HostOptionsTests
{
    [Fact]
    public void DeviceEmulationAndRunOptionsAreReadAndTheRestIsLeftInOrder()
    {
        // Values are given both as the next argument and after an equals sign, as in --dpi=440.
        var options = HostOptions.Parse([
            "--lang", "ru", "--screen", "1080x1920", "--dpi=440", "--safe-area", "0,48,1080,1800",
            "--frames", "30", "--screenshot", "a.png", "--ui-dump", "ui.json", "--font", "f.ttf", "--data-dir", "/tmp/x",
            "--print-milestones", "--print-frame-stats",
        ]);

        Assert.Empty(options.Errors);
        Assert.Equal((1080, 1920, true), (options.Width, options.Height, options.EmulatesScreen));
        Assert.Equal(440f, options.Dpi);
        Assert.Equal(new SafeArea(0, 48, 1080, 1800), options.SafeArea);
        Assert.Equal(30, options.Frames);
        Assert.Equal(("a.png", "ui.json", "f.ttf"), (options.ScreenshotPath, options.UiDumpPath, options.FontPath));
        // An unknown option stays together with its value, so whoever reads Remaining next can
        // still parse it.
        Assert.Equal(["--lang", "ru", "--data-dir", "/tmp/x"], options.Remaining);
        Assert.True(options.PrintMilestones && options.PrintFrameStats);
    }

    [Fact]
    public void WithoutOptionsTheWindowIsPortrait540By960()
    {
        var options = HostOptions.Parse([]);

        // EmulatesScreen tells a size that was asked for from the same size by default.
        Assert.Equal((540, 960, false), (options.Width, options.Height, options.EmulatesScreen));
        Assert.Null(options.Frames);
        Assert.False(options.PrintMilestones || options.PrintFrameStats);
    }

    /// <summary>
    /// The sizes cover a missing height, zero, a negative, sides above the bound, and 99999999999,
    /// which does not fit an int. Frames must be a whole number of at least 1.
    /// </summary>
    [Theory]
    [InlineData("--screen", "540")]
    [InlineData("--screen", "0x960")]
    [InlineData("--screen", "-5x960")]
    [InlineData("--screen", "8193x960")]
    [InlineData("--screen", "540x16384")]
    [InlineData("--screen", "2147483647x2147483647")]
    [InlineData("--screen", "99999999999x960")]
    [InlineData("--dpi", "abc")]
    [InlineData("--dpi", "-1")]
    [InlineData("--safe-area", "1,2,3")]
    [InlineData("--safe-area", "1,2,-3,4")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "1.5")]
    public void BadValuesAreReportedAndLeaveTheDefaults(string name, string value)
    {
        var options = HostOptions.Parse([name, value]);

        // One bad option gives one error, so its value is not reported a second time as a stray
        // argument.
        Assert.Single(options.Errors);
        Assert.Equal((540, 960), (options.Width, options.Height));
        Assert.Null(options.Frames);
        Assert.Null(options.SafeArea);
    }

    [Fact]
    public void AnOptionWithoutItsValueIsAnError()
    {
        Assert.Single(HostOptions.Parse(["--screenshot"]).Errors);
    }
}
