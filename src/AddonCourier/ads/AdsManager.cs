using AddonCourier.Engine.Core;

namespace AddonCourier.Ads;

// FIRST VERSION, replaced whole by the ads branch: only the calls the screens make, behaving as
// the ads manager does when no ad can be had (every continuation runs at once).

/// <summary>The ads manager: interstitial steps, rewarded ads and native ad panels.</summary>
public sealed class AdsManager : Component
{
    /// <summary>The interstitial step; with no ad to show, <paramref name="onFinish"/> runs at once.</summary>
    public void LoadAdmobInterstitial(bool withShow, Action? onFinish) => onFinish?.Invoke();

    /// <summary>Collects the native ad panels of the loaded screen sets.</summary>
    public void UpdateNativeInitializers()
    {
    }

    /// <summary>Requests the native ad panels one after another, <paramref name="delay"/> seconds apart.</summary>
    public void RequestNativeAds(float delay)
    {
    }

    /// <summary>Shows a rewarded ad; with none ready, <paramref name="onResult"/> runs at once.</summary>
    public void ShowRewardedAdsCombined(Action? onResult) => onResult?.Invoke();
}
