using AddonCourier.Engine.Localization;

namespace AddonCourier.Engine.Tests.Localization;

/// <summary>A localized component that records every translation it is handed.</summary>
internal sealed class CountingText : LocalizedComponent
{
    public List<string?> Seen { get; } = [];

    public override void UpdateTranslation(Translation? translation) => Seen.Add(translation?.Text);
}
