using System.Globalization;
using AddonCourier.Engine.Localization;
using AddonCourier.Engine.Ui;

namespace AddonCourier.Text;

/// <summary>
/// Keeps the label beside it in the current language: the phrase's translation, or the fallback
/// text when there is none, with {0}, {1}, ... filled from <see cref="Args"/>.
/// </summary>
public class LocalizedLabel : LocalizedComponent
{
    /// <summary>Configured; when empty at creation it becomes the label's configured text.</summary>
    public string? FallbackText;

    /// <summary>Configured; the texts for the placeholders. Only grows.</summary>
    public string?[]? Args;

    public override void UpdateTranslation(Translation? translation)
    {
        var label = GetComponent<Label>();
        if (label is null)
        {
            return;
        }

        var source = translation?.Text ?? FallbackText ?? string.Empty;
        label.Text = Args is { Length: > 0 } ? Format(source, Args) : source;
    }

    /// <summary>Sets argument <paramref name="index"/> and refreshes when it changed.</summary>
    public void SetArg(string? arg, int index)
    {
        if (index < 0)
        {
            return;
        }

        if (Args is null)
        {
            Args = new string?[index + 1];
        }
        else if (index >= Args.Length)
        {
            var grown = Args;
            Array.Resize(ref grown, index + 1);
            Args = grown;
        }

        if (string.Equals(Args[index], arg, StringComparison.Ordinal))
        {
            return;
        }

        Args[index] = arg;
        RefreshNow();
    }

    protected override void Awake()
    {
        if (string.IsNullOrEmpty(FallbackText))
        {
            FallbackText = GetComponent<Label>()?.Text;
        }
    }

    // A placeholder past the last argument (or a stray brace) cannot be formatted: the text is then
    // shown as it stands, so the user still reads something sensible.
    private string Format(string source, string?[] args)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, source, args);
        }
        catch (FormatException)
        {
            World.Log.Warning($"The text \"{source}\" of phrase \"{PhraseName}\" does not fit its {args.Length} argument(s).");
            return source;
        }
    }
}
