using AddonCourier.Engine.Ui;

namespace AddonCourier.Engine.Tweens;

/// <summary>
/// Fades its object's <see cref="ScreenGroup"/> (added when the object has none) from
/// <see cref="From"/> to <see cref="To"/>.
/// </summary>
public sealed class AlphaTween : Tween
{
    private ScreenGroup? group;

    public float From { get; set; }

    public float To { get; set; } = 1f;

    /// <summary>The group whose alpha this tween drives.</summary>
    public ScreenGroup Group
    {
        get
        {
            if (group is null || group.IsDestroyed)
            {
                group = GameObject.GetComponent<ScreenGroup>() ?? GameObject.AddComponent<ScreenGroup>();
            }

            return group;
        }
    }

    protected override void Awake() => _ = Group;

    protected override void ApplyStart() => Group.Alpha = From;

    protected override void ApplyProgress(float factor) => Group.Alpha = From + ((To - From) * factor);

    protected override void ApplyEnd() => Group.Alpha = To;
}
