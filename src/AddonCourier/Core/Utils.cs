using AddonCourier.Engine.Core;
using AddonCourier.Engine.Devices;

namespace AddonCourier.Core;

/// <summary>Classifies the device as a phone or a tablet by its screen's physical size and shape.</summary>
public static class Utils
{
    public enum DeviceType
    {
        Phone = 0,
        Tablet = 1,
        Unknown = 2,
    }

    public static DeviceType GetDeviceType() => GetDeviceType(Screen);

    internal static DeviceType GetDeviceType(IScreenMetrics screen)
    {
        var longSide = Math.Max(screen.Width, screen.Height);
        var shortSide = Math.Min(screen.Width, screen.Height);
        var ratio = (float)longSide / shortSide;
        var diagonal = DeviceDiagonalSizeInInches(screen);
        return diagonal > 6.5f && ratio < 2.0f ? DeviceType.Tablet : DeviceType.Phone;
    }

    // With 0 dots per inch the diagonal is infinite, and the ratio alone decides.
    private static float DeviceDiagonalSizeInInches(IScreenMetrics screen)
    {
        float width = screen.Width;
        float height = screen.Height;
        var dpi = screen.Dpi;
        return MathF.Sqrt(MathF.Pow(height / dpi, 2) + MathF.Pow(width / dpi, 2));
    }

    private static IScreenMetrics Screen => World.Current.RequireService<IScreenMetrics>();
}
