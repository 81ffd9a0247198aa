using AddonCourier.Engine.Core;

namespace AddonCourier.Text;

/// <summary>
/// On the localization object: the first one lives for the whole process, any later copy removes
/// itself with its whole object.
/// </summary>
public sealed class LocalizationImmortal : Component
{
    private static LocalizationImmortal? instance;

    /// <summary>The registered instance, or null before the first one.</summary>
    internal static LocalizationImmortal? Instance => instance;

    /// <summary>Forgets the instance, for a new run in the same process (tests).</summary>
    internal static void ResetInstance() => instance = null;

    protected override void Awake()
    {
        if (instance is not null && !instance.GameObject.IsDestroyed)
        {
            GameObject.Destroy();
            return;
        }

        instance = this;
        World.Sets.KeepAlive(GameObject);
    }
}
