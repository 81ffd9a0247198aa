using System.Numerics;
using AddonCourier.Engine.Core;
using AddonCourier.Engine.Rendering;
using AddonCourier.Engine.Ui;
using AddonCourier.Engine.Ui.Text;
using AddonCourier.Text;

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
    private static readonly Color trackColor = Color.FromHex("#D9DEE3");

    /// <summary>
    /// Builds the panel as a child of <paramref name="parent"/>, <paramref name="size"/> canvas units
    /// large (900 by 620 when not given; at least about 700 by 360 keeps every part readable), centred at <paramref name="position"/> in the parent.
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

        // Top row: icon, headline, store with the stars, and the "Ad" mark; below it the main image
        // on the left and, on the right, the body above the call-to-action button.
        var w = panelSize.X;
        var h = panelSize.Y;
        var icon = Part(panel, "AppIcon", new Vector2(30, h - 140), new Vector2(110, 110));
        icon.AddComponent<Image>().PreserveAspect = true;
        icon.AddComponent<BoxCollider>();

        // Wide enough for the mark in every language ("Реклама").
        var badge = Part(panel, "AdBadge", new Vector2(w - 170, h - 74), new Vector2(140, 44));
        badge.AddComponent<Image>().Color = starColor;
        var badgeText = new GameObject("Label", badge);
        badgeText.Rect.Stretch();
        var badgeLabel = badgeText.AddComponent<Label>();
        badgeLabel.Text = "Ad";
        badgeLabel.FontSize = 28;
        badgeLabel.Wrap = false;
        badgeLabel.Color = textColor;
        badgeLabel.Alignment = TextAlignment.MiddleCenter;
        badgeLabel.RaycastTarget = false;
        badgeText.AddComponent<LocalizedLabel>().PhraseName = "ad_label";

        var headline = TextPart(panel, "Headline", new Vector2(160, h - 86), new Vector2(w - 350, 56), 42, textColor);
        var store = TextPart(panel, "Store", new Vector2(160, h - 136), new Vector2(w - 400, 44), 28, mutedColor);
        store.GetComponent<Label>()!.Wrap = false;

        // Five stars: the gold ones, cut at the rating, over the same stars dimmed.
        var strip = StarStrip.Make(64);
        var stars = Part(panel, "StarRating", new Vector2(w - 210, h - 134), new Vector2(180, 36));
        var starImage = stars.AddComponent<Image>();
        starImage.Color = starColor;
        starImage.Texture = strip;
        var track = Part(panel, "StarTrack", new Vector2(w - 210, h - 134), new Vector2(180, 36));
        var trackImage = track.AddComponent<Image>();
        trackImage.Color = trackColor;
        trackImage.Texture = strip;
        track.SetSiblingIndex(stars.SiblingIndex);

        var lower = h - 170;
        var imageWidth = MathF.Round((w - 90) * 0.45f);
        var image = Part(panel, "BigImage", new Vector2(30, 30), new Vector2(imageWidth, lower - 30));
        image.AddComponent<Image>().PreserveAspect = true;

        var right = 60 + imageWidth;
        var body = TextPart(panel, "Body", new Vector2(right, 150), new Vector2(w - right - 30, lower - 150), 30, textColor);
        var bodyLabel = body.GetComponent<Label>()!;
        bodyLabel.Wrap = true;
        bodyLabel.Alignment = TextAlignment.TopLeft;

        var buttonBack = Part(panel, "ButtonBack", new Vector2(right, 30), new Vector2(w - right - 30, 96));
        buttonBack.AddComponent<Image>().Color = buttonColor;
        var buttonText = TextPart(panel, "ButtonText", new Vector2(right, 30), new Vector2(w - right - 30, 96), 38, Color.White);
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
