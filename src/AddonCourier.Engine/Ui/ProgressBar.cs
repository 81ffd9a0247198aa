namespace AddonCourier.Engine.Ui;

/// <summary>A bar whose <see cref="Fill"/> image shows <see cref="Value"/> (0 to 1) of its width.</summary>
public sealed class ProgressBar : UiComponent
{
    private float value;
    private Image? fill;

    /// <summary>The fill image (an object named "Fill").</summary>
    public Image? Fill
    {
        get => fill;
        set
        {
            fill = value;
            Apply();
        }
    }

    public float Value
    {
        get => value;
        set
        {
            this.value = Math.Clamp(value, 0f, 1f);
            Apply();
        }
    }

    internal override (int Weight, string Kind)? DumpKind => (40, "ProgressBar");

    private void Apply()
    {
        if (fill is not null)
        {
            fill.FillAmount = value;
        }
    }
}
