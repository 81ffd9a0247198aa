using System.Text.Json.Nodes;
using AddonCourier.Engine.IO;

namespace AddonCourier.Core;

/// <summary>
/// The configured values that become part of a path, checked once when the configuration is read:
/// the addon's names must be plain file names, and every content path must stay inside the
/// content folder. Anything else stops the program with a message that names the value.
/// </summary>
public static class ConfiguredPaths
{
    private static readonly string[] fileNames = ["mod.modFileName", "mod.modSaveName"];
    private static readonly string[] contentPaths = ["content", "demoAds.creatives", "localization.phrases"];

    /// <exception cref="ConfigException">A value is not a plain file name, or leaves the content folder.</exception>
    public static void Check(ConfigDocument config)
    {
        ArgumentNullException.ThrowIfNull(config);
        foreach (var name in fileNames)
        {
            var value = config.Get<string>(name);
            if (!FileNames.IsPlain(value))
            {
                throw new ConfigException($"The configuration value \"{name}\" must be a plain file name, not \"{value}\".");
            }
        }

        foreach (var root in contentPaths)
        {
            foreach (var (name, value) in Texts(root, config.Find(root)))
            {
                if (!FileNames.IsInsideRelative(value))
                {
                    throw new ConfigException($"The configuration value \"{name}\" must be a path inside the content folder, not \"{value}\".");
                }
            }
        }
    }

    // Every text below a section, with its dotted name as --set takes it.
    private static IEnumerable<(string Name, string Value)> Texts(string name, JsonNode? node) => node switch
    {
        JsonObject members => members.SelectMany(m => Texts(name + "." + m.Key, m.Value)),
        JsonArray items => items.SelectMany((item, i) => Texts(name + "." + i.ToString(System.Globalization.CultureInfo.InvariantCulture), item)),
        JsonValue value when value.TryGetValue<string>(out var text) => [(name, text)],
        _ => [],
    };
}
