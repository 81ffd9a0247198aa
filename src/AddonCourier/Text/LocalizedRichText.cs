using AddonCourier.Engine.Localization;

namespace AddonCourier.Text;

/// <summary>Keeps the rich text beside it in the current language: the phrase's translation, or the fallback text when there is none.</summary>
public sealed class LocalizedRichText : LocalizedComponent
{
    /// <summary>Configured; when empty at creation it becomes the rich text's configured text.</summary>
    internal string? fallbackText;

    public override void UpdateTranslation(Translation? translation)
    {
        if (GetComponent<RichText>() is { } text)
        {
            text.Text = translation?.Text ?? fallbackText ?? string.Empty;
        }
    }

    protected override void Awake()
    {
        if (string.IsNullOrEmpty(fallbackText))
        {
            fallbackText = GetComponent<RichText>()?.Text;
        }
    }
}
