namespace AddonCourier.Engine.Localization;

/// <summary>A phrase's translation record in one language.</summary>
public sealed record Translation(string Phrase, string Language, string Text);
