namespace AddonCourier.Engine.Tasks;

/// <summary>
/// What a frame task waits for before its next step. <c>default</c> is one frame.
/// A task always resumes in a later frame than the one in which it yielded.
/// </summary>
public readonly struct Wait
{
    private Wait(WaitKind kind, double seconds = 0, Func<bool>? condition = null, FrameTask? task = null)
    {
        Kind = kind;
        Duration = seconds;
        Condition = condition;
        Task = task;
    }

    internal WaitKind Kind { get; }

    internal double Duration { get; }

    internal Func<bool>? Condition { get; }

    internal FrameTask? Task { get; }

    /// <summary>Resume on the next frame.</summary>
    public static Wait NextFrame => default;

    /// <summary>Resume on the first frame at which the world's time has moved on by at least <paramref name="seconds"/>.</summary>
    public static Wait Seconds(double seconds) => new(WaitKind.Seconds, seconds);

    /// <summary>Resume on the first later frame at which <paramref name="condition"/> holds.</summary>
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, condition: condition);

    /// <summary>Resume on the first later frame at which <paramref name="condition"/> no longer holds.</summary>
    public static Wait While(Func<bool> condition) => new(WaitKind.While, condition: condition);

    /// <summary>Resume once another frame task has ended.</summary>
    public static Wait For(FrameTask task) => new(WaitKind.Task, task: task);
}
