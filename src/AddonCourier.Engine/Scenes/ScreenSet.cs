using AddonCourier.Engine.Core;

namespace AddonCourier.Engine.Scenes;

/// <summary>A loaded screen set: a name and its root objects.</summary>
public sealed class ScreenSet
{
    private readonly List<GameObject> roots = [];

    internal ScreenSet(World world, string name)
    {
        World = world;
        Name = name;
    }

    public World World { get; }

    public string Name { get; }

    public IReadOnlyList<GameObject> Roots => roots;

    /// <summary>False while the set is being built, so that components wake only once all are configured.</summary>
    public bool IsActivated { get; private set; }

    /// <summary>True from the start of an unload on.</summary>
    public bool IsUnloading { get; internal set; }

    /// <summary>Creates a root object in this set.</summary>
    public GameObject CreateObject(string name) => new(name, this);

    internal void AddRoot(GameObject root) => roots.Add(root);

    internal void RemoveRoot(GameObject root) => roots.Remove(root);

    internal int IndexOfRoot(GameObject root) => roots.IndexOf(root);

    internal void Activate()
    {
        if (IsActivated)
        {
            return;
        }

        IsActivated = true;
        foreach (var root in roots.ToArray())
        {
            root.RefreshActivation();
        }
    }

    public override string ToString() => Name;
}
