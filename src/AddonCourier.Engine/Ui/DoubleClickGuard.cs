using AddonCourier.Engine.Core;

namespace AddonCourier.Engine.Ui;

/// <summary>
/// Keeps the later presses of a double click from reaching what the first click uncovered. When
/// the first press's target no longer takes touches (its click closed its popup, or started a flow
/// that took its screen away), a press of the same series that lands on something else goes nowhere.
/// A double click on one target, and quick clicks on buttons that stay, go through as before.
/// </summary>
internal sealed class DoubleClickGuard
{
    // Per pointer: the target of the press that began the current series.
    private readonly Dictionary<int, GameObject?> seriesTarget = [];

    /// <summary>Whether a press with <paramref name="clicks"/> (1 for a single press) may go to <paramref name="target"/>.</summary>
    public bool Admits(UiTree tree, int pointerId, int clicks, GameObject? target)
    {
        var first = seriesTarget.GetValueOrDefault(pointerId);
        if (clicks < 2 || first is null || first == target || TakesTouches(tree, first))
        {
            seriesTarget[pointerId] = target;
            return true;
        }

        return false;
    }

    private static bool TakesTouches(UiTree tree, GameObject target) =>
        !target.IsDestroyed && target.ActiveInHierarchy && tree.Find(target) is { BlocksTouches: true }
        && target.GetComponent<Button>() is not { IsInteractable: false };
}
