using System.Globalization;

namespace AddonCourier.Engine.Localization;

/// <summary>Picks the interface language that matches the system's: Russian for a Russian system, English otherwise.</summary>
public static class SystemLanguage
{
    /// <summary>The language for this process's user interface culture, or its locale variables when the culture says nothing.</summary>
    public static string Detect() =>
        Choose(
            CultureInfo.CurrentUICulture,
            Environment.GetEnvironmentVariable("LC_ALL") is { Length: > 0 } all ? all
                : Environment.GetEnvironmentVariable("LC_MESSAGES") is { Length: > 0 } messages ? messages
                : Environment.GetEnvironmentVariable("LANG"));

    /// <summary>
    /// The language for a culture, falling back to a POSIX locale name (such as "ru_RU.UTF-8") when
    /// the culture is the invariant one (as under invariant globalization).
    /// </summary>
    public static string Choose(CultureInfo? culture, string? posixLocale)
    {
        if (culture is not null && !string.IsNullOrEmpty(culture.Name))
        {
            return culture.TwoLetterISOLanguageName == "ru" ? Languages.Russian : Languages.English;
        }

        var locale = posixLocale ?? string.Empty;
        return locale.StartsWith("ru", StringComparison.OrdinalIgnoreCase) && (locale.Length == 2 || !char.IsLetter(locale[2]))
            ? Languages.Russian
            : Languages.English;
    }
}
