using System.Numerics;
using AddonCourier.Ads;
using AddonCourier.Core;
using AddonCourier.Engine.Audio;
using AddonCourier.Engine.Core;
using AddonCourier.Engine.IO;
using AddonCourier.Engine.Rendering;
using AddonCourier.Engine.Scenes;
using AddonCourier.Engine.Ui;
using AddonCourier.Engine.Ui.Text;
using AddonCourier.Text;
using AddonCourier.Ui;

namespace AddonCourier.Scenes;

/// <summary>
/// Builds the main screen set from the configuration: the core, its managers and the twelve
/// screen groups with their content, on one canvas whose screens sit in the safe area. Every
/// object a configured field refers to is named after the field.
/// </summary>
public sealed class MainSceneBuilder
{
    /// <summary>The name the main set is registered under.</summary>
    public const string SetName = "Main";

    private readonly ScreenSet set;
    private readonly AddonNames names;
    private readonly MainSetConfig layout;
    private readonly TextAnimatorConfig savingText;
    private readonly TextAnimatorConfig loadingText;
    private readonly AppLinks links;
    private readonly UiKit kit = new();
    private readonly ConfigDocument config;
    private readonly Texture? icon;
    private readonly Dictionary<string, Texture> quadPictures;

    private MainSceneBuilder(ScreenSet set, ConfigDocument config)
    {
        this.set = set;
        this.config = config;
        var content = set.World.GetService<AppFolders>()?.ContentFolder;
        var loader = set.World.GetService<ITextureLoader>();
        Texture? Picture(string relative) => content is null ? null : loader?.LoadFile(Path.Combine(content, relative));
        icon = Picture(config.Get<string>("content.icon"));
        names = config.Get<AddonNames>("mod");
        links = config.Get<AppLinks>("links");
        quadPictures = QuadPictures.Load(set.World, config.Get<Dictionary<string, string>>("content.quadPictures"));
        savingText = config.Get<TextAnimatorConfig>("textAnimators.saving");
        loadingText = config.Get<TextAnimatorConfig>("textAnimators.loading");
        layout = config.Get<MainSetConfig>("mainSet");
    }

    /// <summary>Registers the main set with the world's screen sets.</summary>
    public static void Register(World world, ConfigDocument config)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(config);
        world.Sets.Register(SetName, set => new MainSceneBuilder(set, config).Build());
    }

    private void Build()
    {
        // The ads manager comes with the boot set, which keeps it alive for the core to find.
        set.CreateObject("Localization").AddComponent<LocalizationImmortal>();

        var canvasObject = set.CreateObject("MainCanvas");
        canvasObject.AddComponent<Canvas>();

        // Panels slid out of the screen must not show in the bars beside a letterboxed canvas.
        canvasObject.AddComponent<RectMask>();
        UiKit.Fill(canvasObject, "Background", Palette.Night, takesTouches: false);
        BuildGround(canvasObject);
        var safe = UiKit.Node(canvasObject, "SafeArea");
        safe.AddComponent<SafeZoneFitter>();

        // Back to front; the saving popup also has its own draw order.
        var mainMenu = BuildMainMenu(safe);
        var description = BuildDescription(safe);
        var help = BuildHelp(safe);
        var policy = BuildPolicy(safe);
        var disclaimer = BuildDisclaimer(safe);
        var language = BuildLanguage(safe);
        var watchAd = BuildWatchAd(safe);
        var installMinecraft = BuildInstallMinecraft(safe);
        var saveResult = BuildSaveResult(safe);
        var statusNotice = BuildStatusNotice(safe);
        var loading = BuildLoading(safe);
        var saving = BuildSaving(safe);

        var managers = set.CreateObject("Managers");
        var tweens = managers.AddComponent<TweenController>();
        SetSlide("mainMenu", mainMenu.GameObject, "mainMenuLeftTweenGO", "mainMenuRightTweenGO", out tweens.mainMenuLeftTweenGO, out tweens.mainMenuRightTweenGO, out tweens.mainMenuAnimPositions);
        SetSlide("help", help.GameObject, "helpMenuLeftTweenGO", "helpMenuRightTweenGO", out tweens.helpMenuLeftTweenGO, out tweens.helpMenuRightTweenGO, out tweens.helpMenuAnimPositions);
        SetSlide("description", description.GameObject, "descrMenuLeftTweenGO", "descrMenuRightTweenGO", out tweens.descrMenuLeftTweenGO, out tweens.descrMenuRightTweenGO, out tweens.descrMenuAnimPositions);
        tweens.langMenuTweenGO = FindConfigured(canvasObject, Fade("language"));
        tweens.watchAdTweenGO = FindConfigured(canvasObject, Fade("watchAd"));

        var sounds = managers.AddComponent<SoundsManager>();
        sounds.clickClip = ClickSound.Create();

        var windows = managers.AddComponent<WindowsManager>();
        windows.privacyPolicyScreen = policy;
        windows.mainMenuScreen = mainMenu;
        windows.helpScreen = help;
        windows.languageSelectScreen = language;
        windows.watchAdPopup = watchAd;
        windows.loadingScreen = loading;
        windows.disclaimerScreen = disclaimer;
        windows.descriptionScreen = description;
        windows.savingScreen = saving;
        windows.savingResult = saveResult;
        windows.installMinecraftPopup = installMinecraft;
        windows.statusNotice = statusNotice;

        var core = set.CreateObject("AppCore").AddComponent<AppCore>();
        core.modDescription.modFileName = names.ModFileName;
        core.modDescription.modSaveName = names.ModSaveName;
        core.managersGo = managers;
    }

    // ---- screens ------------------------------------------------------------------------------

    private ScreenGroup BuildMainMenu(GameObject parent)
    {
        var group = Group(parent, "mainMenuScreen");
        var menu = group.GameObject.AddComponent<MainMenu>();

        var left = UiKit.Node(group.GameObject, "mainMenuLeftTweenGO");
        kit.Card(left, "TitleGrass", 0, 600, 960, 440, Palette.Grass);
        var title = kit.Card(left, "TitleCard", 0, 582, 960, 404, Palette.Card).GameObject;
        var iconImage = UiKit.Box(title, "Icon", -300, 0, 240, 240).AddComponent<Image>();
        iconImage.Texture = icon;
        iconImage.Color = icon is null ? Palette.Grass : Color.White;
        iconImage.PreserveAspect = true;
        iconImage.RaycastTarget = false;
        UiKit.Text(title, "Title", "app_title", "Courier Satchel Addon", 130, 40, 560, 220, UiKit.TitleFont, TextAlignment.MiddleLeft, Palette.Gold);
        UiKit.Text(title, "FileName", null, names.ModFileName, 130, -120, 560, 60, 34, TextAlignment.MiddleLeft, Palette.Muted);
        menu.descriptionBtn = kit.Button(left, "descriptionBtn", "menu_description", "Description", 0, 210, 840, 150, Palette.Slate);
        menu.manualBtn = kit.Button(left, "manualBtn", "menu_manual", "How to install", 0, 20, 840, 150, Palette.Slate);

        var right = UiKit.Node(group.GameObject, "mainMenuRightTweenGO");
        menu.installBtn = kit.Button(right, "installBtn", "menu_install", "Install", 0, -220, 840, 190, Palette.Grass, UiKit.TitleFont);
        menu.installBtnManual = kit.Button(right, "installBtnManual", "menu_install_manual", "Save file", 0, -445, 840, 150, Palette.Slate);
        menu.languageBtn = kit.Button(right, "languageBtn", null, "EN", -300, -665, 240, 130, Palette.Slate);
        menu.privacyBtn = kit.Button(right, "privacyBtn", "menu_privacy", "Privacy", 130, -665, 580, 130, Palette.Slate, 48);
        return group;
    }

    private ScreenGroup BuildDescription(GameObject parent)
    {
        var group = Group(parent, "descriptionScreen");
        DescriptionScreenBuilder.Build(kit, group, config, quadPictures, links.HyperlinkTargets());
        return group;
    }

    private ScreenGroup BuildHelp(GameObject parent)
    {
        var group = Group(parent, "helpScreen");
        var popup = group.GameObject.AddComponent<HelpPopup>();

        var left = UiKit.Node(group.GameObject, "helpMenuLeftTweenGO");
        var card = kit.Card(left, "Card", 0, 230, 980, 1280, Palette.Card).GameObject;
        var title = UiKit.Text(card, "Title", "help_title", "How to install", 0, 560, 900, 110, 60, TextAlignment.MiddleCenter, Palette.Gold).GameObject;
        var column = UiKit.ScrollColumn(card, "HelpScroll", "HelpContents", 0, -60, 920, 1100, 24, new Padding(16, 10, 16, 20));
        TextLinks.Manual(UiKit.ColumnText(column.GameObject, "Text", "help_text", "1. Press \"Install\"."), links);

        // The card keeps its top edge under the title and ends where the text ends.
        FitToText(card, title, card.Find("HelpScroll")!, column, [], keepTop: true);

        var right = UiKit.Node(group.GameObject, "helpMenuRightTweenGO");
        popup.disclaimerBtn = kit.Button(right, "disclaimerBtn", "help_disclaimer", "Disclaimer", -245, -560, 450, 140, Palette.Slate, 38);
        popup.policyBtn = kit.Button(right, "policyBtn", "help_policy", "Privacy Policy", 245, -560, 450, 140, Palette.Slate, 38);
        popup.closeButton = kit.Button(right, "closeButton", "close", "Close", 0, -780, 840, 140, Palette.Grass);
        return group;
    }

    private ScreenGroup BuildPolicy(GameObject parent)
    {
        var group = Group(parent, "privacyPolicyScreen");
        var screen = group.GameObject.AddComponent<PrivacyPolicyScreen>();
        UiKit.Fill(group.GameObject, "Backdrop", Palette.Night, takesTouches: true);
        var card = kit.Card(group.GameObject, "Card", 0, 0, 1000, 1780, Palette.Card).GameObject;
        // Centred on the card, and narrow enough to stay clear of the close button.
        UiKit.Text(card, "Title", "policy_title", "Privacy Policy", 0, 800, 700, 110, 60, TextAlignment.MiddleCenter, Palette.Gold);
        screen.closeButton = kit.Button(card, "closeButton", null, "×", 420, 810, 110, 110, Palette.Slate, 64);

        var column = UiKit.ScrollColumn(card, "PolicyScroll", "privacyContents", 0, 40, 940, 1360, 36, new Padding(16, 10, 16, 30));
        screen.privacyContents = column;

        // Once accept and decline are gone, the text takes their place down to the card's margin.
        screen.policyScroll = card.Find("PolicyScroll")!.Rect;
        screen.scrollGrowth = 220;
        foreach (var phrase in new[] { "policy_intro", "policy_data", "policy_network", "policy_ads", "policy_children", "policy_contact" })
        {
            var block = UiKit.ColumnText(column.GameObject, phrase, phrase, phrase, 40);
            if (phrase == "policy_contact")
            {
                TextLinks.Policy(block, links);
            }
        }

        screen.okBtn = kit.Button(card, "okBtn", "policy_accept", "Accept", -235, -790, 440, 150, Palette.Grass);
        screen.cancelBtn = kit.Button(card, "cancelBtn", "policy_decline", "Decline", 235, -790, 440, 150, Palette.Danger);
        return group;
    }

    private ScreenGroup BuildDisclaimer(GameObject parent)
    {
        var group = Group(parent, "disclaimerScreen");
        var popup = group.GameObject.AddComponent<DisclaimerPopup>();
        var card = PopupCard(group.GameObject, 980, 1300, "disclaimer_title", "Disclaimer", 560, 900);
        var column = UiKit.ScrollColumn(card, "DisclaimerScroll", "DisclaimerContents", 0, 20, 900, 920, 24, new Padding(10, 10, 10, 20));
        UiKit.ColumnText(column.GameObject, "Text", "disclaimer_text", "This is an unofficial app.");
        popup.closeButton = kit.Button(card, "closeButton", "close", "Close", 0, -540, 840, 140, Palette.Grass);
        FitToText(card, card.Find("Title")!, card.Find("DisclaimerScroll")!, column, [popup.closeButton.GameObject], keepTop: false);
        return group;
    }

    private ScreenGroup BuildLanguage(GameObject parent)
    {
        var group = Group(parent, "languageSelectScreen");
        var popup = group.GameObject.AddComponent<LanguagePopup>();
        var card = PopupCard(group.GameObject, 900, 820, "language_title", "Language", 310, 800);
        popup.enLangButton = kit.Button(card, "enLangButton", "language_english", "English", 0, 130, 760, 150, Palette.Slate);
        popup.englishCheckmark = Checkmark(popup.enLangButton.GameObject, "englishCheckmark");
        popup.ruLangButton = kit.Button(card, "ruLangButton", "language_russian", "Русский", 0, -50, 760, 150, Palette.Slate);
        popup.russianCheckmark = Checkmark(popup.ruLangButton.GameObject, "russianCheckmark");
        popup.closeButton = kit.Button(card, "closeButton", "close", "Close", 0, -280, 760, 140, Palette.Grass);
        card.AddComponent<FocusGroup>().Members.AddRange([popup.enLangButton.GameObject, popup.ruLangButton.GameObject]);
        return group;
    }

    private ScreenGroup BuildWatchAd(GameObject parent)
    {
        var group = Group(parent, "watchAdPopup");
        var popup = group.GameObject.AddComponent<WatchAdPopup>();

        // The fade runs on this inner panel, so that hiding the popup's group hides it at once
        // even while a fade-in is still running.
        var content = new GameObject("watchAdContent", group.GameObject);
        content.Rect.Stretch();
        var card = PopupCard(content, 920, 900, "watch_ad_title", "Before the install", 340, 840);
        UiKit.Text(card, "Text", "watch_ad_text", "A short video ad plays before the addon is installed.", 0, 110, 820, 300, UiKit.BodyFont);
        popup.yesButton = kit.Button(card, "yesButton", "watch_ad_yes", "Watch and install", 0, -150, 800, 160, Palette.Grass);
        popup.noButton = kit.Button(card, "noButton", "watch_ad_no", "Cancel", 0, -340, 800, 140, Palette.Slate);
        return group;
    }

    private ScreenGroup BuildInstallMinecraft(GameObject parent)
    {
        var group = Group(parent, "installMinecraftPopup");
        var popup = group.GameObject.AddComponent<InstallMinecraftPopup>();
        var background = UiKit.Fill(group.GameObject, "background", Palette.Dim, takesTouches: true);
        popup.background = background.GameObject.AddComponent<Button>();
        popup.background.Focusable = false;
        var card = kit.Card(group.GameObject, "Card", 0, 0, 920, 1160, Palette.Card).GameObject;

        popup.noGamePanel = UiKit.Node(card, "NoGamePanel");
        UiKit.Text(popup.noGamePanel, "Title", "install_mc_title", "Minecraft is not installed", 0, 470, 840, 130, 56, TextAlignment.MiddleCenter, Palette.Gold);
        UiKit.Text(popup.noGamePanel, "Text", "install_mc_text", "To use this addon you need Minecraft on this device.", 0, 100, 820, 480, UiKit.BodyFont);

        // With the game's own folder found: the offer to install into it, or a choice of folders.
        popup.gamePanel = UiKit.Node(card, "GameFolderPanel");
        UiKit.Text(popup.gamePanel, "Title", "game_install_title", "Install into Minecraft", 0, 470, 840, 130, 56, TextAlignment.MiddleCenter, Palette.Gold);
        var text = UiKit.Text(popup.gamePanel, "Text", null, "Minecraft's own folder was found.", 0, 170, 820, 420, UiKit.BodyFont);
        text.MinFontSize = 30;
        popup.gameText = UiKit.Localize(text, "game_found_one");
        popup.gameFolderInstallBtn = kit.Button(popup.gamePanel, "gameFolderInstallBtn", "game_install_button", "Install into Minecraft", 0, -200, 800, 160, Palette.Grass);
        popup.choicesPanel = UiKit.Node(popup.gamePanel, "GameFolderChoices");
        UiKit.Text(popup.choicesPanel, "Heading", "game_choose", "Choose where to install the addon:", 0, 340, 820, 100, UiKit.BodyFont);
        popup.choicesColumn = UiKit.ScrollColumn(popup.choicesPanel, "ChoiceScroll", "ChoiceList", 0, -40, 840, 620, 24, new Padding(10, 10, 10, 10)).GameObject;
        popup.makeChoice = (column, name, label) =>
        {
            var choice = kit.Button(column, name, null, label, 0, 0, 800, 130, Palette.Slate, 44);
            choice.GameObject.Rect.Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(800, 130));
            return choice;
        };
        popup.choicesPanel.SetActive(false);
        popup.gamePanel.SetActive(false);

        popup.closeButton = kit.Button(card, "closeButton", "close", "Close", 0, -460, 800, 140, Palette.Slate);
        return group;
    }

    private ScreenGroup BuildSaveResult(GameObject parent)
    {
        var group = Group(parent, "savingResult");
        var popup = group.GameObject.AddComponent<SaveResultPopup>();
        var card = PopupCard(group.GameObject, 940, 1000, "save_result_title", "Save file", 390, 860);
        popup.title = card.Find("Title")?.GetComponent<LocalizedLabel>();

        // A path with the system's reason, or the packs of an install into the game: long texts shrink to fit.
        popup.resultText = UiKit.Text(card, "resultText", null, string.Empty, 0, 40, 860, 580, UiKit.BodyFont);
        popup.resultText.MinFontSize = 30;
        const float width = 410;
        popup.pairOffset = 215;
        popup.successBtn = kit.Button(card, "successBtn", "save_result_ok", "OK", 0, -390, width, 150, Palette.Grass);
        popup.faultBtn = kit.Button(card, "faultBtn", "close", "Close", 0, -390, width, 150, Palette.Danger);
        popup.showFolderBtn = kit.Button(card, "showFolderBtn", "save_show_folder", "Show in folder", -215, -390, width, 150, Palette.Slate, 48);
        popup.saveInsteadBtn = kit.Button(card, "saveInsteadBtn", "menu_install_manual", "Save file", -215, -390, width, 150, Palette.Slate, 48);
        popup.faultBtn.GameObject.SetActive(false);
        popup.showFolderBtn.GameObject.SetActive(false);
        popup.saveInsteadBtn.GameObject.SetActive(false);
        return group;
    }

    private ScreenGroup BuildStatusNotice(GameObject parent)
    {
        var group = Group(parent, "statusNotice");
        var notice = group.GameObject.AddComponent<StatusNotice>();

        // Clear, and taking touches only while the check runs: a press on the menu then reaches the notice.
        var backdrop = UiKit.Fill(group.GameObject, "Backdrop", Color.Clear, takesTouches: true);
        notice.backdrop = backdrop.GameObject.AddComponent<Button>();
        notice.backdrop.PressedColor = Color.Clear;
        notice.waitingTint = new Color(0.02f, 0.04f, 0.05f, 0.45f);
        var card = kit.Card(group.GameObject, "Card", 0, 0, 900, 300, Palette.Inset).GameObject;
        card.GetComponent<Image>()!.RaycastTarget = false;

        var dots = UiKit.Box(card, "busyMark", -350, 0, 120, 40);
        var mark = dots.AddComponent<BusyMark>();
        mark.dots = [.. new[] { -40f, 0f, 40f }.Select((x, i) =>
        {
            var dot = kit.Card(dots, "Dot" + i, x, 0, 28, 28, Palette.Muted, 14);
            dot.RaycastTarget = false;
            return dot;
        })];
        mark.lit = Palette.Gold;
        mark.unlit = Palette.Slate;
        notice.busyMark = dots;
        notice.doneMark = UiKit.Text(card, "doneMark", null, "✓", -350, 0, 120, 120, 80, TextAlignment.MiddleCenter, Palette.Gold).GameObject;
        notice.noticeText = UiKit.Text(card, "noticeText", null, string.Empty, 70, 0, 700, 110, 48, TextAlignment.MiddleLeft, Palette.Text);
        notice.noticeText.MinFontSize = 32;
        notice.hintText = UiKit.Text(card, "hintText", null, string.Empty, 70, -70, 700, 120, 34, TextAlignment.MiddleLeft, Palette.Muted);
        notice.hintRoom = 55;
        dots.SetActive(false);
        notice.doneMark.SetActive(false);
        return group;
    }

    private ScreenGroup BuildLoading(GameObject parent)
    {
        var group = Group(parent, "loadingScreen");
        UiKit.Fill(group.GameObject, "Backdrop", Palette.Night, takesTouches: true);
        var label = UiKit.Text(group.GameObject, "LoadingText", loadingText.LocalizationKey, "Loading", 0, 0, 800, 120, UiKit.TitleFont, TextAlignment.MiddleCenter, Palette.Gold);
        Animate(label, loadingText);
        return group;
    }

    private ScreenGroup BuildSaving(GameObject parent)
    {
        var group = Group(parent, "savingScreen");
        var canvas = group.GameObject.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = -1;
        UiKit.Fill(group.GameObject, "Backdrop", Palette.Dim, takesTouches: true);
        var card = kit.Card(group.GameObject, "Card", 0, 0, 820, 400, Palette.Card).GameObject;
        var label = UiKit.Text(card, "SavingText", savingText.LocalizationKey, "Saving", 0, 0, 700, 140, UiKit.TitleFont, TextAlignment.MiddleCenter, Palette.Text);
        Animate(label, savingText);
        return group;
    }

    // ---- parts ---------------------------------------------------------------------------------

    private static void Animate(Label label, TextAnimatorConfig config)
    {
        var animator = label.GameObject.AddComponent<LoadingTextAnimator>();
        animator.localizationKey = config.LocalizationKey;
        animator.delay = config.Delay;
    }

    private static void BuildGround(GameObject canvas)
    {
        var ground = new GameObject("Ground", canvas);
        ground.Rect.Place(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 96));
        UiKit.Fill(ground, "Dirt", Palette.Dirt, takesTouches: false);
        var grass = new GameObject("Grass", ground);
        grass.Rect.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 26));
        grass.AddComponent<Image>().Color = Palette.GrassTop;
        grass.GetComponent<Image>()!.RaycastTarget = false;
        ground.GetComponentInChildren<Image>(includeInactive: true)!.RaycastTarget = false;
    }

    private GameObject Checkmark(GameObject button, string name)
    {
        var mark = kit.Card(button, name, 310, 0, 84, 84, Palette.Gold, 42);
        mark.RaycastTarget = false;
        UiKit.FillText(mark.GameObject, "Label", null, "✓", 56, TextAlignment.MiddleCenter, Palette.Night);
        return mark.GameObject;
    }

    /// <summary>
    /// Makes a card of text as tall as its text: the title and the scroll area are pinned to the
    /// card's top edge, <paramref name="bottom"/> to its bottom edge, and the card keeps its top edge
    /// or its centre.
    /// </summary>
    private static void FitToText(GameObject card, GameObject title, GameObject scroll, VerticalLayout column, GameObject[] bottom, bool keepTop)
    {
        var rect = card.Rect;
        var half = rect.Height / 2;
        var scrollTop = scroll.Rect.AnchoredPosition.Y + (scroll.Rect.Height / 2);
        var scrollBottom = scroll.Rect.AnchoredPosition.Y - (scroll.Rect.Height / 2);
        Pin(title, new Vector2(0.5f, 1), title.Rect.Pivot, -half);
        Pin(scroll, new Vector2(0.5f, 1), new Vector2(0.5f, 1), -half);
        foreach (var node in bottom)
        {
            Pin(node, new Vector2(0.5f, 0), node.Rect.Pivot, half);
        }

        if (keepTop)
        {
            rect.Place(rect.AnchorMin, rect.AnchorMax, new Vector2(0.5f, 1), rect.AnchoredPosition + new Vector2(0, half), rect.SizeDelta);
        }

        var fit = card.AddComponent<CardFit>();
        fit.card = rect;
        fit.scroll = scroll.Rect;
        fit.column = column.Rect;
        fit.above = half - scrollTop;
        fit.below = scrollBottom + half;
        fit.maxScroll = scroll.Rect.Height;
    }

    // Moves a node's anchor to one of its parent's edges (the pivot given), keeping where it stands now.
    private static void Pin(GameObject node, Vector2 anchor, Vector2 pivot, float shift)
    {
        var rect = node.Rect;
        var size = rect.SizeDelta;
        var position = rect.AnchoredPosition + new Vector2(0, shift) + new Vector2(0, (pivot.Y - rect.Pivot.Y) * size.Y);
        rect.Place(anchor, anchor, pivot, position, size);
    }

    /// <summary>A popup's dimmed backdrop that takes the touches around it, its card, and the card's gold title.</summary>
    private GameObject PopupCard(GameObject parent, float width, float height, string titlePhrase, string title, float titleY, float titleWidth)
    {
        UiKit.Fill(parent, "Backdrop", Palette.Dim, takesTouches: true);
        var card = kit.Card(parent, "Card", 0, 0, width, height, Palette.Card).GameObject;
        UiKit.Text(card, "Title", titlePhrase, title, 0, titleY, titleWidth, 110, 60, TextAlignment.MiddleCenter, Palette.Gold);
        return card;
    }

    private ScreenGroup Group(GameObject parent, string field)
    {
        if (!layout.Groups.TryGetValue(field, out var start))
        {
            throw new ConfigException($"The configuration has no starting state \"mainSet.groups.{field}\".");
        }

        return UiKit.Screen(parent, field, start.Alpha, start.BlocksTouches);
    }

    private string Fade(string key) =>
        layout.Fades.TryGetValue(key, out var name) ? name : throw new ConfigException($"The configuration has no fading object \"mainSet.fades.{key}\".");

    private static GameObject FindConfigured(GameObject root, string name) =>
        root.Find(name) ?? throw new ConfigException($"The configured object \"{name}\" is not part of the main set.");

    private void SetSlide(string key, GameObject screen, string leftName, string rightName, out GameObject? left, out GameObject? right, out TweenController.MenuAnimationPosDescr positions)
    {
        if (!layout.Slides.TryGetValue(key, out var slide))
        {
            throw new ConfigException($"The configuration has no slide positions \"mainSet.slides.{key}\".");
        }

        positions = new TweenController.MenuAnimationPosDescr
        {
            rightStartPos = MainSetConfig.SlideConfig.ToVector(slide.RightStartPos),
            rightEndPos = MainSetConfig.SlideConfig.ToVector(slide.RightEndPos),
            leftStartPos = MainSetConfig.SlideConfig.ToVector(slide.LeftStartPos),
            leftEndPos = MainSetConfig.SlideConfig.ToVector(slide.LeftEndPos),
        };
        left = FindConfigured(screen, leftName);
        right = FindConfigured(screen, rightName);

        // Panels start at their hidden places; the first slide-in brings them.
        left.Rect.LocalPosition = positions.leftStartPos;
        right.Rect.LocalPosition = positions.rightStartPos;
    }
}
