using AddonCourier.Platform.Games;
using AddonCourier.Platform.Worlds;

namespace AddonCourier.Install;

/// <summary>
/// The steps after an install into a game folder, each run at once on the caller's thread (the
/// flow runs them off the frame): turning the addon on in a world, and taking it out of the game
/// folder again. They never throw for a world the game has open, a world that cannot take the
/// change, or a file that cannot be written: the outcome says so, and nothing was written.
/// </summary>
public static class WorldSteps
{
    /// <summary>
    /// Puts the behaviour and resource packs of <paramref name="addonFile"/> on <paramref name="world"/>'s
    /// lists, each at the version <paramref name="folder"/> holds (a newer one kept there is the one the game loads).
    /// </summary>
    public static InstallOutcome Activate(string addonFile, GameFolder folder, GameWorld world, MinecraftWatch watch)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(watch);
        try
        {
            var (carried, installed) = WorldPacks(addonFile, folder.Path);
            var report = WorldActivation.Activate(world, AtInstalledVersions(carried, installed));
            return new InstallOutcome.WorldActivated(report, !report.AlreadyOn && watch.IsRunning());
        }
        catch (WorldOpenException)
        {
            return new InstallOutcome.WorldStepRefused(world.Name, WorldOpen: true, string.Empty);
        }
        catch (Exception ex) when (ex is WorldRefusedException or AddonRefusedException or IOException or UnauthorizedAccessException)
        {
            return new InstallOutcome.WorldStepRefused(world.Name, WorldOpen: false, ex.Message);
        }
    }

    /// <summary>The behaviour and resource packs of <paramref name="addonFile"/>, the ones a world lists, and their copies installed in <paramref name="gameFolder"/>.</summary>
    internal static (List<AddonPack> Carried, IReadOnlyList<InstalledPack> Installed) WorldPacks(string addonFile, string gameFolder)
    {
        var carried = AddonReader.Read(addonFile).Where(p => p.Kind is PackKind.Behaviour or PackKind.Resources).ToList();
        return (carried, AddonRemoval.InstalledPacks(gameFolder, carried.Select(p => p.Manifest.Uuid).ToHashSet()));
    }

    /// <summary>The carried packs, each at the version of its installed copy where that differs (a newer one kept in the game folder).</summary>
    public static List<AddonPack> AtInstalledVersions(IEnumerable<AddonPack> carried, IReadOnlyList<InstalledPack> installed)
    {
        ArgumentNullException.ThrowIfNull(carried);
        ArgumentNullException.ThrowIfNull(installed);
        return [.. carried.Select(p => installed.FirstOrDefault(i => i.Manifest.Uuid == p.Manifest.Uuid) is { } kept && kept.Manifest.Version != p.Manifest.Version
            ? p with { Manifest = p.Manifest with { Version = kept.Manifest.Version } }
            : p)];
    }

    /// <summary>Takes every pack of <paramref name="addonFile"/> out of <paramref name="folder"/> and off its worlds.</summary>
    public static InstallOutcome Remove(string addonFile, GameFolder folder, MinecraftWatch watch)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(watch);
        try
        {
            var report = AddonRemoval.Remove(folder.Path, AddonReader.Read(addonFile).Select(p => p.Manifest.Uuid).ToHashSet());
            return new InstallOutcome.AddonRemoved(folder, report, !report.NothingFound && watch.IsRunning());
        }
        catch (WorldOpenException ex)
        {
            return new InstallOutcome.WorldStepRefused(ex.WorldName, WorldOpen: true, string.Empty, Removal: true);
        }
        catch (Exception ex) when (ex is AddonRefusedException or IOException or UnauthorizedAccessException)
        {
            return new InstallOutcome.WorldStepRefused(folder.Label, WorldOpen: false, ex.Message, Removal: true);
        }
    }
}
