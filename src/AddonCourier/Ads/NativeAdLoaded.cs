namespace AddonCourier.Ads;

/// <summary>Raised by a native ad panel after each load result, success or failure.</summary>
public delegate void NativeAdLoaded();
