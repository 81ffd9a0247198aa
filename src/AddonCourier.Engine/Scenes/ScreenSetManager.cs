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

    public void Register(string name, Action<ScreenSet> build, Func<IEnumerable<float>>? prepare = null) =>
        Register(new ScreenSetDefinition(name, build, prepare));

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
        return Build(definition, makeActive: true);
    }

    /// <summary>Starts loading a set alongside the loaded ones; it advances in later frames.</summary>
    public LoadOperation LoadAlongside(string name)
    {
        var operation = new LoadOperation(Definition(name));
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
        for (var i = 0; i < loads.Count; i++)
        {
            var operation = loads[i];
            if (!operation.IsPrepared)
            {
                operation.Preparation ??= (operation.Definition.Prepare?.Invoke() ?? DefaultPreparation()).GetEnumerator();
                if (world.Guard(() => operation.Preparation.MoveNext(), $"preparing screen set \"{operation.Name}\"", fallback: false))
                {
                    operation.Progress = 0.9f * Math.Clamp(operation.Preparation.Current, 0f, 1f);
                    continue;
                }

                operation.IsPrepared = true;
                operation.Progress = 0.9f;
            }

            if (operation.AllowActivation)
            {
                loads.RemoveAt(i--);
                operation.Set = Build(operation.Definition, makeActive: false);
                operation.Progress = 1f;
                operation.IsDone = true;
            }
        }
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

    private static IEnumerable<float> DefaultPreparation()
    {
        yield return 1f / 3;
        yield return 2f / 3;
    }

    private ScreenSetDefinition Definition(string name) =>
        definitions.TryGetValue(name, out var definition)
            ? definition
            : throw new InvalidOperationException($"No screen set is registered under the name \"{name}\".");

    private ScreenSet Build(ScreenSetDefinition definition, bool makeActive)
    {
        var set = AddLoaded(new ScreenSet(world, definition.Name), activate: false);
        if (makeActive)
        {
            Active = set;
        }

        world.Guard(() => definition.Build(set), $"building screen set \"{definition.Name}\"");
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
