using AddonCourier.Engine.Core;

namespace AddonCourier.Engine.Scenes;

/// <summary>
/// The screen sets of the program: registered by name, opened, loaded alongside the current one
/// with activation held back, and unloaded. Objects kept alive live in a set of their own.
/// </summary>
public sealed class ScreenSetManager
{
    /// <summary>The name of the set that holds kept-alive objects until the process ends.</summary>
    public const string KeepAliveSetName = "KeepAlive";

    private readonly World world;
    private readonly Dictionary<string, ScreenSetDefinition> definitions = new(StringComparer.Ordinal);
    private readonly List<ScreenSet> loaded = [];
    private readonly List<LoadOperation> loads = [];
    private readonly List<UnloadOperation> unloads = [];

    // Sets made ahead and still asleep, and the names whose ahead build is done or no longer wanted.
    private readonly Dictionary<string, ScreenSet> builtAhead = new(StringComparer.Ordinal);
    private readonly HashSet<string> aheadSettled = new(StringComparer.Ordinal);
    private ScreenSet? keepAlive;

    internal ScreenSetManager(World world)
    {
        this.world = world;
    }

    /// <summary>The set in which objects made at run time are created.</summary>
    public ScreenSet? Active { get; private set; }

    /// <summary>The active set, or an empty untitled one made on first need.</summary>
    public ScreenSet ActiveOrDefault => Active ??= AddLoaded(new ScreenSet(world, "Untitled"), activate: true);

    /// <summary>Loaded sets in load order, the kept-alive set last.</summary>
    public IReadOnlyList<ScreenSet> Loaded => loaded;

    /// <summary>True while a load has work left, so the host keeps frames coming.</summary>
    internal bool IsBusy => loads.Count > 0 || unloads.Count > 0;

    public void Register(ScreenSetDefinition definition)
    {
        ArgumentNullException.ThrowIfNull(definition);
        definitions[definition.Name] = definition;
    }

    public void Register(string name, Action<ScreenSet> build, Func<IEnumerable<float>>? prepare = null, bool buildAhead = false) =>
        Register(new ScreenSetDefinition(name, build, prepare, buildAhead));

    public bool IsRegistered(string name) => definitions.ContainsKey(name);

    public ScreenSet? Find(string name) => loaded.Find(s => s.Name == name && !s.IsUnloading);

    /// <summary>Builds a set at once, activates it and makes it the active set (the program's first set).</summary>
    public ScreenSet Open(string name)
    {
        var definition = Definition(name);
        if (definition.Prepare is not null)
        {
            foreach (var _ in definition.Prepare())
            {
            }
        }

        // Active before it is built, so that objects its components make while waking land in it.
        return Build(definition, TakeBuiltAhead(name), makeActive: true);
    }

    /// <summary>
    /// Starts loading a set alongside the loaded ones. A set without preparation steps is prepared at
    /// once (progress 0.9); one with steps advances one step a frame from the next frame on.
    /// </summary>
    public LoadOperation LoadAlongside(string name)
    {
        var operation = new LoadOperation(this, Definition(name)) { BuiltAhead = TakeBuiltAhead(name) };
        if (operation.Definition.Prepare is null)
        {
            operation.IsPrepared = true;
            operation.Progress = 0.9f;
        }

        loads.Add(operation);
        return operation;
    }

    /// <summary>Starts unloading a set: its objects are destroyed at the end of the frame, kept-alive ones excepted.</summary>
    public UnloadOperation? Unload(string name)
    {
        var set = Find(name);
        if (set is null)
        {
            world.Log.Warning($"Cannot unload the screen set \"{name}\": it is not loaded.");
            return null;
        }

        set.IsUnloading = true;
        foreach (var root in set.Roots.ToArray())
        {
            root.Destroy();
        }

        var operation = new UnloadOperation(set);
        unloads.Add(operation);
        return operation;
    }

    /// <summary>Keeps <paramref name="target"/>'s root object alive across set changes, until the process ends.</summary>
    public void KeepAlive(GameObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var root = target.Root;
        keepAlive ??= AddLoaded(new ScreenSet(world, KeepAliveSetName), activate: true);
        if (root.Set != keepAlive)
        {
            root.MoveToSet(keepAlive);
        }
    }

    public bool IsKeptAlive(GameObject target) => keepAlive is not null && target.Root.Set == keepAlive;

    /// <summary>
    /// The object at a path of names ("helpScreen/closeButton"): the first object of the first name
    /// found in the loaded sets (a root or any descendant), then each next name below the one before.
    /// </summary>
    public GameObject? FindObject(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var parts = path.Split('/');
        GameObject? found = null;
        foreach (var set in loaded)
        {
            foreach (var root in set.Roots)
            {
                found ??= root.Name == parts[0] ? root : root.Find(parts[0]);
            }
        }

        for (var i = 1; i < parts.Length && found is not null; i++)
        {
            found = found.Find(parts[i]);
        }

        return found;
    }

    /// <summary>The first live component of the type on an active object, across loaded sets.</summary>
    public T? FindFirst<T>()
        where T : class
    {
        foreach (var set in loaded)
        {
            foreach (var root in set.Roots)
            {
                var found = root.GetComponentInChildren<T>();
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    /// <summary>Every live component of the type on active objects, across loaded sets.</summary>
    public List<T> FindAll<T>()
        where T : class
    {
        var result = new List<T>();
        foreach (var set in loaded.ToArray())
        {
            foreach (var root in set.Roots.ToArray())
            {
                result.AddRange(root.GetComponentsInChildren<T>());
            }
        }

        return result;
    }

    internal void Advance()
    {
        // A component waking in a set activated here may start or finish another load.
        foreach (var operation in loads.ToArray())
        {
            if (!operation.IsPrepared && loads.Contains(operation))
            {
                operation.Preparation ??= operation.Definition.Prepare!.Invoke().GetEnumerator();
                if (world.Guard(() => operation.Preparation.MoveNext(), $"preparing screen set \"{operation.Name}\"", fallback: false))
                {
                    operation.Progress = 0.9f * Math.Clamp(operation.Preparation.Current, 0f, 1f);
                    continue;
                }

                operation.IsPrepared = true;
                operation.Progress = 0.9f;
                ActivateIfReady(operation);
            }
        }

        BuildAhead();
    }

    /// <summary>Builds (or wakes the objects made ahead of) a prepared load whose activation is allowed.</summary>
    internal void ActivateIfReady(LoadOperation operation)
    {
        if (!operation.IsPrepared || !operation.AllowActivation || !loads.Remove(operation))
        {
            return;
        }

        operation.Set = Build(operation.Definition, operation.BuiltAhead, makeActive: false);
        operation.BuiltAhead = null;
        operation.Progress = 1f;
        operation.IsDone = true;
    }

    /// <summary>Completes unloads whose objects are gone; runs after the frame's destruction.</summary>
    internal void FinishUnloads()
    {
        for (var i = 0; i < unloads.Count; i++)
        {
            var operation = unloads[i];
            if (operation.Set.Roots.Any(r => !r.IsDestroyed))
            {
                continue;
            }

            unloads.RemoveAt(i--);
            loaded.Remove(operation.Set);
            if (Active == operation.Set)
            {
                Active = loaded.LastOrDefault(s => s != keepAlive && !s.IsUnloading);
            }

            operation.IsDone = true;
        }
    }

    // Once the first frame has been drawn, and while no load runs, the objects of sets that want it
    // are made, asleep and outside the loaded sets, one set a frame: a load of them then only wakes them.
    private void BuildAhead()
    {
        if (world.FrameCount < 2 || loads.Count > 0)
        {
            return;
        }

        foreach (var definition in definitions.Values)
        {
            if (definition.BuildAhead && aheadSettled.Add(definition.Name))
            {
                var set = new ScreenSet(world, definition.Name);
                if (world.Guard(
                    () =>
                    {
                        definition.Build(set);
                        return true;
                    },
                    $"building screen set \"{definition.Name}\" ahead",
                    fallback: false))
                {
                    builtAhead[definition.Name] = set;
                }

                return;
            }
        }
    }

    // The objects made ahead for a set, if any; from now on none are made for it.
    private ScreenSet? TakeBuiltAhead(string name)
    {
        aheadSettled.Add(name);
        return builtAhead.Remove(name, out var set) ? set : null;
    }

    private ScreenSetDefinition Definition(string name) =>
        definitions.TryGetValue(name, out var definition)
            ? definition
            : throw new InvalidOperationException($"No screen set is registered under the name \"{name}\".");

    private ScreenSet Build(ScreenSetDefinition definition, ScreenSet? builtAhead, bool makeActive)
    {
        var set = AddLoaded(builtAhead ?? new ScreenSet(world, definition.Name), activate: false);
        if (makeActive)
        {
            Active = set;
        }

        if (builtAhead is null)
        {
            world.Guard(() => definition.Build(set), $"building screen set \"{definition.Name}\"");
        }

        set.Activate();
        return set;
    }

    private ScreenSet AddLoaded(ScreenSet set, bool activate)
    {
        // The kept-alive set stays last, as the set searched after all others.
        var at = keepAlive is null ? loaded.Count : loaded.IndexOf(keepAlive);
        loaded.Insert(at, set);
        if (activate)
        {
            set.Activate();
        }

        return set;
    }
}
