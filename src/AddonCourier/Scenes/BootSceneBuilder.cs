using System.Numerics;
using AddonCourier.Ads;
using AddonCourier.Core;
using AddonCourier.Engine.Core;
using AddonCourier.Engine.Rendering;
using AddonCourier.Engine.Scenes;
using AddonCourier.Engine.Ui;
using AddonCourier.Engine.Ui.Text;

namespace AddonCourier.Scenes;

/// <summary>
/// Builds the boot set: the key loader, the ads object (ads manager and Vireo manager, kept alive
/// across the change of sets) and the loading screen with its bar, percentage text and loader.
/// The key loader comes first, since the ads manager asks it for the keys when it is created.
/// </summary>
public static class BootSceneBuilder
{
    public const string SetName = "Boot";


    /// <summary>Registers the boot set under <see cref="SetName"/>.</summary>
    public static void Register(World world, AdsConfig ads, string mainSetName)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Sets.Register(SetName, set => Build(set, ads, mainSetName));
    }

    public static void Build(ScreenSet set, AdsConfig ads, string mainSetName)
    {
        ArgumentNullException.ThrowIfNull(set);
        ArgumentNullException.ThrowIfNull(ads);

        var keys = set.CreateObject("AdmobKeysInitializer").AddComponent<AdmobKeysInitializer>();
        keys.configUrl = ads.Admob.ConfigUrl;
        keys.defaultAppKeys = ads.Admob.DefaultAppKeys.Clone();
        keys.isEnabled = ads.Admob.IsEnabled;

        // Components wake in this order when the set activates: keep-alive, Vireo, then the ads manager.
        var adsObject = set.CreateObject("AdsManager");
        adsObject.AddComponent<KeepAcrossLoads>();
        var vireo = adsObject.AddComponent<VireoAdsManager>();
        vireo.androidAdsID = ads.Vireo.GameId;
        vireo.isTestMode = ads.Vireo.TestMode;
        var adsManager = adsObject.AddComponent<AdsManager>();
        adsManager.popupDelay = ads.PopupDelay;

        var canvasObject = set.CreateObject("BootCanvas");
        canvasObject.AddComponent<Canvas>();

        var background = new GameObject("Background", canvasObject);
        background.Rect.Stretch();
        background.AddComponent<Image>().Color = Palette.Night;

        // Centred from the top: the title and the loading line across the canvas less a margin each
        // side, then the progress bar and its percentage.
        const float sideMargins = 160, titleY = 260, titleHeight = 140, titleFont = 84, titleMinFont = 56;
        const float loadingY = 120, loadingHeight = 80, loadingFont = 48;
        const float barY = -40, barWidth = 760, barHeight = 48, percentY = -130, percentWidth = 400, percentHeight = 90, percentFont = 64;

        var title = new GameObject("Title", canvasObject);
        title.Rect.Place(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, titleY), new Vector2(-sideMargins, titleHeight));
        var titleLabel = title.AddComponent<Label>();
        titleLabel.Text = "Courier Satchel Addon";
        titleLabel.FontSize = titleFont;
        titleLabel.MinFontSize = titleMinFont;
        titleLabel.Wrap = false;
        titleLabel.Alignment = TextAlignment.MiddleCenter;
        titleLabel.Color = Palette.Gold;
        UiKit.Localize(titleLabel, "app_title");

        var subtitle = new GameObject("Loading", canvasObject);
        subtitle.Rect.Place(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, loadingY), new Vector2(-sideMargins, loadingHeight));
        var subtitleLabel = subtitle.AddComponent<Label>();
        subtitleLabel.Text = "Loading";
        subtitleLabel.FontSize = loadingFont;
        subtitleLabel.Alignment = TextAlignment.MiddleCenter;
        subtitleLabel.Color = Palette.Muted;
        UiKit.Localize(subtitleLabel, "loading");

        var bar = new GameObject("ProgressBar", canvasObject);
        bar.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, barY), new Vector2(barWidth, barHeight));
        bar.AddComponent<Image>().Color = Palette.CardEdge;
        var fill = new GameObject("Fill", bar);
        fill.Rect.Stretch();
        var fillImage = fill.AddComponent<Image>();
        fillImage.Color = Palette.GrassTop;
        var progressBar = bar.AddComponent<ProgressBar>();
        progressBar.Fill = fillImage;
        progressBar.Value = 0;

        var percent = new GameObject("ProgressText", canvasObject);
        percent.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, percentY), new Vector2(percentWidth, percentHeight));
        var percentLabel = percent.AddComponent<Label>();
        percentLabel.Text = LoaderScript.PercentText(0);
        percentLabel.FontSize = percentFont;
        percentLabel.Alignment = TextAlignment.MiddleCenter;
        percentLabel.Color = Palette.Text;

        var loader = canvasObject.AddComponent<LoaderScript>();
        loader.mainSetName = mainSetName;
        loader.progressBar = progressBar;
        loader.progressText = percentLabel;
        loader.adsManager = adsManager;
    }
}
