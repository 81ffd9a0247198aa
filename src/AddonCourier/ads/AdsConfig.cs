using System.Text.Json.Serialization;
using AddonCourier.Core;

namespace AddonCourier.Ads;

/// <summary>The configured values of the ad components: the "ads" section of assets/app.json.</summary>
public sealed record AdsConfig
{
    /// <summary>The time-out of each interstitial wait, in seconds.</summary>
    [JsonPropertyName("popupDelay")]
    public float PopupDelay { get; init; } = 3.0f;

    [JsonPropertyName("admob")]
    public AdmobSection Admob { get; init; } = new();

    [JsonPropertyName("vireo")]
    public VireoSection Vireo { get; init; } = new();

    /// <summary>Reads the "ads" section of the configuration.</summary>
    public static AdsConfig From(ConfigDocument config)
    {
        ArgumentNullException.ThrowIfNull(config);
        return config.Get<AdsConfig>("ads");
    }

    public sealed record AdmobSection
    {
        /// <summary>The key document: a content-folder path (read offline), a file: address or an http(s) address.</summary>
        [JsonPropertyName("configUrl")]
        public string ConfigUrl { get; init; } = "ads/admob-keys.json";

        [JsonPropertyName("isEnabled")]
        public bool IsEnabled { get; init; } = true;

        [JsonPropertyName("defaultAppKeys")]
        public AdmobKeysConfigModel DefaultAppKeys { get; init; } = new();
    }

    public sealed record VireoSection
    {
        [JsonPropertyName("androidAdsID")]
        public string AndroidAdsId { get; init; } = "";

        [JsonPropertyName("isTestMode")]
        public bool IsTestMode { get; init; } = true;
    }
}
