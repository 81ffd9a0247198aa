using Xunit.Abstractions;
using Xunit.Sdk;

[assembly: TestCaseOrderer("AddonCourier.Desktop.Tests.Support.SkippedWindowTests", "AddonCourier.Desktop.Tests")]

namespace AddonCourier.Desktop.Tests.Support;

/// <summary>
/// Keeps xunit's own order of the test cases, and counts those about to be skipped for want of a
/// display into <see cref="CountFile"/>, which the project's build prints as one line after the run
/// (the test host's own output is not shown by <c>dotnet test</c>).
/// </summary>
public sealed class SkippedWindowTests : ITestCaseOrderer
{
    private static readonly Lock gate = new();
    private static int skipped;
    private readonly DefaultTestCaseOrderer order;

    public SkippedWindowTests(IMessageSink diagnosticMessageSink)
    {
        order = new DefaultTestCaseOrderer(diagnosticMessageSink);
    }

    /// <summary>Where the count goes: beside the test assembly.</summary>
    public static string CountFile => Path.Combine(AppContext.BaseDirectory, "skipped-window-tests.txt");

    public IEnumerable<TTestCase> OrderTestCases<TTestCase>(IEnumerable<TTestCase> testCases)
        where TTestCase : ITestCase
    {
        var ordered = order.OrderTestCases(testCases).ToList();
        var count = ordered.Count(c => c.SkipReason == DisplayFactAttribute.NoDisplay);
        if (count > 0)
        {
            lock (gate)
            {
                skipped += count;
                File.WriteAllText(CountFile, skipped.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
        }

        return ordered;
    }
}
