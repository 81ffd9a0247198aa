/*
 * Writes the option list for the terminal and the roff source of the manual page. Both loop over
 * the same option table, so a new option reaches both without a change here, while the prose,
 * environment, file and exit status entries are literals to keep in step by hand. The help goes to
 * the writer line by line; the page is gathered in a buffer and written at the end. For the page,
 * Item lays out one entry, Sentence finishes its text and Roff escapes it, in that order.
 */
using System.Text;
using AddonCourier.Core;
using AddonCourier.Desktop.Devices;
using AddonCourier.Engine.IO;
using AddonCourier.Engine.Logging;
using AddonCourier.Install;

namespace AddonCourier;

/// <summary>What <c>--help</c> prints and the manual page <c>addoncourier.1</c>, both written from <see cref="ProgramOptions.Table"/>.</summary>
public static class CommandLineHelp
{
    /// <summary>The line after a mistake on the command line.</summary>
    public const string Hint = "Run AddonCourier --help to list the options.";

    /// <summary>
    /// Follows the program's name in both texts, hence the small first letter and no full stop. The
    /// page appends it without Roff, so it must hold no backslash or hyphen.
    /// </summary>
    private const string Summary = "carries one Minecraft addon and installs it";

    /// <summary>One line per option, then where the log file is.</summary>
    public static void WriteHelp(TextWriter output, string logFolder)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(logFolder);
        output.WriteLine("Usage: AddonCourier [OPTION]...");
        output.WriteLine($"AddonCourier {Summary}; with no option it opens its window.");
        output.WriteLine();
        output.WriteLine("Options:");
        // The longest usage plus two spaces sets the column of the summaries: with a longest usage
        // of 20 characters, each is padded to 22. Max throws on an empty table, so at least one
        // option is needed.
        var width = ProgramOptions.Table.Max(o => o.Usage.Length) + 2;
        foreach (var option in ProgramOptions.Table)
        {
            output.WriteLine($"  {option.Usage.PadRight(width)}{option.Summary}");
        }

        output.WriteLine();
        // KeptRuns counts the current run too, hence the minus one: 5 kept runs leave 4 earlier
        // ones.
        output.WriteLine($"Log file: {Path.Combine(logFolder, FileLogSink.FileName)} (with the {FileLogSink.KeptRuns - 1} runs before it beside it)");
        output.WriteLine("Manual: man addoncourier (in the .deb package)");
    }

    /// <summary>The manual page, in the roff of man(7).</summary>
    public static void WriteManPage(TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        // Nothing reaches the writer until the page is complete, so an exception on the way leaves
        // no half page.
        var page = new StringBuilder();
        // The empty quoted argument holds the date's place; without it the version would be taken
        // for the date.
        page.Append(".TH ADDONCOURIER 1 \"\" \"").Append(Roff(AppVersion.Line)).AppendLine("\" \"User Commands\"");
        page.AppendLine(".SH NAME");
        page.Append("addoncourier \\- ").AppendLine(Summary);
        page.AppendLine(".SH SYNOPSIS");
        page.AppendLine(".B addoncourier");
        page.AppendLine("[\\fIOPTION\\fR]...");
        page.AppendLine(".SH DESCRIPTION");
        page.AppendLine(Roff("AddonCourier looks and behaves like a phone app: a portrait window with a loading screen, a privacy policy, a main menu with two install buttons, popups for the addon's description, the manual, the disclaimer and the language (English or Russian), and demo advertising around the install. Install hands the addon to the application the system has for .mcaddon files, or, where there is none, installs it into the game's own com.mojang folder; the manual install saves it into the Downloads folder."));
        page.AppendLine(".PP");
        page.AppendLine(Roff("The console shows warnings and errors only; every line goes to the log file (see FILES)."));
        page.AppendLine(".SH OPTIONS");
        foreach (var option in ProgramOptions.Table)
        {
            page.AppendLine(".TP");
            // The font escapes stay outside Roff, which would turn their backslashes into printed
            // ones. A name --help becomes \fB\-\-help\fR.
            page.Append("\\fB").Append(Roff(option.Name)).Append("\\fR");
            if (option.Value is { } value)
            {
                page.Append(" \\fI").Append(Roff(value)).Append("\\fR");
            }

            page.AppendLine();
            // Sentence must see the plain text, because Roff may put an escape in front of the
            // first character.
            page.AppendLine(Roff(Sentence(option.Details ?? option.Summary)));
        }

        page.AppendLine(".SH ENVIRONMENT");
        Item(page, AppFolders.ContentVariable, "the package content folder (assets/ beside the executable otherwise)");
        Item(page, AppFolders.DataVariable, "the data folder ($XDG_DATA_HOME/PACKAGEID or ~/.local/share/PACKAGEID otherwise)");
        Item(page, AppFolders.ConfigVariable, "the config folder ($XDG_CONFIG_HOME/PACKAGEID or ~/.config/PACKAGEID otherwise)");
        Item(page, AppFolders.DownloadsVariable, "the folder of manual installs ($XDG_DOWNLOAD_DIR, the one of user-dirs.dirs, or ~/Downloads otherwise)");
        Item(page, AppFolders.LogVariable, "the folder of the log files ($XDG_STATE_HOME/addoncourier or ~/.local/state/addoncourier otherwise)");
        Item(page, StopMessageBox.SuppressVariable, "set to 1, a message that stops the program goes to standard error only, not into a message box as well");
        Item(page, "LC_ALL, LC_MESSAGES, LANG", "the language of the interface at the first start (ru_RU.UTF-8 gives Russian)");
        page.AppendLine(".PP");
        page.AppendLine(Roff("A folder's option wins over its variable. PACKAGEID is packageId of assets/app.json."));
        page.AppendLine(".SH FILES");
        // The byte limit is shown in MiB: 5242880 would read as 5.
        Item(page, $"~/.local/state/addoncourier/{FileLogSink.FileName}", $"every log line of this run, up to {FileLogSink.MaxBytes / 1024 / 1024} MiB; the {FileLogSink.KeptRuns - 1} runs before it are kept as {FileLogSink.NameOf(1)} (the last) to {FileLogSink.NameOf(FileLogSink.KeptRuns - 1)}");
        Item(page, "~/.config/PACKAGEID/settings.json", "the cached ad keys, the last downloaded addon, the chosen language and the window's size and position");
        Item(page, "assets/app.json", "every configured value, beside the executable (/opt/addoncourier/assets/app.json in the .deb)");
        page.AppendLine(".SH EXIT STATUS");
        // The codes are literals, so a changed exit code must be changed here as well.
        Item(page, "0", "the window was closed, or the option's work is done");
        Item(page, "1", "no window could be opened (no display)");
        Item(page, "2", "a mistake on the command line, or a damaged package or app.json");
        Item(page, "3, 4, 5", $"{GameFolderCommands.InstallOption}: not a game folder, the addon refused, the folder not writable");
        Item(page, "130, 143", $"{GameFolderCommands.InstallOption} stopped by SIGINT or SIGTERM; the game folder is left as it was");
        page.AppendLine(".SH SEE ALSO");
        page.AppendLine(Roff("The README of the program's sources."));
        output.Write(page.ToString());
    }

    private static void Item(StringBuilder page, string term, string text)
    {
        // The macro takes the next line as the tag and what follows as the indented body, so these
        // three lines must keep their order.
        page.AppendLine(".TP");
        page.Append("\\fB").Append(Roff(term)).AppendLine("\\fR");
        page.AppendLine(Roff(Sentence(text)));
    }

    /// <summary>
    /// Capitalises a small first letter and adds a full stop unless there is one: "the data folder"
    /// gives "The data folder." A text starting with $ or a digit keeps its start, and an empty one
    /// becomes a lone full stop.
    /// </summary>
    private static string Sentence(string text) => text.Length > 0 && char.IsLower(text[0])
        ? char.ToUpperInvariant(text[0]) + text[1..] + (text.EndsWith('.') ? string.Empty : ".")
        : text.EndsWith('.') ? text : text + ".";

    // Backslashes and hyphens are roff's own; a line may not start with a control character.
    private static string Roff(string text)
    {
        // Backslashes go first; the other way round, the backslash added before a hyphen would
        // itself be escaped. So a\b-c gives a\eb\-c.
        var escaped = text.Replace("\\", "\\e", StringComparison.Ordinal).Replace("-", "\\-", StringComparison.Ordinal);
        // The zero-width \& makes .mcaddon print as text instead of being read as a request. Only
        // the start of the text is checked, so callers must pass a single line.
        return escaped.StartsWith('.') || escaped.StartsWith('\'') ? "\\&" + escaped : escaped;
    }
}
