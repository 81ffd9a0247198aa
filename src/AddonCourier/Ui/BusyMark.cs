using AddonCourier.Engine.Core;
using AddonCourier.Engine.Rendering;
using AddonCourier.Engine.Tasks;
using AddonCourier.Engine.Ui;

namespace AddonCourier.Ui;

/// <summary>A small mark that shows that something runs: a row of dots, one lit at a time, stepping while it is active.</summary>
public sealed class BusyMark : Component
{
    /// <summary>Configured: the dots, in order.</summary>
    internal Image[] dots = [];

    /// <summary>Configured: the colours of the lit dot and of the others.</summary>
    internal Color lit = Color.White;

    internal Color unlit = Color.White;

    /// <summary>Configured: seconds between two steps.</summary>
    internal float step = 0.2f;

    private int current;

    /// <summary>The lit dot (for checks).</summary>
    internal int Current => current;

    // The task ends by itself when the mark's object is deactivated.
    protected override void OnEnable()
    {
        current = 0;
        Paint();
        StartTask(Cycle());
    }

    private IEnumerator<Wait> Cycle()
    {
        while (true)
        {
            yield return Wait.Seconds(step);
            current = (current + 1) % Math.Max(1, dots.Length);
            Paint();
        }
    }

    private void Paint()
    {
        for (var i = 0; i < dots.Length; i++)
        {
            dots[i].Color = i == current ? lit : unlit;
        }
    }
}
