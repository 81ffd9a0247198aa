using System.Text.Json.Serialization;

namespace AddonCourier.Platform.Games;

/// <summary>
/// A place where a Bedrock launcher keeps its <c>com.mojang</c> folder, as the configuration
/// writes it: a label for the user and a path that may start with <c>~</c> and hold
/// <c>%APPDATA%</c>, <c>%LOCALAPPDATA%</c> or <c>$XDG_DATA_HOME</c>, and a <c>*</c> for one
/// folder of any name (the label's <c>*</c> then becomes that name).
/// </summary>
public sealed record GameFolderLocation
{
    [JsonPropertyName("label")]
    public string Label { get; init; } = string.Empty;

    [JsonPropertyName("path")]
    public string Path { get; init; } = string.Empty;
}
