using AddonCourier.Platform.Ads.AdMob;
using AddonCourier.Platform.Ads.Vireo;
using AddonCourier.Platform.Native;

namespace AddonCourier;

/// <summary>
/// What the device gives the app: the two ad networks' SDKs and the native classes (the installer
/// plugin and the content opener). The window run uses the demo networks and the desktop plugins;
/// tests use scripted networks and recording plugins.
/// </summary>
public sealed record AppDevices(IAdMobSdk AdMob, IVireoSdk Vireo, NativeClassRegistry NativeClasses);
