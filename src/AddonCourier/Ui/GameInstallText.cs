using System.Globalization;
using AddonCourier.Install;
using AddonCourier.Platform.Games;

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
                var kind = phrase(pack.Pack.Kind == PackKind.Behaviour ? "game_pack_behaviour" : "game_pack_resources");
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

        // A behaviour pack is what the player switches on; its resource pack follows it.
        var behaviour = report.Packs.FirstOrDefault(p => p.Pack.Kind == PackKind.Behaviour);
        lines.Add(string.Empty);
        lines.Add(behaviour is not null
            ? Format(phrase("game_install_next"), behaviour.Pack.Name)
            : Format(phrase("game_install_next_resources"), report.Packs[0].Pack.Name));
        return string.Join('\n', lines);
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
