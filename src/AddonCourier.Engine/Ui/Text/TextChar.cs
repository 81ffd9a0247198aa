using AddonCourier.Engine.Rendering;

namespace AddonCourier.Engine.Ui.Text;

/// <summary>One visible character of marked-up text: its code point, its markup colour (null: the label's) and its link index (-1: none).</summary>
public readonly record struct TextChar(int Codepoint, Color? Color, int Link);
