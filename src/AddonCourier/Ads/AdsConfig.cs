using System.Text.Json.Serialization;
using AddonCourier.Core;

namespace AddonCourier.Ads;

/// <summary>
/// The configured values of the ad components, from assets/app.json: "popupDelay", and the
/// sections "admob" and "vireo".
/// </summary>
public sealed record AdsConfig
{
    /// <summary>The time-out of each interstitial wait, in seconds.</summary>
    public float PopupDelay { get; init; } = 3.0f;

    public AdmobSection Admob { get; init; } = new();

    public VireoSection Vireo { get; init; } = new();

    public static AdsConfig From(ConfigDocument config)
    {
        ArgumentNullException.ThrowIfNull(config);
        return new AdsConfig
        {
            PopupDelay = config.Get<float>("popupDelay"),
            Admob = config.Get<AdmobSection>("admob"),
            Vireo = config.Get<VireoSection>("vireo"),
        };
    }

    public sealed record AdmobSection
    {
        /// <summary>The key document: a content-folder path (read offline), a file: address or an http(s) address.</summary>
        [JsonPropertyName("configUrl")]
        public string ConfigUrl { get; init; } = "ads/admob-keys.json";

        [JsonPropertyName("isEnabled")]
        public bool IsEnabled { get; init; } = true;

        [JsonPropertyName("defaults")]
        public AdmobKeysConfigModel DefaultAppKeys { get; init; } = new();
    }

    public sealed record VireoSection
    {
        /// <summary>The app's game id on the Vireo network.</summary>
        [JsonPropertyName("gameId")]
        public string GameId { get; init; } = "";

        [JsonPropertyName("testMode")]
        public bool TestMode { get; init; } = true;
    }
}
