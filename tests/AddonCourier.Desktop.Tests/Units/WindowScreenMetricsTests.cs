/*
 * Checks how WindowScreenMetrics turns window readings into size, DPI and safe area. The scale is
 * multiplied by 96, the safe rectangle is turned from a top-left to a bottom-left origin, and
 * values given to the constructor replace the window's own.
 */
using AddonCourier.Desktop.Devices;
using AddonCourier.Engine.Devices;
using AddonCourier.Engine.Rendering;

namespace AddonCourier.Desktop.Tests.Units;

public sealed class WindowScreenMetricsTests
{
    [Fact]
    public void WindowReadingsGiveDpiFromTheScaleAndASafeAreaFromTheBottomLeft()
    {
        var metrics = new WindowScreenMetrics();

        metrics.Update(1080, 1920, 2f, new PixelRect(0, 100, 1080, 1700));

        Assert.Equal((1080, 1920, 192f), (metrics.Width, metrics.Height, metrics.Dpi));
        // The rectangle ends at 100 + 1700 = 1800 from the top, so 1920 - 1800 = 120 pixels remain
        // below it.
        Assert.Equal(new SafeArea(0, 120, 1080, 1700), metrics.SafeArea);
    }

    [Fact]
    public void UnknownSafeAreaIsTheWholeWindow()
    {
        var metrics = new WindowScreenMetrics();

        metrics.Update(540, 960, 1f, null);

        Assert.Equal(new SafeArea(0, 0, 540, 960), metrics.SafeArea);
        Assert.Equal(96f, metrics.Dpi);
    }

    [Fact]
    public void EmulatedValuesWinOverTheWindowsOwn()
    {
        var metrics = new WindowScreenMetrics(440, new SafeArea(0, 48, 1080, 1800));

        // These readings alone would give 96 DPI and the whole window, so neither expected value
        // can come from them.
        metrics.Update(1080, 1920, 1f, new PixelRect(0, 0, 1080, 1920));

        Assert.Equal(440f, metrics.Dpi);
        Assert.Equal(new SafeArea(0, 48, 1080, 1800), metrics.SafeArea);
    }
}
