using AddonCourier.Platform.Games;

namespace AddonCourier.Install;

/// <summary>How an install into a game folder ended: its report, or why it failed (the addon refused, or the folder not written).</summary>
public sealed record GameInstallOutcome(GameFolder Folder, GameInstallReport? Report, string? Error, bool IsRefusal = false)
{
    public IEnumerable<string> Lines() => Report is { } report
        ? report.Lines()
        : [$"The addon was not installed into \"{Folder.Path}\": {Error}"];
}
