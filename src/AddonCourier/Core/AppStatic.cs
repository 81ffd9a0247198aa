namespace AddonCourier.Core;

/// <summary>
/// One piece of the app's process-wide state: declared as a static readonly field, it holds the
/// value and registers with <see cref="AppStatics"/> how to go back to its launch value.
/// </summary>
internal sealed class AppStatic<T>
{
    private readonly T launchValue;

    public AppStatic(T launchValue)
    {
        this.launchValue = launchValue;
        Value = launchValue;
        AppStatics.Register(() => Value = this.launchValue);
    }

    public T Value { get; set; }
}
