using System.Text.Json.Serialization.Metadata;
using AddonCourier.Core;
using AddonCourier.Engine.Json;

namespace AddonCourier.Ads;

/// <summary>
/// The AdMob ids in force: the app id and the four ad unit ids. Any field may be null. Its JSON form
/// (one object whose members are named exactly like the properties, each a string) is the format
/// of the remote document, of the cached copy and of the configured defaults.
/// </summary>
public sealed class AdmobKeysConfigModel
{
    public AdmobKeysConfigModel()
    {
    }

    /// <summary>Copies all six fields of <paramref name="other"/>.</summary>
    public AdmobKeysConfigModel(AdmobKeysConfigModel other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Version = other.Version;
        AppId = other.AppId;
        BannerId = other.BannerId;
        InterstitialAdId = other.InterstitialAdId;
        RewardedAdId = other.RewardedAdId;
        NativeAdId = other.NativeAdId;
    }

    /// <summary>A label of the configuration's version; carried and printed, never interpreted.</summary>
    public string? Version { get; set; }

    public string? AppId { get; set; }

    public string? BannerId { get; set; }

    public string? InterstitialAdId { get; set; }

    public string? RewardedAdId { get; set; }

    public string? NativeAdId { get; set; }

    public AdmobKeysConfigModel Clone() => new(this);

    /// <summary>The JSON form: an object with the six members, null ones included.</summary>
    public string ToJson() => JsonFill.ToJson(this, Json);

    /// <summary>
    /// The serializer's view of the record, made at build time: the configuration's own, which has
    /// it already for the defaults (its options concern reading documents with comments only).
    /// </summary>
    public static JsonTypeInfo<AdmobKeysConfigModel> Json => ConfigJsonContext.Default.AdmobKeysConfigModel;

    /// <summary>The six fields in order, joined by single spaces; a null field gives an empty text.</summary>
    public override string ToString() =>
        string.Join(' ', Version, AppId, BannerId, InterstitialAdId, RewardedAdId, NativeAdId);
}
