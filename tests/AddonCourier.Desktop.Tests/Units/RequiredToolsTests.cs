/*
 * Checks by reflection that the end-to-end tests declare their programs, and that a skip reason
 * can be read back into the names of the missing ones.
 */
using System.Reflection;
using AddonCourier.Desktop.Tests.EndToEnd;
using AddonCourier.Desktop.Tests.Support;

namespace AddonCourier.Desktop.Tests.Units;

public sealed class RequiredToolsTests
{
    // An end-to-end test that did not say what it needs would fail, not be skipped, on a machine without it.
    [Fact]
    public void EveryEndToEndTestNamesTheProgramsItNeeds()
    {
        // The namespace must match exactly, so types in a nested one are left out. Methods with
        // neither attribute give null and drop out, while an empty list stays in for the check
        // below to fail.
        var tests = typeof(AppSession).Assembly.GetTypes()
            .Where(t => t.Namespace == typeof(AppSession).Namespace)
            .SelectMany(t => t.GetMethods())
            .Select(m => (Method: m, Tools: m.GetCustomAttribute<DisplayFactAttribute>()?.Tools ?? m.GetCustomAttribute<DisplayTheoryAttribute>()?.Tools))
            .Where(m => m.Tools is not null)
            .ToList();

        // Assert.All passes on an empty list, so a query that finds nothing has to fail here.
        Assert.NotEmpty(tests);
        Assert.All(tests, t => Assert.True(t.Tools!.Count > 0, $"{t.Method.DeclaringType!.Name}.{t.Method.Name} names no program it needs"));
    }

    [Fact]
    public void ASkipNamesTheMissingProgramsAndTheirPackages()
    {
        var reason = RequiredTools.SkipReason(["no-such-tool-here", "sh"]);
        Assert.Equal($"{RequiredTools.SkipPrefix}no-such-tool-here (install no-such-tool-here; .ci/run does)", reason);
        Assert.Equal(["no-such-tool-here"], RequiredTools.Named(reason!));
        Assert.Null(RequiredTools.SkipReason(["sh"]));
    }
}
