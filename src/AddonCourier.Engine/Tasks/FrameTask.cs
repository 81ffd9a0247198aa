using AddonCourier.Engine.Core;

namespace AddonCourier.Engine.Tasks;

/// <summary>
/// A running routine owned by a component; also the handle that stops it.
/// </summary>
public sealed class FrameTask
{
    internal FrameTask(Component owner, IEnumerator<Wait> routine)
    {
        Owner = owner;
        Routine = routine;
    }

    public Component Owner { get; }

    internal IEnumerator<Wait> Routine { get; }

    internal Wait Waiting { get; set; }

    internal double WaitStart { get; set; }

    internal long ResumeFrame { get; set; }

    /// <summary>True while the routine runs one of its steps.</summary>
    internal bool IsStepping { get; set; }

    /// <summary>False once the routine has run to its end, failed, or been stopped.</summary>
    public bool IsRunning { get; internal set; } = true;

    /// <summary>
    /// Stops the task; it never takes another step, and its routine is disposed (its <c>finally</c>
    /// blocks run), at once or, when it stops itself, as soon as its step returns. Stopping a
    /// finished task does nothing.
    /// </summary>
    public void Stop() => Owner.World.Scheduler.Stop(this);

    /// <summary>The time at which a timed wait is due, or null when the task waits on a frame or a condition.</summary>
    internal double? DueTime => Waiting.Kind == WaitKind.Seconds ? WaitStart + Waiting.Duration : null;
}
