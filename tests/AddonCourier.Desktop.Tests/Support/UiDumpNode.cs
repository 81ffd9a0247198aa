namespace AddonCourier.Desktop.Tests.Support;

/// <summary>One visible object of the UI dump: rectangle in window pixels from the top-left corner.</summary>
public sealed record UiDumpNode(string Path, string Name, string Kind, string? Text, float X, float Y, float Width, float Height, float Alpha, bool Touchable)
{
    /// <summary>The links of the node's text, each with the box of its first character.</summary>
    public IReadOnlyList<UiDumpLink> Links { get; init; } = [];

    /// <summary>True on the node that shows the keyboard focus ring.</summary>
    public bool Focused { get; init; }

    public int CentreX => (int)MathF.Round(X + (Width / 2));

    public int CentreY => (int)MathF.Round(Y + (Height / 2));

    /// <summary>Whether the object's path is <paramref name="path"/> or ends with "/" + <paramref name="path"/>.</summary>
    public bool Matches(string path) => Path == path || Path.EndsWith("/" + path, StringComparison.Ordinal);
}
