namespace AddonCourier.Desktop.Tests.Support;

/// <summary>A link of a text in the UI dump: its id and the box of its first character, in window pixels.</summary>
public sealed record UiDumpLink(string Id, float X, float Y, float Width, float Height)
{
    public int CentreX => (int)MathF.Round(X + (Width / 2));

    public int CentreY => (int)MathF.Round(Y + (Height / 2));
}
