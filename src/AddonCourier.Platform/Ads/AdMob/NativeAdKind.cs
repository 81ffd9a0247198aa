namespace AddonCourier.Platform.Ads.AdMob;

/// <summary>The kind of native ad a loader asks for.</summary>
public enum NativeAdKind
{
    /// <summary>One ad whose parts (texts, icon, images) the app lays out itself.</summary>
    Unified,
}
