namespace AddonCourier.Desktop.Tests.Support;

/// <summary>A table of cases that need a real display (and the programs given), skipped or failed as <see cref="DisplayFactAttribute"/> is.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute(params string[] tools)
    {
        Tools = tools;
        Skip = DisplayFactAttribute.SkipReason(tools);
    }

    /// <summary>The programs every case needs besides the display.</summary>
    public IReadOnlyList<string> Tools { get; }
}
