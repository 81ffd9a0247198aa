using AddonCourier.Core;
using AddonCourier.Engine.Core;

namespace AddonCourier.Text;

/// <summary>
/// On the localization object: the first one lives for the whole process, any later copy removes
/// itself with its whole object.
/// </summary>
public sealed class LocalizationImmortal : Component
{
    private static readonly AppStatic<LocalizationImmortal?> instance = new(null);

    /// <summary>The registered instance, or null before the first one.</summary>
    internal static LocalizationImmortal? Instance => instance.Value;

    protected override void Awake()
    {
        if (instance.Value is { } first && !first.GameObject.IsDestroyed)
        {
            GameObject.Destroy();
            return;
        }

        instance.Value = this;
        World.Sets.KeepAlive(GameObject);
    }
}
