/*
 * Checks how LocalizedLabel picks its text, fills it from Args and decides when to refresh. The
 * constructor registers a localization manager over a small in-memory phrase table with English
 * chosen, and Make then builds a label whose fields are set before it becomes active.
 * CountingLabel counts translation updates, so the tests can tell a skipped refresh from one that
 * left the text the same.
 */
using AddonCourier.Engine.Core;
using AddonCourier.Engine.Hosting;
using AddonCourier.Engine.Localization;
using AddonCourier.Engine.Ui;
using AddonCourier.Text;

namespace AddonCourier.Tests.Text;

public sealed class LocalizedLabelTests
{
    /// <summary>
    /// The width phrase is quoted because its format item contains a comma, which would otherwise
    /// end the column. The last row has a key but no English text.
    /// </summary>
    private const string Phrases = """
        key,English
        files,{0} files
        three,{0}{1}{2}
        braces,{{0}} is {0}
        width,"{0,3}|"
        beyond,{1} files
        untranslated,
        """;

    private readonly HeadlessHost host = new();

    public LocalizedLabelTests()
    {
        var manager = new LocalizationManager(PhraseTable.Parse(Phrases), new InMemoryLanguageMemory(Languages.English), host.World.Log, () => Languages.English);
        host.World.SetService(manager);
        manager.ChooseStartLanguage();
    }

    /// <summary>
    /// Formatting happens only with at least one argument: null and an empty array leave "{0}
    /// files" as it is. Surplus arguments are ignored, and a phrase asking for {1} when only {0} is
    /// given is shown unformatted instead of failing.
    /// </summary>
    [Theory]
    [InlineData("missing", "Install", null, null, "Install")]
    [InlineData("untranslated", "Install", null, null, "Install")]
    [InlineData("", "Install", null, null, "Install")]
    [InlineData("missing", "Label text", "Fallback", null, "Fallback")]
    [InlineData("files", "x", null, null, "{0} files")]
    [InlineData("files", "x", null, new string[0], "{0} files")]
    [InlineData("files", "x", null, new[] { "3" }, "3 files")]
    [InlineData("files", "x", null, new[] { "3", "x" }, "3 files")]
    [InlineData("missing", "{0} left", null, new[] { "2" }, "2 left")]
    [InlineData("braces", "x", null, new[] { "a" }, "{0} is a")]
    [InlineData("width", "x", null, new[] { "a" }, "  a|")]
    [InlineData("beyond", "x", null, new[] { "3" }, "{1} files")]
    public void TheLabelShowsTheTranslationOrTheFallbackFilledFromArgs(string phrase, string configured, string? fallback, string[]? args, string expected)
    {
        var (label, _) = Make(phrase, configured, fallback, args);
        Assert.Equal(expected, label.Text);
    }

    [Fact]
    public void SetArgGrowsArgsAndRefreshesOnlyOnAChange()
    {
        var (label, localized) = Make("three", "x", null, null);
        var refreshes = localized.Refreshes;

        // Args starts as null and grows to three entries to hold index 2; the null entries format
        // as nothing, so "{0}{1}{2}" gives "5".
        localized.SetArg("5", 2);
        Assert.Equal(new string?[] { null, null, "5" }, localized.Args!.AsEnumerable());
        Assert.Equal("5", label.Text);
        Assert.Equal(refreshes + 1, localized.Refreshes);

        localized.SetArg("5", 2);
        Assert.Equal(refreshes + 1, localized.Refreshes);

        // Storing string.Empty over null counts as a change, so a refresh follows although the
        // visible text stays "5".
        localized.SetArg(string.Empty, 0);
        Assert.Equal(refreshes + 2, localized.Refreshes);
        Assert.Equal(3, localized.Args!.Length);

        localized.SetArg("7", 0);
        Assert.Equal("75", label.Text);
    }

    [Fact]
    public void SetArgWithANegativeIndexChangesNothing()
    {
        var (_, localized) = Make("three", "x", null, null);
        var refreshes = localized.Refreshes;

        localized.SetArg("1", -1);

        Assert.Null(localized.Args);
        Assert.Equal(refreshes, localized.Refreshes);
    }

    /// <summary>
    /// With no fallback configured, the label's own text is captured when the component starts.
    /// Later edits of the label do not alter it, so a refresh brings "Install" back.
    /// </summary>
    [Fact]
    public void TheFallbackIsTakenOnceAtCreation()
    {
        var (label, localized) = Make("missing", "Install", null, null);
        label.Text = "Changed by code";

        localized.RefreshNow();

        Assert.Equal("Install", label.Text);
        Assert.Equal("Install", localized.FallbackText);
    }

    private (Label Label, CountingLabel Localized) Make(string phrase, string configured, string? fallback, string[]? args)
    {
        var node = host.World.CreateObject("Text");
        // The object stays inactive until its fields are set, so the component first runs with the
        // phrase, fallback and arguments in place.
        node.SetActive(false);
        var label = node.AddComponent<Label>();
        label.Text = configured;
        var localized = node.AddComponent<CountingLabel>();
        localized.PhraseName = phrase;
        localized.FallbackText = fallback;
        localized.Args = args;
        node.SetActive(true);
        return (label, localized);
    }

    private sealed class CountingLabel : LocalizedLabel
    {
        public int Refreshes { get; private set; }

        public override void UpdateTranslation(Translation? translation)
        {
            Refreshes++;
            base.UpdateTranslation(translation);
        }
    }
}
