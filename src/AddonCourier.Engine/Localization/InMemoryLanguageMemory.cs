namespace AddonCourier.Engine.Localization;

/// <summary>A language memory that lasts as long as the object (tests, and runs that must not persist).</summary>
public sealed class InMemoryLanguageMemory : ILanguageMemory
{
    public InMemoryLanguageMemory(string? language = null)
    {
        Language = language;
    }

    public string? Language { get; private set; }

    public int SaveCount { get; private set; }

    public string? Load() => Language;

    public void Save(string language)
    {
        Language = language;
        SaveCount++;
    }
}
