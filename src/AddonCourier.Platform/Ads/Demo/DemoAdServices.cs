using AddonCourier.Engine.Core;
using AddonCourier.Platform.Ads.AdMob;
using AddonCourier.Platform.Ads.Vireo;

namespace AddonCourier.Platform.Ads.Demo;

/// <summary>Puts both demo networks into a world as its <see cref="IAdMobSdk"/> and <see cref="IVireoSdk"/> services.</summary>
public static class DemoAdServices
{
    /// <summary>Registers the demo networks, drawn by <paramref name="presenter"/> (the window overlay when null).</summary>
    public static DemoAdNetwork Install(World world, DemoAdSettings settings, DemoCreativeCatalog creatives, Random random, IDemoAdPresenter? presenter = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        var network = new DemoAdNetwork(world, settings, creatives, random, presenter ?? new DemoAdOverlay(world));
        world.SetService<IAdMobSdk>(new DemoAdMobSdk(network));
        world.SetService<IVireoSdk>(new DemoVireoSdk(network));
        return network;
    }
}
