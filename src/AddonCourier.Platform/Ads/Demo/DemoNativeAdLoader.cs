using AddonCourier.Platform.Ads.AdMob;

namespace AddonCourier.Platform.Ads.Demo;

/// <summary>A demo native ad loader: each load delivers a creative's parts, or fails.</summary>
public sealed class DemoNativeAdLoader : INativeAdLoader
{
    private readonly DemoAdNetwork network;

    internal DemoNativeAdLoader(DemoAdNetwork network, string unitId)
    {
        this.network = network;
        UnitId = unitId;
    }

    public event EventHandler<NativeAdEventArgs>? NativeAdLoaded;

    public event EventHandler<AdErrorEventArgs>? FailedToLoad;

    public string UnitId { get; }

    public void Load(AdRequest request)
    {
        var settings = network.Settings.Native;
        network.After(settings.LoadLatencySeconds, () =>
        {
            var error = network.Decide(settings, DemoAdFormat.Native, UnitId, out var served);
            network.Raise(() =>
            {
                if (error is not null)
                {
                    FailedToLoad?.Invoke(this, new AdErrorEventArgs(error));
                }
                else
                {
                    NativeAdLoaded?.Invoke(this, new NativeAdEventArgs(new DemoNativeAd(served!)));
                }
            });
        });
    }
}
