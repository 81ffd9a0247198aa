using AddonCourier.Engine.Tasks;

namespace AddonCourier.Engine.Core;

/// <summary>
/// A piece of behaviour attached to a <see cref="GameObject"/>. The frame loop calls its hooks:
/// <see cref="Awake"/> when created (or when its object first becomes active),
/// <see cref="OnEnable"/> each time it becomes active and enabled, <see cref="Start"/> on its first
/// frame before its first <see cref="Update"/>, <see cref="Update"/> every frame, and
/// <see cref="OnDestroy"/> at the end of the frame in which it was destroyed.
/// All hooks run on the main thread; an exception thrown by one is logged and the loop goes on.
/// </summary>
public abstract class Component
{
    private GameObject? gameObject;
    private bool enabled = true;
    internal List<FrameTask>? Tasks { get; set; }

    internal bool IsAwake { get; set; }
    internal bool IsStarted { get; set; }
    internal bool IsStartQueued { get; set; }
    internal bool IsEnabledHookCalled { get; set; }
    internal bool IsDestroyPending { get; set; }

    /// <summary>The object this component is attached to.</summary>
    public GameObject GameObject => gameObject ?? throw new InvalidOperationException("The component is not attached.");

    /// <summary>The world of this component's object.</summary>
    public World World => GameObject.World;

    /// <summary>True once the component sits on an object (always, after AddComponent returns).</summary>
    public bool IsAttached => gameObject is not null;

    /// <summary>The object's rectangle; every object has one.</summary>
    public Ui.RectTransform Rect => GameObject.Rect;

    /// <summary>The name of this component's object.</summary>
    public string Name => GameObject.Name;

    /// <summary>True once the destruction of this component (or its object) has taken effect.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Whether the component's hooks run; disabling calls <see cref="OnDisable"/>.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            if (gameObject is { ActiveInHierarchy: true } && IsAwake && !IsDestroyed)
            {
                if (value)
                {
                    World.EnableComponent(this);
                }
                else
                {
                    World.DisableComponent(this);
                }
            }
        }
    }

    /// <summary>True when the component is enabled and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && gameObject is { ActiveInHierarchy: true };

    internal void Attach(GameObject owner) => gameObject = owner;

    internal void CallAwake() => Awake();

    internal void CallOnEnable() => OnEnable();

    internal void CallStart() => Start();

    internal void CallUpdate() => Update();

    internal void CallOnDisable() => OnDisable();

    internal void CallOnDestroy() => OnDestroy();

    /// <summary>Runs once, when the component is added to an active object, or when its object first becomes active.</summary>
    protected virtual void Awake()
    {
    }

    /// <summary>Runs right after <see cref="Awake"/> and each later time the component becomes enabled on an active object.</summary>
    protected virtual void OnEnable()
    {
    }

    /// <summary>Runs once, in the start phase of the first frame after the component was enabled, before its first <see cref="Update"/>.</summary>
    protected virtual void Start()
    {
    }

    /// <summary>Runs every frame while the component is enabled and its object active, after the start phase and before frame tasks and tweens.</summary>
    protected virtual void Update()
    {
    }

    /// <summary>Runs when the component is disabled or its object deactivated, and before <see cref="OnDestroy"/>.</summary>
    protected virtual void OnDisable()
    {
    }

    /// <summary>Runs once, at the end of the frame in which the component or its object was destroyed, if it had woken.</summary>
    protected virtual void OnDestroy()
    {
    }

    /// <summary>
    /// Starts a frame task owned by this component. Its first step runs at once, inside this call;
    /// the task ends when this component's object is deactivated or destroyed.
    /// </summary>
    public FrameTask StartTask(IEnumerator<Wait> routine) => World.Scheduler.Start(this, routine);

    /// <summary>Stops every frame task this component owns.</summary>
    public void StopAllTasks() => World.Scheduler.StopAll(this);

    /// <summary>
    /// Runs <paramref name="action"/> once after <paramref name="seconds"/>, in a frame task owned by
    /// this component. It never runs inside this call, even for a zero delay.
    /// </summary>
    public FrameTask RunAfter(double seconds, Action? action) => StartTask(DelayRoutine(seconds, action));

    private static IEnumerator<Wait> DelayRoutine(double seconds, Action? action)
    {
        yield return Wait.Seconds(seconds);
        action?.Invoke();
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this component's object, destroyed ones excluded.</summary>
    public T? GetComponent<T>()
        where T : class => GameObject.GetComponent<T>();

    /// <summary>The first component of the type on this component's object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Destroys this component alone at the end of the frame.</summary>
    public void Destroy() => World.Destroy(this);

    /// <summary>The object's name and the component's type, for log lines.</summary>
    public override string ToString() => $"{GameObject.Name} ({GetType().Name})";
}
