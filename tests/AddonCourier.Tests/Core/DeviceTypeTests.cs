/*
 * Checks how a screen is classed as phone or tablet. In these cases a tablet needs both a diagonal
 * above 6.5 inches and a long side less than twice the short one.
 */
using AddonCourier.Core;
using AddonCourier.Engine.Devices;
using AddonCourier.Engine.Hosting;

namespace AddonCourier.Tests.Core;

public sealed class DeviceTypeTests
{
    /// <summary>
    /// The limits themselves count as phone: 520 by 390 pixels has a diagonal of 650, which at 100
    /// dpi is exactly 6.5 inches.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 160, Utils.DeviceType.Tablet)] // 13.77 in, ratio 1.78
    [InlineData(1080, 1920, 160, Utils.DeviceType.Tablet)] // either orientation
    [InlineData(1920, 1080, 480, Utils.DeviceType.Phone)] // 4.59 in
    [InlineData(2960, 1440, 160, Utils.DeviceType.Phone)] // ratio 2.06, whatever the size
    [InlineData(2000, 1000, 100, Utils.DeviceType.Phone)] // ratio exactly 2.0
    [InlineData(520, 390, 100, Utils.DeviceType.Phone)] // diagonal exactly 6.5 in
    [InlineData(528, 396, 100, Utils.DeviceType.Tablet)] // 6.6 in
    [InlineData(1600, 1200, 0, Utils.DeviceType.Tablet)] // 0 dpi: infinite diagonal, the ratio decides
    [InlineData(2400, 1080, 0, Utils.DeviceType.Phone)]
    public void TheDeviceTypeFollowsSizeAndShape(int width, int height, float dpi, Utils.DeviceType expected) =>
        Assert.Equal(expected, Utils.GetDeviceType(new FixedScreenMetrics(width, height, dpi)));

    [Fact]
    public void TheWorldsScreenIsUsed()
    {
        var host = new HeadlessHost();
        // The diagonal is 2560 pixels, about 9.7 inches at 264 dpi, with a ratio of 1.33, so both
        // conditions for a tablet hold.
        host.World.SetService<IScreenMetrics>(new FixedScreenMetrics(1536, 2048, 264));
        Assert.Equal(Utils.DeviceType.Tablet, Utils.GetDeviceType());
    }
}
