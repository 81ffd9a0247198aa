using AddonCourier.Engine.Core;

namespace AddonCourier.Core;

/// <summary>
/// The base of a component that exists once. The first one created becomes <see cref="Instance"/>
/// and is kept alive across screen sets; a later one, while the first one's object still exists,
/// destroys its own object.
/// </summary>
public abstract class SingletonBase<T> : Component
    where T : SingletonBase<T>
{
    private static readonly AppStatic<T?> instance = new(null);

    /// <summary>The registered instance, or null before the first one is created. Never cleared once set.</summary>
    public static T? Instance => instance.Value;

    protected override void Awake()
    {
        if (instance.Value is { } first && !first.GameObject.IsDestroyed)
        {
            GameObject.Destroy();
            return;
        }

        instance.Value = (T)this;
        World.Sets.KeepAlive(GameObject);
    }
}
