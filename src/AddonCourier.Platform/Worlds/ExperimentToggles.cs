using System.Text.Json;
using AddonCourier.Platform.Games;

namespace AddonCourier.Platform.Worlds;

/// <summary>
/// The world settings' experiments an addon needs: a behaviour pack whose scripts depend on a beta
/// version of one of the game's own script modules (<c>"@minecraft/server"</c> at
/// <c>"1.9.0-beta"</c>) runs only where the world has "Beta APIs" on. The program names it; it
/// does not change the world's <c>level.dat</c>.
/// </summary>
public static class ExperimentToggles
{
    public const string BetaApis = "Beta APIs";

    /// <summary>The toggles that <paramref name="packs"/> need, each once.</summary>
    public static IReadOnlyList<string> Needed(IEnumerable<AddonPack> packs)
    {
        ArgumentNullException.ThrowIfNull(packs);
        return packs.Any(p => p.Kind == PackKind.Behaviour && UsesBetaModules(p)) ? [BetaApis] : [];
    }

    private static bool UsesBetaModules(AddonPack pack)
    {
        var manifest = pack.Files.FirstOrDefault(f => f.Path == PackManifest.FileName);
        if (manifest is null)
        {
            return false;
        }

        try
        {
            using var document = PackManifest.ReadJson(manifest.Data);
            if (document.RootElement.ValueKind != JsonValueKind.Object
                || !document.RootElement.TryGetProperty("dependencies", out var dependencies)
                || dependencies.ValueKind != JsonValueKind.Array)
            {
                return false;
            }

            foreach (var dependency in dependencies.EnumerateArray())
            {
                if (dependency.ValueKind == JsonValueKind.Object
                    && dependency.TryGetProperty("module_name", out var module) && module.ValueKind == JsonValueKind.String
                    && module.GetString()!.StartsWith("@minecraft/", StringComparison.Ordinal)
                    && dependency.TryGetProperty("version", out var version) && version.ValueKind == JsonValueKind.String
                    && version.GetString()!.Contains("-beta", StringComparison.OrdinalIgnoreCase))
                {
                    return true;
                }
            }

            return false;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
