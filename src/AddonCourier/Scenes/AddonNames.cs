using System.Text.Json.Serialization;

namespace AddonCourier.Scenes;

/// <summary>The addon's names in the configuration ("mod").</summary>
internal sealed record AddonNames
{
    /// <summary>The packed file under "/addons/" of the package content folder.</summary>
    [JsonPropertyName("modFileName")]
    public string ModFileName { get; init; } = string.Empty;

    /// <summary>The name the native installer saves the addon under on the manual path.</summary>
    [JsonPropertyName("modSaveName")]
    public string ModSaveName { get; init; } = string.Empty;
}
