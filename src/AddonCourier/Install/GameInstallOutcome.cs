using AddonCourier.Platform.Games;
using AddonCourier.Platform.Worlds;

namespace AddonCourier.Install;

/// <summary>How an install into a game folder ended: its report, or why it failed (the addon refused, or the folder not written).</summary>
public sealed record GameInstallOutcome(GameFolder Folder, GameInstallReport? Report, string? Error, bool IsRefusal = false)
{
    /// <summary>The game folder's worlds, newest first, after the install.</summary>
    public IReadOnlyList<GameWorld> Worlds { get; init; } = [];

    /// <summary>Whether Minecraft was running when the install ended: it shows new packs after a restart.</summary>
    public bool MinecraftRunning { get; init; }

    /// <summary>The addon's packs are in the folder: they can be taken out again.</summary>
    public bool CanRemove => Report?.Packs.Any(p => p.Pack.Kind is PackKind.Behaviour or PackKind.Resources) == true;

    /// <summary>The packs are in the folder and it has worlds to turn them on in.</summary>
    public bool CanActivate => CanRemove && Worlds.Count > 0;

    public IEnumerable<string> Lines() => Report is { } report
        ? report.Lines()
        : [$"The addon was not installed into \"{Folder.Path}\": {Error}"];
}
