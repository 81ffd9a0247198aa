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
    private static T? instance;

    /// <summary>The registered instance, or null before the first one is created. Never cleared once set.</summary>
    public static T? Instance => instance;

    /// <summary>Forgets the instance, for a new run in the same process (tests).</summary>
    internal static void ResetInstance() => instance = null;

    protected override void Awake()
    {
        if (instance is not null && !instance.GameObject.IsDestroyed)
        {
            GameObject.Destroy();
            return;
        }

        instance = (T)this;
        World.Sets.KeepAlive(GameObject);
    }
}
