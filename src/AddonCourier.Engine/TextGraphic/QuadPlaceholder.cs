namespace AddonCourier.Engine.TextGraphic;

/// <summary>A quad tag's placeholder: where its tag starts in the text, its size (height, canvas units; 0 means the font size) and its width factor.</summary>
internal readonly record struct QuadPlaceholder(int CharIndex, float Size, float Width);
