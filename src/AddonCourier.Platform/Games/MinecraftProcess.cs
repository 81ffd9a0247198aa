using System.Diagnostics;

namespace AddonCourier.Platform.Games;

/// <summary>
/// Tells whether Minecraft is running, by its process names on each system: the game loads packs
/// and worlds only when it starts, so what is installed while it runs shows after a restart.
/// </summary>
public static class MinecraftProcess
{
    /// <summary>The game's process names on this system: the Windows game and its preview, and the community launcher's client elsewhere.</summary>
    public static IReadOnlyList<string> Names { get; } = OperatingSystem.IsWindows()
        ? ["Minecraft.Windows", "Minecraft.WindowsPreview"]
        : ["mcpelauncher-client"];

    /// <summary>Whether a process of one of <paramref name="names"/> (default <see cref="Names"/>) is running.</summary>
    public static bool IsRunning(IReadOnlyList<string>? names = null)
    {
        foreach (var name in names ?? Names)
        {
            var processes = Process.GetProcessesByName(name);
            var running = processes.Length > 0;
            foreach (var process in processes)
            {
                process.Dispose();
            }

            if (running)
            {
                return true;
            }
        }

        return false;
    }
}
