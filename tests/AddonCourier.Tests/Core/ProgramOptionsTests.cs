/*
 * Holds the option table, the parser, the help text, the manual page and the README to one
 * another. ProgramOptions.Table is the reference: the tests walk it and look for each entry in the
 * other places, so a new option fails here until all of them know it. Wrong input is checked at
 * two stages, first by Check, which looks at names and at whether a value is present, and then by
 * Parse, which throws a CommandLineException for values it cannot use.
 */
using System.Text.RegularExpressions;
using AddonCourier.Engine.IO;
using AddonCourier.TestSupport;

namespace AddonCourier.Tests.Core;

public sealed partial class ProgramOptionsTests : IDisposable
{
    private static readonly string assets = Path.Combine(AppContext.BaseDirectory, "assets");
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// Only the names are passed as test data; each test case finds its option again through
    /// ProgramOptions.Find.
    /// </summary>
    public static TheoryData<string> Options => [.. ProgramOptions.Table.Select(o => o.Name)];

    // A value of the kind each option takes; an option the table has and no reader takes would be refused.
    private string[] WithValue(ProgramOption option) => option.Value switch
    {
        null => [option.Name],
        "NAME=VALUE" => [option.Name, "popupDelay=1.5"],
        "WxH" => [option.Name, "300x500"],
        "X,Y,W,H" => [option.Name, "0,10,300,480"],
        "N" => [option.Name, "5"],
        "FILE" => [option.Name, Path.Combine(assets, AppSetup.ConfigFileName)],
        _ when option.Name == AppFolders.ContentOption => [option.Name, assets],
        _ => [option.Name, temp.Sub(option.Name.Trim('-'))],
    };

    [Theory]
    [MemberData(nameof(Options))]
    public void EveryOptionOfTheTableIsReadByTheParser(string name)
    {
        var args = WithValue(ProgramOptions.Find(name)!);
        Assert.Empty(ProgramOptions.Check(args));
        // The content folder is added so that the configuration can be found, except when the
        // content option is itself under test and already in the arguments.
        var options = ProgramOptions.Parse([.. args, .. name == AppFolders.ContentOption ? Array.Empty<string>() : [AppFolders.ContentOption, assets]]);
        Assert.NotNull(options.Config);
    }

    [Theory]
    [InlineData("--bogus", "Unknown option \"--bogus\".")]
    [InlineData("stray", "Unknown option \"stray\".")]
    [InlineData("--screen", "The option --screen needs a value: --screen WxH.")]
    [InlineData("--data-dir=", "The option --data-dir needs a value: --data-dir DIR.")]
    [InlineData("--hidden=yes", "The option --hidden takes no value.")]
    public void AnythingOutsideTheTableIsAMistakeOfTheCommandLine(string arg, string mistake) =>
        Assert.Equal([mistake], ProgramOptions.Check([arg]));

    [Theory]
    [InlineData("--set|popupDelay=soon", "--set popupDelay=soon: a number is expected.")]
    [InlineData("--set|mod.modFileName=../x", "The configuration value \"mod.modFileName\" must be a plain file name, not \"../x\".")]
    [InlineData("--frames|0", "--frames wants a positive whole number, not \"0\"")]
    public void AWrongValueIsAMistakeOfTheCommandLineToo(string args, string mistake)
    {
        // The bar separates arguments inside one attribute string: "--frames|0" becomes the two
        // arguments --frames and 0.
        var thrown = Assert.Throws<CommandLineException>(() => ProgramOptions.Parse([.. args.Split('|'), AppFolders.ContentOption, assets]));
        Assert.Equal([mistake], thrown.Mistakes);
    }

    [Fact]
    public void HelpHasOneLinePerOptionAndTheLogFile()
    {
        using var output = new StringWriter();
        CommandLineHelp.WriteHelp(output, "/state/addoncourier");
        var lines = output.ToString().Split('\n');
        foreach (var option in ProgramOptions.Table)
        {
            // The space after the usage keeps an option from matching the line of another whose
            // usage merely begins the same way. Assert.Single also fails on a second matching
            // line.
            var line = Assert.Single(lines, l => l.StartsWith("  " + option.Usage + " ", StringComparison.Ordinal));
            Assert.EndsWith(option.Summary, line.TrimEnd('\r'), StringComparison.Ordinal);
        }

        Assert.Contains(lines, l => l.StartsWith("Log file: /state/addoncourier/addoncourier.log", StringComparison.Ordinal));
    }

    [Fact]
    public void TheManualPageHasEveryOptionAsAnItem()
    {
        using var output = new StringWriter();
        CommandLineHelp.WriteManPage(output);
        var page = output.ToString();
        Assert.StartsWith(".TH ADDONCOURIER 1 ", page, StringComparison.Ordinal);
        foreach (var option in ProgramOptions.Table)
        {
            // In roff source a hyphen is written with a backslash, so --data-dir is looked for as
            // \fB\-\-data\-dir\fR, followed by the start of an italic value because it takes one.
            var item = "\\fB" + option.Name.Replace("-", "\\-", StringComparison.Ordinal) + "\\fR" + (option.Value is null ? string.Empty : " \\fI");
            Assert.Contains(".TP\n" + item, page.ReplaceLineEndings("\n"), StringComparison.Ordinal);
        }
    }

    // The README's table of options is written by hand; it must name exactly the options the program takes, each in the form --help shows.
    [Fact]
    public void TheReadmeTableNamesEveryOptionOfTheProgramAndNoOther()
    {
        var readme = File.ReadAllText(Path.Combine(RepoFolder.Root, "README.md")).ReplaceLineEndings("\n");
        var start = readme.IndexOf("\n## Command-line options\n", StringComparison.Ordinal);
        Assert.True(start >= 0, "README.md has no section \"Command-line options\"");
        // The search starts one character later, or it would find the section's own heading again.
        // With no later heading the result is -1, and the section runs to the end of the text.
        var end = readme.IndexOf("\n## ", start + 1, StringComparison.Ordinal);
        var firstColumns = readme[start..(end < 0 ? readme.Length : end)].Split('\n')
            .Where(l => l.StartsWith("| `", StringComparison.Ordinal))
            .Select(l => l.Split('|')[1])
            .ToList();
        // The rows start with a bar, so the first column is the second piece of the split. One
        // cell may hold several code spans, and each counts as a usage.
        var usages = firstColumns.SelectMany(c => Code().Matches(c).Select(m => m.Groups[1].Value)).ToHashSet(StringComparer.Ordinal);

        // Cuts a usage at its first space or equals sign, so "--screen WxH" gives --screen. Both
        // lists are then sorted, which leaves the order of the README's rows free.
        var named = usages.Select(u => u.Split(' ', '=')[0]).ToHashSet(StringComparer.Ordinal);
        Assert.Equal(ProgramOptions.Table.Select(o => o.Name).Order(StringComparer.Ordinal), named.Order(StringComparer.Ordinal));
        Assert.All(ProgramOptions.Table, o => Assert.Contains(o.Usage, usages));
    }

    [GeneratedRegex("`([^`]+)`")]
    private static partial Regex Code();
}
