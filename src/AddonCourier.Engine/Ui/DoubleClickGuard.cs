using AddonCourier.Engine.Core;

namespace AddonCourier.Engine.Ui;

/// <summary>
/// Keeps the later presses of a double click from reaching what the first click uncovered: when a
/// click's own handlers took its target away (closed its popup, or started a flow that took its
/// screen) and left another target at that spot, a press of the same series on that other target
/// goes nowhere. A double click on one target, quick clicks on buttons that stay, and a press on
/// something that came up later by itself (a result arriving) go through as before.
/// </summary>
internal sealed class DoubleClickGuard
{
    // Per pointer: what the last click of the current series left under the pointer in its target's place.
    private readonly Dictionary<int, GameObject> uncovered = [];

    /// <summary>Whether a press with <paramref name="clicks"/> (1 for a single press) may go to <paramref name="target"/>.</summary>
    public bool Admits(int pointerId, int clicks, GameObject? target)
    {
        if (clicks < 2)
        {
            uncovered.Remove(pointerId);
            return true;
        }

        return target is null || !uncovered.TryGetValue(pointerId, out var left) || left != target;
    }

    /// <summary>Notes a click on <paramref name="clicked"/>, after its handlers ran; <paramref name="nowUnder"/> is what a press there reaches now.</summary>
    public void Clicked(int pointerId, GameObject clicked, GameObject? nowUnder)
    {
        if (nowUnder is not null && nowUnder != clicked)
        {
            uncovered[pointerId] = nowUnder;
        }
    }
}
