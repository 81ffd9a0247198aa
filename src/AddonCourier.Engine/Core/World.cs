using AddonCourier.Engine.Logging;
using AddonCourier.Engine.Scenes;
using AddonCourier.Engine.Tasks;
using AddonCourier.Engine.Timing;

namespace AddonCourier.Engine.Core;

/// <summary>
/// The engine instance: objects and components, the frame loop, frame tasks, screen sets and the
/// services a host provides. Everything here runs on the thread that runs the frames, except
/// <see cref="MainThread"/>, which any thread may post to.
/// </summary>
public sealed class World
{
    [ThreadStatic]
    private static World? current;

    private const int MaxChangedObjects = 1024;

    private readonly List<Component> startQueue = [];
    private readonly List<Component?> updating = [];
    private readonly List<object> destroyQueue = [];
    private readonly Dictionary<FramePhase, List<IFrameSystem>> systems = [];
    private readonly Dictionary<Type, object> services = [];
    private int updatingHoles;
    private double lastClock;
    private bool hasRunFrame;

    /// <summary>Makes a world that takes its time from <paramref name="clock"/> and becomes the current one of this thread.</summary>
    public World(IClock clock, Logger? log = null)
    {
        Clock = clock;
        Log = log ?? new Logger(new ConsoleLogSink());
        MainThread = new MainThreadQueue();
        Scheduler = new Scheduler(this);
        Sets = new ScreenSetManager(this);
        lastClock = clock.Now;
        current = this;
    }

    /// <summary>The world whose frames this thread runs (the last one made or run on it).</summary>
    public static World Current => current ?? throw new InvalidOperationException("No world runs on this thread.");

    /// <summary>
    /// Makes this the world of the calling thread, for a host that builds the screens on one thread
    /// (while its window opens) and then runs the frames on another, handing over in between.
    /// </summary>
    public void MakeCurrent() => current = this;

    /// <summary>Where the frames take their time from.</summary>
    public IClock Clock { get; }

    /// <summary>Where the engine and the app write their lines.</summary>
    public Logger Log { get; }

    /// <summary>Actions from other threads, run at the start of the next frame.</summary>
    public MainThreadQueue MainThread { get; }

    /// <summary>The frame tasks of the world's components.</summary>
    public Scheduler Scheduler { get; }

    /// <summary>The screen sets: registered, loaded and searched.</summary>
    public ScreenSetManager Sets { get; }

    /// <summary>Requested by the host when the program is ending, for work that must clean up first.</summary>
    public ShutdownSignal Shutdown { get; } = new();

    /// <summary>Seconds since the first frame (or since the world was made, see <see cref="TimeRunsFromCreation"/>), as of the current frame.</summary>
    public double Time { get; private set; }

    /// <summary>Seconds between the previous frame and this one; 0 in the first frame.</summary>
    public double DeltaTime { get; private set; }

    /// <summary>
    /// When on, the first frame's <see cref="Time"/> is the time since the world was made, so a wait
    /// started while the screens were built (a window host builds them while its window opens) ends
    /// when it would on the wall clock. Off, the first frame is at time 0.
    /// </summary>
    public bool TimeRunsFromCreation { get; init; }

    /// <summary>Frames run so far; the first frame is number 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>The phase the loop is in, or null between frames.</summary>
    public FramePhase? Phase { get; private set; }

    /// <summary>Bumped whenever objects, rectangles or anything drawn change; hosts redraw only then.</summary>
    public int ChangeVersion { get; private set; }

    /// <summary>Bumped when the shape of the scene changed (objects, components, activation, order), not what one object shows.</summary>
    public int StructureVersion { get; private set; }

    /// <summary>The objects marked by <see cref="ObjectChanged"/> since the UI last took them, in order.</summary>
    internal List<GameObject> ChangedObjects { get; } = [];

    /// <summary>Marks the shape of the scene as changed: the UI is worked out again as a whole and the next frame is drawn.</summary>
    public void TreeChanged()
    {
        ChangeVersion++;
        StructureVersion++;
        ForgetChangedObjects();
    }

    /// <summary>
    /// Marks what one object shows as changed (its rectangle, alpha or drawing): only its part of
    /// the UI, it and what lies below it, is worked out again, and the next frame is drawn.
    /// </summary>
    public void ObjectChanged(GameObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        ChangeVersion++;
        if (target.IsChangeQueued)
        {
            return;
        }

        // So many marks cost more than working everything out again.
        if (ChangedObjects.Count >= MaxChangedObjects)
        {
            TreeChanged();
            return;
        }

        target.IsChangeQueued = true;
        ChangedObjects.Add(target);
    }

    internal void ForgetChangedObjects()
    {
        foreach (var changed in ChangedObjects)
        {
            changed.IsChangeQueued = false;
        }

        ChangedObjects.Clear();
    }

    // ---- services -------------------------------------------------------------------------

    /// <summary>Registers the service of type <typeparamref name="T"/>, replacing any earlier one.</summary>
    public void SetService<T>(T service)
        where T : class => services[typeof(T)] = service;

    /// <summary>The service of type <typeparamref name="T"/>, or null when none is registered.</summary>
    public T? GetService<T>()
        where T : class => services.TryGetValue(typeof(T), out var service) ? (T)service : null;

    /// <summary>The service of type <typeparamref name="T"/>; throws when none is registered.</summary>
    public T RequireService<T>()
        where T : class => GetService<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} is registered with the world.");

    /// <summary>Runs <paramref name="system"/> every frame in <paramref name="phase"/>, after the systems already there.</summary>
    public void AddSystem(FramePhase phase, IFrameSystem system)
    {
        if (!systems.TryGetValue(phase, out var list))
        {
            systems[phase] = list = [];
        }

        list.Add(system);
    }

    /// <summary>The first system of type <typeparamref name="T"/> in any phase, or null.</summary>
    public T? GetSystem<T>()
        where T : class, IFrameSystem
    {
        foreach (var list in systems.Values)
        {
            foreach (var system in list)
            {
                if (system is T match)
                {
                    return match;
                }
            }
        }

        return null;
    }

    /// <summary>The world's <typeparamref name="T"/> system; a new one is added to <paramref name="phase"/> if it has none.</summary>
    public T GetOrAddSystem<T>(FramePhase phase)
        where T : class, IFrameSystem, new()
    {
        var system = GetSystem<T>();
        if (system is null)
        {
            system = new T();
            AddSystem(phase, system);
        }

        return system;
    }

    // ---- the frame ------------------------------------------------------------------------

    /// <summary>Runs one frame with the time read from the clock.</summary>
    public void RunFrame()
    {
        current = this;
        var now = Clock.Now;
        var elapsed = Math.Max(0, now - lastClock);
        lastClock = now;

        // The first frame has no earlier one to move from; see TimeRunsFromCreation for its time.
        DeltaTime = hasRunFrame ? elapsed : 0;
        Time += hasRunFrame || TimeRunsFromCreation ? elapsed : 0;
        hasRunFrame = true;
        FrameCount++;

        Phase = FramePhase.MainThreadQueue;
        MainThread.Drain(this);
        RunSystems(FramePhase.Input);

        // Input is for the frame it arrived before; what no system took is dropped, not kept.
        GetService<Input.InputQueue>()?.TakeAll();
        Phase = FramePhase.Start;
        RunStarts();
        Phase = FramePhase.Update;
        RunUpdates();
        Phase = FramePhase.Tasks;
        Sets.Advance();
        Scheduler.Run();
        RunSystems(FramePhase.Tweens);
        RunSystems(FramePhase.Layout);
        Phase = FramePhase.Destroy;
        RunDestruction();
        Sets.FinishUnloads();
        RunSystems(FramePhase.Draw);
        Phase = null;
    }

    /// <summary>
    /// When the next frame is needed: <see cref="Time"/> (at once) while anything moves or waits on a
    /// frame, the nearest timed wait otherwise, or null when nothing is due until input arrives.
    /// </summary>
    public double? NextDueTime()
    {
        if (!MainThread.IsEmpty || startQueue.Count > 0 || destroyQueue.Count > 0 || Sets.IsBusy || IsAnimating()
            || GetService<Input.InputQueue>() is { HasPending: true })
        {
            return Time;
        }

        return Scheduler.NextDueTime();
    }

    private bool IsAnimating()
    {
        foreach (var list in systems.Values)
        {
            foreach (var system in list)
            {
                if (system.IsAnimating)
                {
                    return true;
                }
            }
        }

        return false;
    }

    private void RunSystems(FramePhase phase)
    {
        Phase = phase;
        if (!systems.TryGetValue(phase, out var list))
        {
            return;
        }

        foreach (var system in list)
        {
            try
            {
                system.Run(this);
            }
            catch (Exception ex)
            {
                Log.Error($"The {phase} system {system.GetType().Name} failed: {ex}");
            }
        }
    }

    private void RunStarts()
    {
        // Newcomers made by a Start hook start in this same phase, before any Update.
        for (var i = 0; i < startQueue.Count; i++)
        {
            var component = startQueue[i];
            component.IsStartQueued = false;
            if (component.IsStarted || component.IsDestroyed || component.IsDestroyPending)
            {
                continue;
            }

            if (!component.IsActiveAndEnabled)
            {
                // Waits for its next enable, which queues it again.
                continue;
            }

            component.IsStarted = true;
            Hook(component, static c => c.CallStart(), "Start");

            // Every started component is updated, the many whose Update is the empty one too: to
            // tell them apart would take reflection, which keeps every method of every component
            // type in the native build (about 90 KB); an empty call costs nanoseconds a frame.
            if (!component.IsDestroyed)
            {
                updating.Add(component);
            }
        }

        startQueue.Clear();
    }

    private void RunUpdates()
    {
        var count = updating.Count;
        for (var i = 0; i < count; i++)
        {
            var component = updating[i];
            if (component is null)
            {
                continue;
            }

            if (component.IsDestroyed)
            {
                updating[i] = null;
                updatingHoles++;
                continue;
            }

            if (component.IsActiveAndEnabled && !component.IsDestroyPending)
            {
                try
                {
                    component.CallUpdate();
                }
                catch (Exception ex)
                {
                    Log.Error($"Update of {component} failed: {ex}");
                }
            }
        }

        if (updatingHoles > 64 && updatingHoles > updating.Count / 4)
        {
            updating.RemoveAll(c => c is null);
            updatingHoles = 0;
        }
    }

    // ---- component lifecycle -----------------------------------------------------------------

    internal void ComponentAdded(Component component)
    {
        if (component.GameObject.ActiveInHierarchy)
        {
            Wake(component);
        }

        TreeChanged();
    }

    internal void ActivationChanged(GameObject target, bool active)
    {
        foreach (var component in target.Components.ToArray())
        {
            if (component.IsDestroyed)
            {
                continue;
            }

            if (active)
            {
                Wake(component);
            }
            else if (component.IsEnabledHookCalled)
            {
                DisableComponent(component);
            }
        }

        if (!active)
        {
            foreach (var component in target.Components)
            {
                Scheduler.StopAll(component);
            }
        }

        TreeChanged();
    }

    internal void EnableComponent(Component component)
    {
        if (component.IsEnabledHookCalled)
        {
            return;
        }

        component.IsEnabledHookCalled = true;
        Hook(component, static c => c.CallOnEnable(), "OnEnable");
        QueueStart(component);
        TreeChanged();
    }

    internal void DisableComponent(Component component)
    {
        if (!component.IsEnabledHookCalled)
        {
            return;
        }

        component.IsEnabledHookCalled = false;
        Hook(component, static c => c.CallOnDisable(), "OnDisable");
        TreeChanged();
    }

    private void Wake(Component component)
    {
        if (!component.IsAwake)
        {
            component.IsAwake = true;
            Hook(component, static c => c.CallAwake(), "Awake");
        }

        if (component.Enabled && component.GameObject.ActiveInHierarchy && !component.IsDestroyed)
        {
            EnableComponent(component);
        }
    }

    private void QueueStart(Component component)
    {
        if (!component.IsStarted && !component.IsStartQueued)
        {
            component.IsStartQueued = true;
            startQueue.Add(component);
        }
    }

    private void Hook(Component component, Action<Component> hook, string name)
    {
        try
        {
            hook(component);
        }
        catch (Exception ex)
        {
            Log.Error($"{name} of {component} failed: {ex}");
        }
    }

    // ---- destruction ----------------------------------------------------------------------

    internal void Destroy(GameObject target)
    {
        if (target.IsDestroyed || target.IsDestroyPending)
        {
            return;
        }

        MarkPending(target);
        destroyQueue.Add(target);
    }

    internal void Destroy(Component component)
    {
        if (component.IsDestroyed || component.IsDestroyPending)
        {
            return;
        }

        component.IsDestroyPending = true;
        destroyQueue.Add(component);
    }

    private static void MarkPending(GameObject target)
    {
        target.IsDestroyPending = true;
        foreach (var component in target.Components)
        {
            component.IsDestroyPending = true;
        }

        foreach (var child in target.Children)
        {
            MarkPending(child);
        }
    }

    private void RunDestruction()
    {
        // Hooks may destroy more; those go in the same pass.
        for (var i = 0; i < destroyQueue.Count; i++)
        {
            switch (destroyQueue[i])
            {
                case GameObject target when !target.IsDestroyed:
                    DestroyNow(target);
                    target.Detach();
                    break;
                case Component component when !component.IsDestroyed:
                    DestroyNow(component);
                    component.GameObject.RemoveComponent(component);
                    break;
            }
        }

        if (destroyQueue.Count > 0)
        {
            destroyQueue.Clear();
            TreeChanged();
        }
    }

    private void DestroyNow(GameObject target)
    {
        foreach (var child in target.Children.ToArray())
        {
            DestroyNow(child);
        }

        foreach (var component in target.Components.ToArray())
        {
            DestroyNow(component);
        }

        target.IsDestroyed = true;
    }

    private void DestroyNow(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        Scheduler.StopAll(component);
        if (component.IsEnabledHookCalled)
        {
            DisableComponent(component);
        }

        if (component.IsAwake)
        {
            Hook(component, static c => c.CallOnDestroy(), "OnDestroy");
        }

        component.IsDestroyed = true;
    }

    // ---- helpers --------------------------------------------------------------------------

    /// <summary>Runs an action, logging at error level what it throws.</summary>
    public void Guard(Action action, string what)
    {
        try
        {
            action();
        }
        catch (Exception ex)
        {
            Log.Error($"{what} failed: {ex}");
        }
    }

    internal T Guard<T>(Func<T> func, string what, T fallback)
    {
        try
        {
            return func();
        }
        catch (Exception ex)
        {
            Log.Error($"{what} failed: {ex}");
            return fallback;
        }
    }

    /// <summary>Creates a root object in the active screen set.</summary>
    public GameObject CreateObject(string name) => Sets.ActiveOrDefault.CreateObject(name);
}
