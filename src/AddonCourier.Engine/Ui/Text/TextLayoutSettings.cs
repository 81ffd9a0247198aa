namespace AddonCourier.Engine.Ui.Text;

/// <summary>How to lay text out: pixel size, box size in pixels, wrapping, alignment and line spacing (a factor of the font's line height).</summary>
public readonly record struct TextLayoutSettings(float PixelSize, float BoxWidth, float BoxHeight, bool Wrap, TextAlignment Alignment, float LineSpacing = 1f);
