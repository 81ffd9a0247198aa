namespace AddonCourier.Engine.Ui.Text;

/// <summary>A link of marked-up text: its id as written in the markup, its text, and its characters [First, First + Length).</summary>
public sealed record TextLink(string Id, string Text, int First, int Length);
