using AddonCourier.Platform.Games;

namespace AddonCourier.Install;

/// <summary>Tells whether Minecraft is running; a world service so that the program's checks can be staged in tests.</summary>
public sealed class MinecraftWatch(Func<bool> isRunning)
{
    /// <summary>The check the program uses where no other is set: the game's process names.</summary>
    public static MinecraftWatch System { get; } = new(() => MinecraftProcess.IsRunning());

    public bool IsRunning() => isRunning();

    /// <summary>The world's check, or the system's.</summary>
    public static MinecraftWatch For(Engine.Core.World world) => world?.GetService<MinecraftWatch>() ?? System;
}
