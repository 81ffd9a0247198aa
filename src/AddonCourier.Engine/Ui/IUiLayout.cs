namespace AddonCourier.Engine.Ui;

/// <summary>
/// A component that lays out what lies below it (a vertical layout places its children, a scroll view
/// keeps its offset in range). The <see cref="UiLayoutQueue"/> runs it when it is out of date.
/// </summary>
public interface IUiLayout
{
    /// <summary>Lays out now; the queue calls it only while the component is active and enabled.</summary>
    void LayOut();
}
