using AddonCourier.Ads;
using AddonCourier.Core;
using AddonCourier.Engine.Core;
using AddonCourier.Engine.Hosting;
using AddonCourier.Net;
using AddonCourier.Platform.Ads.AdMob;
using AddonCourier.Platform.Ads.Scripted;
using AddonCourier.Platform.Ads.Vireo;

namespace AddonCourier.Tests.Ads;

/// <summary>
/// A headless world with scripted ad networks, the app's statics reset, a key loader that hands
/// over its keys at once, and the ads object (Vireo manager and ads manager) built on it.
/// </summary>
internal sealed class AdsRig
{
    public static readonly AdmobKeysConfigModel Keys = new()
    {
        Version = "t1",
        AppId = "app-1",
        BannerId = "banner-1",
        InterstitialAdId = "inter-1",
        RewardedAdId = "reward-1",
        NativeAdId = "native-1",
    };

    public AdsRig(bool build = true, Func<ScriptedVireoSdk, IVireoSdk>? wrapVireo = null)
    {
        ResetStatics();
        AdMob = new ScriptedAdMobSdk(World);
        Vireo = new ScriptedVireoSdk(World);
        World.SetService<IAdMobSdk>(AdMob);
        World.SetService(wrapVireo?.Invoke(Vireo) ?? Vireo);
        if (build)
        {
            Build();
        }
    }

    public HeadlessHost Host { get; } = new();

    public World World => Host.World;

    public ScriptedAdMobSdk AdMob { get; }

    public ScriptedVireoSdk Vireo { get; }

    public AdsManager Ads { get; private set; } = null!;

    public VireoAdsManager VireoManager { get; private set; } = null!;

    public static void ResetStatics() => AppStatics.Reset();

    /// <summary>Creates an object whose components are configured before they wake.</summary>
    public GameObject Inactive(string name)
    {
        var target = World.CreateObject(name);
        target.SetActive(false);
        return target;
    }

    public void Build()
    {
        var keys = Inactive("Keys");
        var loader = keys.AddComponent<AdmobKeysInitializer>();
        loader.defaultAppKeys = Keys.Clone();
        loader.isEnabled = false;
        keys.SetActive(true);

        var adsObject = Inactive("Ads");
        VireoManager = adsObject.AddComponent<VireoAdsManager>();
        VireoManager.androidAdsID = "game-1";
        Ads = adsObject.AddComponent<AdsManager>();
        adsObject.SetActive(true);
    }

    /// <summary>Runs frames until the init-complete step has run and the first ads have had their frame to load.</summary>
    public void RunUntilAdmobReady()
    {
        Assert.True(Host.RunUntil(() => Ads.IsAdmobReady, 3));
        Host.RunFrames(3);
    }

    /// <summary>Makes both networks quiet after start: AdMob's first ads loaded or not as asked, Vireo initialised.</summary>
    public void StartUp(bool interstitialLoads = true, bool rewardedLoads = true)
    {
        AdMob.InterstitialLoad = interstitialLoads ? ScriptedLoad.Loaded : ScriptedLoad.Pending;
        AdMob.RewardedLoad = rewardedLoads ? ScriptedLoad.Loaded : ScriptedLoad.Failed;
        RunUntilAdmobReady();
    }

    public int Count(string line) => Host.LogSink.Count(line);
}
