using System.Text.Json;
using System.Text.Json.Serialization;
using AddonCourier.Ads;
using AddonCourier.Platform.Games;
using AddonCourier.Scenes;

namespace AddonCourier.Core;

/// <summary>
/// Serializer code made at build time for the sections of <c>app.json</c> the program reads as
/// records: reading them through reflection cost about 100 ms of start-up on first use, and the
/// natively compiled build has no reflection-based serializer at all.
/// </summary>
[JsonSourceGenerationOptions(ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(AdsConfig.AdmobSection))]
[JsonSerializable(typeof(AdsConfig.VireoSection))]
[JsonSerializable(typeof(AddonNames))]
[JsonSerializable(typeof(AppLinks))]
[JsonSerializable(typeof(TextAnimatorConfig))]
[JsonSerializable(typeof(MainSetConfig))]
[JsonSerializable(typeof(float))]
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(double))]
[JsonSerializable(typeof(string))]
[JsonSerializable(typeof(string[]))]
[JsonSerializable(typeof(Dictionary<string, string>))]
[JsonSerializable(typeof(List<GameFolderLocation>))]
[JsonSerializable(typeof(JsonElement))]
internal sealed partial class ConfigJsonContext : JsonSerializerContext
{
}
