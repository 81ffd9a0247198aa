using System.Numerics;
using AddonCourier.Engine.Core;
using AddonCourier.Engine.Rendering;
using AddonCourier.Engine.Ui;
using AddonCourier.Engine.Ui.Text;

namespace AddonCourier.Ads;

/// <summary>
/// Builds a native ad panel under a parent: icon, headline, store, body, stars, main image and a
/// call-to-action button, each clickable part with a box collider, and the
/// <see cref="NativeAdsManager"/> wired to them. The panel starts hidden; it shows once an ad loads.
/// </summary>
public static class NativeAdPanelBuilder
{
    private static readonly Color panelColor = Color.FromHex("#F4F6F8");
    private static readonly Color textColor = Color.FromHex("#1E2A38");
    private static readonly Color mutedColor = Color.FromHex("#5B6B7C");
    private static readonly Color starColor = Color.FromHex("#F5B301");
    private static readonly Color buttonColor = Color.FromHex("#2F80ED");

    /// <summary>
    /// Builds the panel as a child of <paramref name="parent"/>, <paramref name="size"/> canvas units
    /// large (900 by 620 when not given), centred at <paramref name="position"/> in the parent.
    /// </summary>
    public static NativeAdsManager Build(GameObject parent, Vector2? size = null, Vector2? position = null, string name = "NativeAd")
    {
        ArgumentNullException.ThrowIfNull(parent);
        var panelSize = size ?? new Vector2(900, 620);

        // The manager sits on a holder that stays active, so that it keeps running while the panel is hidden.
        var holder = new GameObject(name, parent);

        // Held inactive while it is built, so that the manager wakes with its parts configured.
        holder.SetActive(false);
        holder.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position ?? Vector2.Zero, panelSize);

        var panel = new GameObject("Panel", holder);
        panel.Rect.Stretch();
        panel.AddComponent<Image>().Color = panelColor;
        panel.SetActive(false);

        var w = panelSize.X;
        var h = panelSize.Y;
        var icon = Part(panel, "AppIcon", new Vector2(30, h - 150), new Vector2(120, 120));
        icon.AddComponent<Image>().PreserveAspect = true;
        icon.AddComponent<BoxCollider>();

        var headline = TextPart(panel, "Headline", new Vector2(170, h - 80), new Vector2(w - 200, 56), 44, textColor);
        var store = TextPart(panel, "Store", new Vector2(170, h - 150), new Vector2(220, 44), 32, mutedColor);

        var stars = Part(panel, "StarRating", new Vector2(400, h - 145), new Vector2(200, 36));
        stars.AddComponent<Image>().Color = starColor;

        var body = TextPart(panel, "Body", new Vector2(30, h - 250), new Vector2(w - 60, 84), 32, textColor);
        body.GetComponent<Label>()!.Wrap = true;

        var image = Part(panel, "BigImage", new Vector2(30, 130), new Vector2(w - 60, h - 400));
        image.AddComponent<Image>().PreserveAspect = true;

        var buttonBack = Part(panel, "ButtonBack", new Vector2((w - 420) / 2, 24), new Vector2(420, 88));
        buttonBack.AddComponent<Image>().Color = buttonColor;
        var buttonText = TextPart(panel, "ButtonText", new Vector2((w - 420) / 2, 24), new Vector2(420, 88), 40, Color.White);
        buttonText.GetComponent<Label>()!.Alignment = TextAlignment.MiddleCenter;

        var manager = holder.AddComponent<NativeAdsManager>();
        manager.nativeAdPanel = panel;
        manager.appIcon = icon;
        manager.headlines = headline;
        manager.store = store;
        manager.starRating = stars;
        manager.bodyText = body;
        manager.bigImage = image;
        manager.buttonText = buttonText;
        manager.buttonBack = buttonBack;
        holder.SetActive(true);
        return manager;
    }

    // Parts are placed from the panel's bottom-left corner.
    private static GameObject Part(GameObject panel, string name, Vector2 bottomLeft, Vector2 size)
    {
        var part = new GameObject(name, panel);
        part.Rect.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, bottomLeft, size);
        return part;
    }

    private static GameObject TextPart(GameObject panel, string name, Vector2 bottomLeft, Vector2 size, float fontSize, Color color)
    {
        var part = Part(panel, name, bottomLeft, size);
        var label = part.AddComponent<Label>();
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = TextAlignment.MiddleLeft;
        part.AddComponent<BoxCollider>();
        return part;
    }
}
