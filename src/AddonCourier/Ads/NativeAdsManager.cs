using AddonCourier.Core;
using AddonCourier.Engine.Core;
using AddonCourier.Engine.Ui;
using AddonCourier.Platform.Ads.AdMob;

namespace AddonCourier.Ads;

/// <summary>
/// A native ad panel: requests an AdMob native ad, fills its parts (icon, headline, store, body,
/// stars, main image, call to action) on the frame after the ad arrives, registers them with the ad
/// as its clickable assets, and shows or hides the panel.
/// </summary>
public sealed class NativeAdsManager : Component
{
    private INativeAd? nativeAd;
    private bool unifiedNativeAdLoaded;

    /// <summary>Configured: the whole panel, shown and hidden as one.</summary>
    internal GameObject? nativeAdPanel;

    /// <summary>Configured: the panel's parts.</summary>
    internal GameObject? appIcon;
    internal GameObject? headlines;
    internal GameObject? starRating;
    internal GameObject? store;
    internal GameObject? bodyText;
    internal GameObject? bigImage;
    internal GameObject? buttonText;
    internal GameObject? buttonBack;

    private RectTransform? coloredStarsRoot;
    private INativeAdLoader? adLoader;

    /// <summary>Raised by any panel after each load result, success or failure. Never empty.</summary>
    private static readonly AppStatic<NativeAdLoaded?> nativePanelLoaded = new(static () => { });

    public static event NativeAdLoaded OnNativePanelLoaded
    {
        add => nativePanelLoaded.Value += value;
        remove => nativePanelLoaded.Value -= value;
    }

    /// <summary>The panel holds a loaded ad.</summary>
    public bool NativeAdPanelReady { get; private set; }

    protected override void Awake() => coloredStarsRoot = starRating?.Rect;

    /// <summary>Requests a new native ad for this panel; the new loader replaces the previous one.</summary>
    public void RequestNativeAd()
    {
        // The application core exposes the ads manager it found by the same search.
        var unitId = World.Sets.FindFirst<AdsManager>()?.AdmobConfigModel?.NativeAdId;
        var sdk = World.GetService<IAdMobSdk>();
        if (unitId is null || sdk is null)
        {
            // Before the keys arrive there is no unit id; the ads manager's own sequence asks again then.
            World.Log.Warning("NATIVE AD: no ad unit id yet, request skipped");
            return;
        }

        if (adLoader is not null)
        {
            adLoader.NativeAdLoaded -= HandleUnifiedNativeAdLoaded;
            adLoader.FailedToLoad -= HandleNativeAdFailedToLoad;
        }

        adLoader = sdk.CreateNativeAdLoader(unitId, NativeAdKind.Unified);
        adLoader.NativeAdLoaded += HandleUnifiedNativeAdLoaded;
        adLoader.FailedToLoad += HandleNativeAdFailedToLoad;
        adLoader.Load(AdRequest.CreateDefault());
    }

    /// <summary>Shows or hides the panel; acts only while the panel holds a loaded ad.</summary>
    public void EnableDisableNativeAd(bool enabled)
    {
        if (NativeAdPanelReady)
        {
            nativeAdPanel?.SetActive(enabled);
        }
    }

    private void HandleUnifiedNativeAdLoaded(object? sender, NativeAdEventArgs args)
    {
        nativeAd = args.NativeAd;
        unifiedNativeAdLoaded = true;
        NativeAdPanelReady = true;
        EnableDisableNativeAd(true);
        nativePanelLoaded.Value?.Invoke();
    }

    private void HandleNativeAdFailedToLoad(object? sender, AdErrorEventArgs args)
    {
        EnableDisableNativeAd(false);
        NativeAdPanelReady = false;
        nativePanelLoaded.Value?.Invoke();
    }

    // The parts are filled here, on the frame after the ad arrived, not in the handler.
    protected override void Update()
    {
        if (!unifiedNativeAdLoaded || nativeAd is null)
        {
            return;
        }

        unifiedNativeAdLoaded = false;
        Fill(nativeAd);
    }

    private void Fill(INativeAd ad)
    {
        ResetState();

        var icon = ad.IconTexture;
        if (icon is not null && appIcon is not null)
        {
            SetTexture(appIcon, icon);
            if (!ad.RegisterIconImage(appIcon))
            {
                World.Log.Info("RegisterIconImageGameObject Unsuccessfull");
            }
        }
        else
        {
            appIcon?.SetActive(false);
        }

        FillText(headlines, ad.Headline, ad.RegisterHeadline, "RegisterHeadlineTextGameObject Unsuccessfull");
        FillText(store, ad.Store, ad.RegisterStore, "RegisterStoreGameObject Unsuccessfull");
        FillText(bodyText, ad.Body, ad.RegisterBody, "RegisterBodyTextGameObject Unsuccessfull");

        // A rating that is not a number fails the test and hides the stars and the store.
        var rating = ad.StarRating;
        var stars = coloredStarsRoot?.GameObject.GetComponent<Image>();
        if (rating >= 0 && starRating is not null)
        {
            if (stars is not null)
            {
                stars.FillAmount = (float)rating / 5f;
            }
        }
        else
        {
            starRating?.SetActive(false);
            store?.SetActive(false);
        }

        var images = ad.ImageTextures;
        if (images.Count == 0)
        {
            bigImage?.SetActive(false);
        }
        else
        {
            SetTexture(bigImage, images[0]);
        }

        var callToAction = ad.CallToAction;
        if (callToAction is null)
        {
            buttonText?.SetActive(false);
            buttonBack?.SetActive(false);
            return;
        }

        SetText(buttonText, callToAction);
        if (buttonText is not null && !ad.RegisterCallToAction(buttonText))
        {
            World.Log.Info("RegisterCallToActionGameObject Unsuccessfull");
        }
    }

    private void FillText(GameObject? target, string? text, Func<GameObject, bool> register, string failure)
    {
        if (text is null || target is null)
        {
            target?.SetActive(false);
            return;
        }

        SetText(target, text);
        if (!register(target))
        {
            World.Log.Info(failure);
        }
    }

    private void ResetState()
    {
        foreach (var part in new[] { appIcon, headlines, store, bodyText, starRating, bigImage, buttonText, buttonBack })
        {
            if (part is { ActiveSelf: false })
            {
                part.SetActive(true);
            }
        }
    }

    private static void SetText(GameObject? target, string text)
    {
        var label = target?.GetComponent<Label>();
        if (label is not null)
        {
            label.Text = text;
        }
    }

    private static void SetTexture(GameObject? target, Engine.Rendering.Texture texture)
    {
        var image = target?.GetComponent<Image>();
        if (image is not null)
        {
            image.Texture = texture;
        }
    }
}
