namespace AddonCourier.Engine.Ui.Text;

/// <summary>A quad tag's placeholder: where its tag stands in the text, its size (height, canvas units; 0 means the font size) and its width factor.</summary>
public readonly record struct TextQuad(int Source, int Length, float Size, float Width);
