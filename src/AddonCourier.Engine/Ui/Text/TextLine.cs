namespace AddonCourier.Engine.Ui.Text;

/// <summary>A laid-out line: its characters [First, First + Count), its width without trailing spaces, and its baseline (pixels from the box's top).</summary>
public readonly record struct TextLine(int First, int Count, float Width, float Baseline);
