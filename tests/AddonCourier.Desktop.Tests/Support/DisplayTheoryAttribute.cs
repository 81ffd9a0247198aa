namespace AddonCourier.Desktop.Tests.Support;

/// <summary>A table of cases that need a real display, skipped or failed as <see cref="DisplayFactAttribute"/> is.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!DisplayFactAttribute.HasDisplay && !DisplayFactAttribute.IsCi)
        {
            Skip = DisplayFactAttribute.NoDisplay;
        }
    }
}
