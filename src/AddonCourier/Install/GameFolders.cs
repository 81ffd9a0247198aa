using AddonCourier.Core;
using AddonCourier.Platform.Games;

namespace AddonCourier.Install;

/// <summary>The configured places of the game's data folder ("gameFolders"), checked when the configuration is read.</summary>
public static class GameFolders
{
    public const string ConfigKey = "gameFolders";

    public static IReadOnlyList<GameFolderLocation> Locations(ConfigDocument config)
    {
        ArgumentNullException.ThrowIfNull(config);
        var locations = config.Get<List<GameFolderLocation>>(ConfigKey);
        for (var i = 0; i < locations.Count; i++)
        {
            if (locations[i] is not { Label.Length: > 0, Path.Length: > 0 })
            {
                throw new ConfigException($"The configuration value \"{ConfigKey}.{i}\" needs a \"label\" and a \"path\".");
            }
        }

        return locations;
    }

    /// <summary>The packed addon of the package content folder.</summary>
    public static string PackedAddon(string contentFolder, ConfigDocument config)
    {
        ArgumentNullException.ThrowIfNull(config);
        return Path.Combine(contentFolder, "addons", config.Get<string>("mod.modFileName"));
    }
}
