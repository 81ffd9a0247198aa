using System.Globalization;
using AddonCourier.Install;
using AddonCourier.Platform.Games;
using AddonCourier.Platform.Worlds;

namespace AddonCourier.Ui;

/// <summary>The result popup's words for an install into a game folder, in the current language.</summary>
internal static class GameInstallText
{
    /// <summary>What was installed where and what to do next in the game, or what went wrong; <paramref name="phrase"/> translates a phrase name.</summary>
    public static string For(GameInstallOutcome outcome, Func<string, string> phrase)
    {
        var label = outcome.Folder.Label;
        if (outcome.Report is not { } report)
        {
            return Format(phrase("game_install_failed"), label, outcome.Error) + "\n\n" + phrase("game_install_failed_next");
        }

        var lines = new List<string>();
        if (report.AlreadyInstalled)
        {
            lines.Add(Format(phrase("game_install_already"), label));
        }
        else
        {
            lines.Add(Format(phrase(report.NothingWritten ? "game_install_newer" : "game_install_done"), label));
            foreach (var pack in report.Packs)
            {
                var kind = phrase(pack.Pack.Kind switch
                {
                    PackKind.Behaviour => "game_pack_behaviour",
                    PackKind.Resources => "game_pack_resources",
                    PackKind.WorldTemplate => "game_pack_template",
                    _ => "game_pack_world",
                });
                var note = pack.Status switch
                {
                    PackInstallStatus.Replaced => ", " + Format(phrase("game_pack_updated"), pack.ReplacedVersion),
                    PackInstallStatus.NewerKept => ", " + Format(phrase("game_pack_newer"), pack.KeptVersion, pack.Pack.Version),
                    PackInstallStatus.AlreadyInstalled => ", " + phrase("game_pack_already"),
                    _ => string.Empty,
                };
                lines.Add($"• {pack.Pack.Name}: {kind}{note}");
            }
        }

        // A behaviour pack is what the player switches on; its resource pack follows it. A world
        // or a template needs nothing switched on: it is in the game's list.
        var next = report.Packs.OrderBy(p => p.Pack.Kind).First();
        lines.Add(string.Empty);
        lines.Add(Format(phrase(next.Pack.Kind switch
        {
            PackKind.Behaviour => "game_install_next",
            PackKind.Resources => "game_install_next_resources",
            PackKind.WorldTemplate => "game_install_next_template",
            _ => "game_install_next_world",
        }), next.Pack.Name));
        if (outcome.MinecraftRunning)
        {
            lines.Add(phrase("minecraft_restart"));
        }

        return string.Join('\n', lines);
    }

    /// <summary>What a world step came to: the addon on in a world (with the experiments it needs), taken out, or why nothing was written.</summary>
    public static string For(InstallOutcome outcome, Func<string, string> phrase)
    {
        ArgumentNullException.ThrowIfNull(phrase);
        var lines = new List<string>();
        var running = false;
        switch (outcome)
        {
            case InstallOutcome.WorldActivated activated:
                var report = activated.Report;
                lines.Add(Format(phrase(report.AlreadyOn ? "world_already_on" : "world_on"), report.World.Name));
                lines.AddRange(report.Toggles.Select(t => Format(phrase("world_toggle"), t)));
                running = activated.MinecraftRunning;
                break;
            case InstallOutcome.AddonRemoved removed:
                if (removed.Report.NothingFound)
                {
                    lines.Add(Format(phrase("removed_nothing"), removed.Folder.Label));
                }
                else
                {
                    lines.Add(Format(phrase("removed_done"), removed.Folder.Label));
                    lines.AddRange(removed.Report.Packs.Select(p => Format(phrase("removed_pack"), p.Manifest.Name)));
                    lines.AddRange(removed.Report.Worlds.Select(w => Format(phrase("removed_world"), w.Name)));
                }

                lines.AddRange(removed.Report.Unreadable.Select(w => Format(phrase("removed_unreadable"), w.Name)));
                running = removed.MinecraftRunning;
                break;
            case InstallOutcome.WorldStepRefused refused:
                lines.Add(Format(phrase((refused.WorldOpen, refused.Removal) switch
                {
                    (true, false) => "world_open",
                    (true, true) => "remove_open",
                    (false, false) => "world_refused",
                    _ => "remove_failed",
                }), refused.Name, refused.Reason));
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(outcome), outcome, "Not a world step.");
        }

        if (running)
        {
            lines.Add(string.Empty);
            lines.Add(phrase("minecraft_restart"));
        }

        return string.Join('\n', lines);
    }

    /// <summary>The words of a world's choice: its name, and when it was last played.</summary>
    public static string WorldChoice(GameWorld world, Func<string, string> phrase)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(phrase);
        return world.Name + "\n" + Format(phrase("world_last_played"), world.LastPlayed.ToLocalTime().ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The words of each folder's choice: its label, and where two labels are the same, the
    /// folder's place too (the home written as "~"), so that no two choices read alike.
    /// </summary>
    public static IReadOnlyList<string> ChoiceLabels(IReadOnlyList<GameFolder> folders, string? home)
    {
        ArgumentNullException.ThrowIfNull(folders);
        return [.. folders.Select(f => folders.Count(o => o.Label == f.Label) > 1 ? $"{f.Label} ({Shortened(f.Path, home)})" : f.Label)];
    }

    private static string Shortened(string path, string? home) =>
        !string.IsNullOrEmpty(home) && path.StartsWith(home.TrimEnd('/', '\\') + Path.DirectorySeparatorChar, StringComparison.Ordinal)
            ? "~" + path[home.TrimEnd('/', '\\').Length..]
            : path;

    // A translation whose placeholders do not fit is shown as it stands rather than not at all.
    private static string Format(string text, params object?[] args)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, args);
        }
        catch (FormatException)
        {
            return text;
        }
    }
}
