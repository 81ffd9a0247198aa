/*
 * Holds settings bound to fixed JSON names; an instance created without values has an empty key
 * and a delay of 1.
 */
using System.Text.Json.Serialization;

namespace AddonCourier.Scenes;

/// <summary>A dots animator's configuration ("textAnimators.saving", "textAnimators.loading").</summary>
internal sealed record TextAnimatorConfig
{
    [JsonPropertyName("localizationKey")]
    public string LocalizationKey { get; init; } = string.Empty;

    [JsonPropertyName("delay")]
    public float Delay { get; init; } = 1f;
}
