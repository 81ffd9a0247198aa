namespace AddonCourier.Engine.Tasks;

/// <summary>A handle to an action that the world runs once at a set time.</summary>
public sealed class ScheduledAction
{
    internal ScheduledAction(double dueTime, Action action)
    {
        DueTime = dueTime;
        Action = action;
    }

    public double DueTime { get; }

    internal Action Action { get; }

    public bool IsPending { get; internal set; } = true;

    /// <summary>Cancels the action if it has not run yet.</summary>
    public void Cancel() => IsPending = false;
}
