using System.Numerics;
using AddonCourier.Engine.Core;
using AddonCourier.Engine.Devices;
using AddonCourier.Engine.Localization;
using AddonCourier.Engine.Rendering;
using AddonCourier.Engine.Ui;
using AddonCourier.Text;

namespace AddonCourier.Scenes;

/// <summary>
/// A wrapped block of <see cref="RichText"/> as one entry of a column: its quads show pictures, its
/// hyperlinks open the addresses they are mapped to.
/// </summary>
internal static class RichTextBlock
{
    /// <summary>
    /// Builds the block under <paramref name="parent"/> (a vertical layout sizes it to its text).
    /// Before the text comes, one image per quad tag of the text shown first (the phrase's
    /// translation in the current language, else <paramref name="text"/>) is put under it, in
    /// tag order, with the picture <paramref name="pictures"/> has for the quad's name (atlas#picture):
    /// the rich text takes these as its quad images. A click on a hyperlink opens the address that
    /// <paramref name="links"/> gives for its NAME, through the world's URL launcher; other NAMEs open nothing.
    /// With a <paramref name="phrase"/>, the text follows the current language and <paramref name="text"/> is its fallback.
    /// </summary>
    public static RichText Build(
        GameObject parent,
        string name,
        string text,
        IReadOnlyDictionary<string, Texture> pictures,
        IReadOnlyDictionary<string, string> links,
        string? phrase = null,
        float fontSize = 44,
        Color? color = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(pictures);
        ArgumentNullException.ThrowIfNull(links);

        var node = new GameObject(name, parent);
        var pivot = new Vector2(0.5f, 1);
        node.Rect.Place(new Vector2(0, 1), new Vector2(0, 1), pivot, Vector2.Zero, new Vector2(100, fontSize * 1.4f));

        // The quads of the text shown first; every language's text names its quads in the same order.
        var shown = (phrase is null ? null : parent.World.GetService<LocalizationManager>()?.GetText(phrase)) ?? text;
        var k = 0;
        foreach (var quad in RichTextTags.Quads(shown))
        {
            pictures.TryGetValue(quad.First, out var picture);
            var image = Widgets.Image(node, $"Quad{k++}", Color.White, picture);
            image.RaycastTarget = false;
            image.PreserveAspect = true;

            // Anchored at the text's pivot, the image's anchored position is in the mesh's space.
            image.Rect.AnchorMin = pivot;
            image.Rect.AnchorMax = pivot;
        }

        var rich = node.AddComponent<RichText>();

        // Pure blue cannot be read on the dark cards; links take the palette's gold, as in every other text.
        rich.m_HrefColor = Palette.GoldHex;
        rich.FadeAtClipEdges = true;
        rich.FontSize = fontSize;
        rich.Color = color ?? Color.Black;
        rich.Wrap = true;
        rich.Text = text;
        rich.onHrefClick.AddListener(hyperlink =>
        {
            if (links.TryGetValue(hyperlink, out var address))
            {
                rich.World.GetService<IUrlLauncher>()?.Open(address);
            }
        });

        if (phrase is not null)
        {
            var localized = node.AddComponent<LocalizedRichText>();
            localized.fallbackText = text;
            localized.PhraseName = phrase;
        }

        return rich;
    }
}
