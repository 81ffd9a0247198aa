namespace AddonCourier.Platform.Native;

/// <summary>How the desktop installer plugin recognises Minecraft and finds applications.</summary>
public sealed class DesktopPluginOptions
{
    /// <summary>A command that starts Minecraft; when it is on PATH, Minecraft counts as installed.</summary>
    public string? MinecraftLauncherCommand { get; init; }

    /// <summary>The addon file's extension, which the system maps to <see cref="AddonMimeType"/>.</summary>
    public string AddonExtension { get; init; } = ".mcaddon";

    public string AddonMimeType { get; init; } = "application/x-mcaddon";

    /// <summary>Replaces the PATH variable for every program lookup (tests).</summary>
    public string? SearchPath { get; init; }

    /// <summary>Folders holding desktop entries; the XDG data folders' "applications" when null.</summary>
    public IReadOnlyList<string>? ApplicationFolders { get; init; }
}
