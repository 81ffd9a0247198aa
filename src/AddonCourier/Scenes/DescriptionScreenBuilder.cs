using System.Numerics;
using AddonCourier.Ads;
using AddonCourier.Core;
using AddonCourier.Engine.Core;
using AddonCourier.Engine.IO;
using AddonCourier.Engine.Paging;
using AddonCourier.Engine.Rendering;
using AddonCourier.Engine.Ui;
using AddonCourier.Engine.Ui.Text;
using AddonCourier.Ui;

namespace AddonCourier.Scenes;

/// <summary>
/// Builds the description popup: a card with the content column (title, the screenshots in a page
/// view with its previous and next controls, the description as rich text) sliding in from the right, and
/// the native ad panel with the close button sliding up from below.
/// </summary>
internal static class DescriptionScreenBuilder
{
    // The card's inner width; the screenshots keep their 16:9 shape inside it.
    private const float ColumnWidth = 940;
    private const float ViewHeight = 506;

    // Top to bottom on the left panel: the card; on the right panel: the ad, then the close button.
    private const float CardY = 397;
    private const float CardHeight = 1076;
    private const float ColumnHeight = 1036;
    private const float PagerHeight = 110;
    private const float PagerButtonX = 220;
    private const float PagerButtonWidth = 400;
    private const float PagerButtonHeight = 100;
    private const float PageSpacing = 40;
    private const float AdHeight = 460;
    private const float AdY = -395;
    private const float CloseY = -712;

    /// <summary>
    /// Builds the popup's content under <paramref name="group"/>, the description screen's group, and
    /// configures its <see cref="DescriptionPopup"/>. The screenshots are the configuration's
    /// "content.screenshots", read from the package content folder through the world's texture loader;
    /// the description is rich text whose quads show <paramref name="quadPictures"/> and whose
    /// hyperlinks open the addresses of <paramref name="hyperlinks"/>.
    /// </summary>
    public static DescriptionPopup Build(UiKit kit, ScreenGroup group, ConfigDocument config, IReadOnlyDictionary<string, Texture> quadPictures, IReadOnlyDictionary<string, string> hyperlinks)
    {
        var popup = group.GameObject.AddComponent<DescriptionPopup>();

        var left = UiKit.Node(group.GameObject, "descrMenuLeftTweenGO");
        // Top to bottom: the card, the ad, the close button; all above the banner's strip at the bottom.
        var card = kit.Card(left, "Card", 0, CardY, Layout.WideCardWidth, CardHeight, Palette.Card).GameObject;
        var column = UiKit.ScrollColumn(card, "DescriptionScroll", "contentLayout", 0, 0, ColumnWidth, ColumnHeight, Layout.ColumnSpacing, new Padding(20, 26, 20, 30));
        popup.contentLayout = column;
        UiKit.ColumnText(column.GameObject, "Title", "description_title", "Courier Satchel", Layout.TitleFontSize, Palette.Gold, TextAlignment.TopCenter);
        UiKit.ColumnText(column.GameObject, "ScreenshotsTitle", "description_screenshots", "Screenshots", 40, Palette.Muted, TextAlignment.TopCenter);

        var view = Block(column.GameObject, "pageView", ViewHeight);
        view.AddComponent<RectMask>();
        var pages = UiKit.Node(view, "Content");
        var shots = LoadScreenshots(group.World, config);
        for (var i = 0; i < shots.Count; i++)
        {
            var shot = UiKit.Node(pages, $"Shot{i + 1}").AddComponent<Image>();
            shot.Texture = shots[i];
            shot.Color = shots[i] is null ? Palette.Inset : Color.White;
            shot.PreserveAspect = true;
            shot.RaycastTarget = false;
        }

        var pager = Block(column.GameObject, "Pager", PagerHeight);
        popup.prevButton = kit.Button(pager, "prevButton", "description_prev", "Previous", -PagerButtonX, 0, PagerButtonWidth, PagerButtonHeight, Palette.Slate, Layout.CompactButtonFont);
        popup.nextButton = kit.Button(pager, "nextButton", "description_next", "Next", PagerButtonX, 0, PagerButtonWidth, PagerButtonHeight, Palette.Slate, Layout.CompactButtonFont);
        foreach (var button in new[] { popup.prevButton, popup.nextButton })
        {
            // Faint where paging is not possible, so the state reads at a glance.
            button.DisabledColor = new Color(0.5f, 0.5f, 0.5f, 0.35f);
        }

        var pageView = view.AddComponent<PageView>();
        pageView.Content = pages.Rect;
        pageView.Spacing = PageSpacing;
        pageView.PreviousButton = popup.prevButton;
        pageView.NextButton = popup.nextButton;
        popup.pageView = pageView;

        RichTextBlock.Build(column.GameObject, "Text", "Courier Satchel brings two new items to Minecraft Bedrock.", quadPictures, hyperlinks, "description_text", UiKit.BodyFont, Palette.Text);

        var right = UiKit.Node(group.GameObject, "descrMenuRightTweenGO");
        NativeAdPanelBuilder.Build(right, new Vector2(ColumnWidth, AdHeight), new Vector2(0, AdY), "NativeAdPanel");
        popup.closeButton = kit.Button(right, "closeButton", "close", "Close", 0, CloseY, Layout.WideButtonWidth, Layout.LowButtonHeight, Palette.Grass);
        return popup;
    }

    private static List<Texture?> LoadScreenshots(World world, ConfigDocument config)
    {
        var content = world.GetService<AppFolders>()?.ContentFolder;
        var loader = world.GetService<ITextureLoader>();
        var shots = new List<Texture?>();
        foreach (var path in config.Get<string[]>("content.screenshots"))
        {
            var shot = content is null ? null : loader?.LoadFile(Path.Combine(content, path));
            if (shot is null)
            {
                world.Log.Warning($"The screenshot \"{path}\" cannot be read.");
            }

            shots.Add(shot);
        }

        return shots;
    }

    private static GameObject Block(GameObject column, string name, float height)
    {
        var block = new GameObject(name, column);
        block.Rect.Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(100, height));
        return block;
    }
}
