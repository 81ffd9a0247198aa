using AddonCourier.Engine.Scenes;
using AddonCourier.Engine.Ui;

namespace AddonCourier.Engine.Core;

/// <summary>
/// A named node of the scene tree: a parent, children, an active flag, a rectangle and components.
/// Root objects belong to a <see cref="ScreenSet"/>; children belong to their root's set.
/// </summary>
public sealed class GameObject
{
    private readonly List<GameObject> children = [];
    private readonly List<Component> components = [];
    private bool activeSelf = true;
    private ScreenSet? set;

    /// <summary>Creates a root object in the active screen set of <see cref="World.Current"/>.</summary>
    public GameObject(string name)
        : this(name, World.Current.Sets.ActiveOrDefault)
    {
    }

    /// <summary>Creates a child of <paramref name="parent"/>, last among its siblings.</summary>
    public GameObject(string name, GameObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        Name = name;
        World = parent.World;
        Rect = new RectTransform(this);
        Parent = parent;
        parent.children.Add(this);
        ActiveInHierarchy = parent.ActiveInHierarchy;
    }

    internal GameObject(string name, ScreenSet owner)
    {
        Name = name;
        World = owner.World;
        Rect = new RectTransform(this);
        set = owner;
        owner.AddRoot(this);
        ActiveInHierarchy = owner.IsActivated;
    }

    /// <summary>The name that paths, searches and the UI dump use.</summary>
    public string Name { get; set; }

    /// <summary>The world the object was made in.</summary>
    public World World { get; }

    /// <summary>The object's rectangle; every object has one.</summary>
    public RectTransform Rect { get; }

    /// <summary>The parent, or null for a root of its set.</summary>
    public GameObject? Parent { get; private set; }

    /// <summary>The children, in sibling (and draw) order.</summary>
    public IReadOnlyList<GameObject> Children => children;

    /// <summary>The components, in the order they were added, destroyed ones included until the end of the frame.</summary>
    public IReadOnlyList<Component> Components => components;

    /// <summary>The set this object's root belongs to.</summary>
    public ScreenSet Set => Root.set!;

    /// <summary>The topmost ancestor (this object when it has no parent).</summary>
    public GameObject Root
    {
        get
        {
            var node = this;
            while (node.Parent is not null)
            {
                node = node.Parent;
            }

            return node;
        }
    }

    /// <summary>The object's own active flag, whatever its ancestors' are.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>True when this object and all its ancestors are active and its set is activated.</summary>
    public bool ActiveInHierarchy { get; private set; }

    /// <summary>True once the destruction of this object has taken effect.</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool IsDestroyPending { get; set; }

    /// <summary>True while the object waits in the world's list of changed objects.</summary>
    internal bool IsChangeQueued { get; set; }

    /// <summary>The path of names from the root, joined by '/'.</summary>
    public string Path => Parent is null ? Name : $"{Parent.Path}/{Name}";

    /// <summary>The position among its siblings (or among the roots of its set).</summary>
    public int SiblingIndex => Parent?.children.IndexOf(this) ?? set?.IndexOfRoot(this) ?? 0;

    /// <summary>Sets the own active flag; components of objects that become active get Awake (the first time) and OnEnable at once, those that become inactive OnDisable.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed)
        {
            return;
        }

        activeSelf = value;
        RefreshActivation();
    }

    internal void RefreshActivation()
    {
        var now = activeSelf && (Parent is null ? set is { IsActivated: true } : Parent.ActiveInHierarchy);
        if (now == ActiveInHierarchy)
        {
            return;
        }

        ActiveInHierarchy = now;
        World.ActivationChanged(this, now);
        foreach (var child in children.ToArray())
        {
            child.RefreshActivation();
        }
    }

    /// <summary>Moves this object under <paramref name="newParent"/>, last among its siblings.</summary>
    public void SetParent(GameObject newParent)
    {
        ArgumentNullException.ThrowIfNull(newParent);
        if (newParent == Parent)
        {
            return;
        }

        for (var node = newParent; node is not null; node = node.Parent)
        {
            if (node == this)
            {
                throw new InvalidOperationException("An object cannot become its own descendant.");
            }
        }

        Detach();
        Parent = newParent;
        newParent.children.Add(this);
        RefreshActivation();
        World.TreeChanged();
    }

    /// <summary>Moves this object to the given place among its siblings (draw order).</summary>
    public void SetSiblingIndex(int index)
    {
        var list = Parent?.children;
        if (list is null)
        {
            return;
        }

        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        World.TreeChanged();
    }

    internal void MoveToSet(ScreenSet target)
    {
        if (Parent is not null)
        {
            throw new InvalidOperationException("Only a root object changes sets.");
        }

        set?.RemoveRoot(this);
        set = target;
        target.AddRoot(this);
        RefreshActivation();
    }

    internal void Detach()
    {
        if (Parent is not null)
        {
            Parent.children.Remove(this);
            Parent = null;
        }
        else
        {
            set?.RemoveRoot(this);
        }
    }

    /// <summary>Adds a new component; it gets Awake and OnEnable at once when the object is active, otherwise when it first becomes so.</summary>
    public T AddComponent<T>()
        where T : Component, new()
    {
        var component = new T();
        component.Attach(this);
        components.Add(component);
        World.ComponentAdded(component);
        return component;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object, destroyed ones excluded.</summary>
    public T? GetComponent<T>()
        where T : class
    {
        foreach (var component in components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object, if there is one.</summary>
    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> on this object, destroyed ones excluded.</summary>
    public IEnumerable<T> GetComponents<T>()
        where T : class
    {
        foreach (var component in components.ToArray())
        {
            if (component is T match && !component.IsDestroyed)
            {
                yield return match;
            }
        }
    }

    /// <summary>The first component of the type on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>All components of the type on this object and its descendants, depth first.</summary>
    public IEnumerable<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            yield break;
        }

        foreach (var own in GetComponents<T>())
        {
            yield return own;
        }

        foreach (var child in children.ToArray())
        {
            foreach (var found in child.GetComponentsInChildren<T>(includeInactive))
            {
                yield return found;
            }
        }
    }

    /// <summary>The first descendant with this name, depth first, or null.</summary>
    public GameObject? Find(string name)
    {
        foreach (var child in children)
        {
            if (child.Name == name)
            {
                return child;
            }

            var found = child.Find(name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Destroys this object, its children and their components at the end of the frame.</summary>
    public void Destroy() => World.Destroy(this);

    internal void RemoveComponent(Component component) => components.Remove(component);

    public override string ToString() => Path;
}
