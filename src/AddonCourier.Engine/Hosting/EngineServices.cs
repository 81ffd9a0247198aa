using System.Diagnostics.CodeAnalysis;
using AddonCourier.Engine.Core;
using AddonCourier.Engine.IO;
using AddonCourier.Engine.Net;
using AddonCourier.Engine.Settings;

namespace AddonCourier.Engine.Hosting;

/// <summary>Registers the engine's standard services with a world, all rooted in one set of folders.</summary>
public static class EngineServices
{
    /// <summary>
    /// Registers <paramref name="folders"/>, a <see cref="SettingsStore"/> in its config folder and an
    /// <see cref="HttpService"/> reading its content folder. The caller disposes the HTTP service at exit.
    /// </summary>
    [SuppressMessage("Reliability", "CA2000:Dispose objects before losing scope", Justification = "The world holds the HTTP service; the caller disposes it at exit, as said above.")]
    public static void Register(World world, AppFolders folders)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(folders);
        world.SetService(folders);
        world.SetService(SettingsStore.Open(folders, world.Log));
        world.SetService(new HttpService(world.MainThread, folders.ContentFolder));
    }
}
