using Xunit.Abstractions;
using Xunit.Sdk;

[assembly: TestCaseOrderer("AddonCourier.Desktop.Tests.Support.SkippedWindowTests", "AddonCourier.Desktop.Tests")]

namespace AddonCourier.Desktop.Tests.Support;

/// <summary>
/// Keeps xunit's own order of the test cases, and notes those about to be skipped for want of a
/// display or of a program (<see cref="RequiredTools"/>) in <see cref="ReportFile"/>: one line,
/// which the project's build prints after the run (the test host's own output is not shown by
/// <c>dotnet test</c>).
/// </summary>
public sealed class SkippedWindowTests : ITestCaseOrderer
{
    private static readonly Lock gate = new();
    private static readonly SortedSet<string> missingTools = new(StringComparer.Ordinal);
    private static int noDisplay;
    private static int noTool;
    private readonly DefaultTestCaseOrderer order;

    public SkippedWindowTests(IMessageSink diagnosticMessageSink)
    {
        order = new DefaultTestCaseOrderer(diagnosticMessageSink);
    }

    /// <summary>Where the line goes: beside the test assembly.</summary>
    public static string ReportFile => Path.Combine(AppContext.BaseDirectory, "skipped-window-tests.txt");

    public IEnumerable<TTestCase> OrderTestCases<TTestCase>(IEnumerable<TTestCase> testCases)
        where TTestCase : ITestCase
    {
        var ordered = order.OrderTestCases(testCases).ToList();
        var display = ordered.Count(c => c.SkipReason == DisplayFactAttribute.NoDisplay);
        var tools = ordered.Where(c => c.SkipReason?.StartsWith(RequiredTools.SkipPrefix, StringComparison.Ordinal) == true).ToList();
        if (display + tools.Count > 0)
        {
            lock (gate)
            {
                noDisplay += display;
                noTool += tools.Count;
                missingTools.UnionWith(tools.SelectMany(c => RequiredTools.Named(c.SkipReason)));
                File.WriteAllText(ReportFile, Report());
            }
        }

        return ordered;
    }

    private static string Report()
    {
        var parts = new List<string>();
        if (noDisplay > 0)
        {
            parts.Add($"{Tests(noDisplay)} skipped: there is no display (DISPLAY is not set). Run them under a virtual one: xvfb-run -a dotnet test AddonCourier.slnx");
        }

        if (noTool > 0)
        {
            parts.Add($"{Tests(noTool)} skipped: they need {string.Join(", ", missingTools)}, which this machine lacks. Install them: apt-get install {RequiredTools.Packages(missingTools)} (.ci/run does)");
        }

        return string.Join(" ", parts);
    }

    private static string Tests(int count) => count == 1 ? "1 window test was" : $"{count} window tests were";
}
