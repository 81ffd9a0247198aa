using System.Reflection;
using Xunit.Sdk;

namespace AddonCourier.Desktop.Tests.Support;

/// <summary>One case of a table that needs programs the other cases do not; skipped alone when one is missing.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class InlineDataNeedingAttribute : DataAttribute
{
    private readonly object[] data;

    /// <param name="tools">The commands, space-separated.</param>
    /// <param name="data">The case's arguments.</param>
    public InlineDataNeedingAttribute(string tools, params object[] data)
    {
        ArgumentNullException.ThrowIfNull(tools);
        this.data = data;
        Skip = RequiredTools.SkipReason(tools.Split(' '));
    }

    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [data];
}
