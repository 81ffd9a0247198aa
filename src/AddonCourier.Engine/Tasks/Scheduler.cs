using AddonCourier.Engine.Core;

namespace AddonCourier.Engine.Tasks;

/// <summary>
/// Runs frame tasks and timed actions in the frame loop's task phase.
/// </summary>
public sealed class Scheduler
{
    // Timed waits compare sums of frame steps; a step of 1/60 s added sixty times must count as one second.
    private const double TimeTolerance = 1e-9;

    private readonly World world;
    private readonly List<FrameTask?> tasks = [];
    private readonly List<ScheduledAction> timers = [];
    private int liveTasks;

    internal Scheduler(World world)
    {
        this.world = world;
    }

    /// <summary>The number of tasks that are running.</summary>
    public int RunningTasks => liveTasks;

    internal FrameTask Start(Component owner, IEnumerator<Wait> routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var task = new FrameTask(owner, routine);
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            world.Log.Warning($"A task cannot start on the inactive object \"{owner.GameObject.Path}\".");
            task.IsRunning = false;
            return task;
        }

        (owner.Tasks ??= []).Add(task);
        tasks.Add(task);
        liveTasks++;
        Step(task);
        return task;
    }

    /// <summary>Runs <paramref name="action"/> once, in the task phase of the first frame at least <paramref name="delay"/> seconds from now.</summary>
    public ScheduledAction Schedule(double delay, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var timer = new ScheduledAction(world.Time + Math.Max(0, delay), action);
        timers.Add(timer);
        return timer;
    }

    internal void Stop(FrameTask task)
    {
        if (!task.IsRunning)
        {
            return;
        }

        task.IsRunning = false;
        liveTasks--;
        task.Owner.Tasks?.Remove(task);

        // A routine cannot be disposed from inside its own step; that one is disposed when the step returns.
        if (!task.IsStepping)
        {
            DisposeRoutine(task);
        }
    }

    internal void StopAll(Component owner)
    {
        var owned = owner.Tasks;
        if (owned is null)
        {
            return;
        }

        while (owned.Count > 0)
        {
            Stop(owned[^1]);
        }
    }

    internal void Run()
    {
        RunTimers();

        // Tasks started while this loop runs are appended and wait for a later frame.
        var count = tasks.Count;
        var write = 0;
        for (var i = 0; i < count; i++)
        {
            var task = tasks[i];
            if (task is { IsRunning: true } && IsDue(task))
            {
                Step(task);
            }

            if (task is { IsRunning: true })
            {
                tasks[write++] = task;
            }
        }

        // Keep what was appended during the loop, then drop the finished slots.
        for (var i = count; i < tasks.Count; i++)
        {
            if (tasks[i] is { IsRunning: true } appended)
            {
                tasks[write++] = appended;
            }
        }

        tasks.RemoveRange(write, tasks.Count - write);
    }

    private void RunTimers()
    {
        if (timers.Count == 0)
        {
            return;
        }

        var now = world.Time + TimeTolerance;
        List<ScheduledAction>? due = null;
        for (var i = 0; i < timers.Count; i++)
        {
            var timer = timers[i];
            if (!timer.IsPending || timer.DueTime <= now)
            {
                (due ??= []).Add(timer);
                timers.RemoveAt(i--);
            }
        }

        // Run after the sweep, so that an action may schedule another one.
        foreach (var timer in due ?? [])
        {
            if (timer.IsPending)
            {
                timer.IsPending = false;
                world.Guard(timer.Action, "scheduled action");
            }
        }
    }

    private bool IsDue(FrameTask task)
    {
        if (world.FrameCount < task.ResumeFrame)
        {
            return false;
        }

        var wait = task.Waiting;
        switch (wait.Kind)
        {
            case WaitKind.NextFrame:
                return true;
            case WaitKind.Seconds:
                return world.Time - task.WaitStart + TimeTolerance >= wait.Duration;
            case WaitKind.Task:
                return wait.Task is not { IsRunning: true };
            case WaitKind.Until:
            case WaitKind.While:
                try
                {
                    return wait.Condition!() == (wait.Kind == WaitKind.Until);
                }
                catch (Exception ex)
                {
                    world.Log.Error($"A frame task's wait condition failed on \"{task.Owner.GameObject.Path}\": {ex}");
                    Stop(task);
                    return false;
                }

            default:
                return true;
        }
    }

    private void Step(FrameTask task)
    {
        bool more;
        task.IsStepping = true;
        try
        {
            more = task.Routine.MoveNext();
        }
        catch (Exception ex)
        {
            world.Log.Error($"A frame task failed on \"{task.Owner.GameObject.Path}\": {ex}");
            more = false;
        }
        finally
        {
            task.IsStepping = false;
        }

        if (!task.IsRunning)
        {
            // Stopped during its own step.
            DisposeRoutine(task);
            return;
        }

        if (!more)
        {
            Stop(task);
            return;
        }

        task.Waiting = task.Routine.Current;
        task.WaitStart = world.Time;
        task.ResumeFrame = world.FrameCount + 1;
    }

    // Runs the routine's finally blocks and using statements; a failure there is logged, as a failing step is.
    private void DisposeRoutine(FrameTask task)
    {
        try
        {
            task.Routine.Dispose();
        }
        catch (Exception ex)
        {
            world.Log.Error($"A frame task failed while it ended on \"{task.Owner.GameObject.Path}\": {ex}");
        }
    }

    /// <summary>
    /// The earliest time at which a frame is needed for tasks and timers: now when any task waits on
    /// a frame or a condition, the nearest due time otherwise, or null when nothing waits.
    /// </summary>
    internal double? NextDueTime()
    {
        double? next = null;
        foreach (var task in tasks)
        {
            if (task is not { IsRunning: true })
            {
                continue;
            }

            var due = task.DueTime;
            if (due is null)
            {
                return world.Time;
            }

            next = next is null ? due : Math.Min(next.Value, due.Value);
        }

        foreach (var timer in timers)
        {
            if (timer.IsPending)
            {
                next = next is null ? timer.DueTime : Math.Min(next.Value, timer.DueTime);
            }
        }

        return next;
    }
}
