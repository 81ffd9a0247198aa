namespace AddonCourier.Engine.Localization;

/// <summary>The names of the languages the phrase table carries.</summary>
public static class Languages
{
    public const string English = "English";

    public const string Russian = "Russian";
}
