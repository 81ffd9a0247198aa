namespace AddonCourier.Engine.Scenes;

/// <summary>
/// A screen set loading alongside the current one. Its progress rises to 0.9 (over its preparation
/// steps, or at once without any) and waits there until activation is allowed; then the set is built,
/// or its objects made ahead are woken, and the load is done.
/// </summary>
public sealed class LoadOperation
{
    private readonly ScreenSetManager manager;
    private bool allowActivation;

    internal LoadOperation(ScreenSetManager manager, ScreenSetDefinition definition)
    {
        this.manager = manager;
        Definition = definition;
    }

    internal ScreenSetDefinition Definition { get; }

    internal IEnumerator<float>? Preparation { get; set; }

    internal bool IsPrepared { get; set; }

    public string Name => Definition.Name;

    /// <summary>0 to 0.9 while activation is held back; 1 once done.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>
    /// While false the loaded set waits at 0.9; setting it true lets the set become active, at once
    /// when it is already prepared, else as soon as its preparation ends.
    /// </summary>
    public bool AllowActivation
    {
        get => allowActivation;
        set
        {
            allowActivation = value;
            if (value)
            {
                manager.ActivateIfReady(this);
            }
        }
    }

    /// <summary>The set, once built.</summary>
    public ScreenSet? Set { get; internal set; }

    /// <summary>The objects made ahead, asleep, that activation wakes instead of building anew.</summary>
    internal ScreenSet? BuiltAhead { get; set; }
}
