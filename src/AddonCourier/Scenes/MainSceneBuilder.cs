/*
 * Turns the configuration into the main screen set's object tree and connects the scripts that run
 * it. Register stores a factory; when the set is built, the factory creates a builder, whose
 * constructor reads the settings and pictures, and calls Build once. Build makes the canvas, then
 * the screens from back to front, then the managers that refer to those screens, and last the core
 * that refers to the managers, so each step needs the objects of the one before. The screen
 * methods share one kit and look up their starting states by name. A name missing from the
 * configuration stops the build with a ConfigException.
 */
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
/// Builds the main screen set from the configuration: the core, its managers and the thirteen
/// screen groups with their content, on one canvas whose screens sit in the safe area. Every
/// object a configured field refers to is named after the field.
/// </summary>
public sealed class MainSceneBuilder
{
    /// <summary>The name the main set is registered under.</summary>
    public const string SetName = "Main";

    /// <summary>
    /// Every object made here belongs to this set, directly or under one of its root objects, and
    /// its world supplies the folders and the texture loader.
    /// </summary>
    private readonly ScreenSet set;
    private readonly AddonNames names;
    /// <summary>
    /// Holds the groups, fades and slides by key. Group, Fade and SetSlide look their keys up here
    /// and throw when one is missing, so a new screen needs its entry in the configuration too.
    /// </summary>
    private readonly MainSetConfig layout;
    private readonly TextAnimatorConfig savingText;
    private readonly TextAnimatorConfig loadingText;
    private readonly AppLinks links;
    /// <summary>
    /// One kit makes the cards and buttons of all the screens, and the description's builder
    /// receives it as well. The choice makers given to two popups also capture it, so it stays in
    /// use after Build has returned.
    /// </summary>
    private readonly UiKit kit = new();
    private readonly ConfigDocument config;
    /// <summary>
    /// Null when the content folder, the texture loader or the picture itself is missing; the main
    /// menu then shows a plain coloured square.
    /// </summary>
    private readonly Texture? icon;
    private readonly Dictionary<string, Texture> quadPictures;

    /// <summary>
    /// Reads the settings before any object is created, so a setting that cannot be read stops the
    /// build before the set has any content.
    /// </summary>
    private MainSceneBuilder(ScreenSet set, ConfigDocument config)
    {
        this.set = set;
        this.config = config;
        var content = set.World.GetService<AppFolders>()?.ContentFolder;
        var loader = set.World.GetService<ITextureLoader>();
        // Gives null without a content folder or a loader, so a missing service costs only the
        // picture and not the whole set.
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
        // The arguments are checked at registration, but the configuration is read only when the
        // factory runs, so a bad "mainSet" entry shows up when the set is built and not here.
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(config);
        // Built ahead while the loading screen waits, so that its load only has to wake it.
        world.Sets.Register(SetName, set => new MainSceneBuilder(set, config).Build(), buildAhead: true);
    }

    /// <summary>
    /// Meant to run once per builder: a second call would add another canvas, other managers and
    /// another core to the same set.
    /// </summary>
    private void Build()
    {
        // The ads manager comes with the boot set, which keeps it alive for the core to find.
        set.CreateObject("Localization").AddComponent<LocalizationImmortal>();

        // The canvas's children are drawn in the order they are created: the background, the
        // ground, then the safe area with the screens over both.
        var canvasObject = set.CreateObject("MainCanvas");
        canvasObject.AddComponent<Canvas>();

        // Panels slid out of the screen must not show in the bars beside a letterboxed canvas.
        canvasObject.AddComponent<RectMask>();
        UiKit.Fill(canvasObject, "Background", Palette.Night, takesTouches: false);
        // The ground hangs on the canvas and not on the safe area, so it reaches the canvas's
        // bottom edge whatever the safe area leaves out.
        BuildGround(canvasObject);
        var safe = UiKit.Node(canvasObject, "SafeArea");
        safe.AddComponent<SafeZoneFitter>();

        // Back to front; the saving popup also has its own draw order.
        var mainMenu = BuildMainMenu(safe);
        // The place in this sequence decides what covers what. The policy and the disclaimer come
        // after the help, whose buttons lead to them, and the status notice comes after the menu
        // it lies over. Moving a call changes the drawing order.
        var description = BuildDescription(safe);
        var help = BuildHelp(safe);
        var policy = BuildPolicy(safe);
        var disclaimer = BuildDisclaimer(safe);
        var language = BuildLanguage(safe);
        var watchAd = BuildWatchAd(safe);
        var installMinecraft = BuildInstallMinecraft(safe);
        var saveResult = BuildSaveResult(safe);
        var worlds = BuildWorlds(safe);
        var statusNotice = BuildStatusNotice(safe);
        var loading = BuildLoading(safe);
        var saving = BuildSaving(safe);

        // The managers come after the screens because their fields take the finished groups and
        // panels.
        var managers = set.CreateObject("Managers");
        var tweens = managers.AddComponent<TweenController>();
        // The two panel names must match the nodes that the screen's own builder made; the
        // description's are made in DescriptionScreenBuilder. If a name is changed on one side
        // only, FindConfigured throws while the set is being built.
        SetSlide("mainMenu", mainMenu.GameObject, "mainMenuLeftTweenGO", "mainMenuRightTweenGO", out tweens.mainMenuLeftTweenGO, out tweens.mainMenuRightTweenGO, out tweens.mainMenuAnimPositions);
        SetSlide("help", help.GameObject, "helpMenuLeftTweenGO", "helpMenuRightTweenGO", out tweens.helpMenuLeftTweenGO, out tweens.helpMenuRightTweenGO, out tweens.helpMenuAnimPositions);
        SetSlide("description", description.GameObject, "descrMenuLeftTweenGO", "descrMenuRightTweenGO", out tweens.descrMenuLeftTweenGO, out tweens.descrMenuRightTweenGO, out tweens.descrMenuAnimPositions);
        // The names of the fading objects come from the configuration, so they are looked for from
        // the canvas down and not within one known screen.
        tweens.langMenuTweenGO = FindConfigured(canvasObject, Fade("language"));
        // For this popup the configured name has to be the inner panel "watchAdContent", not the
        // group: the fade and the group's own hiding must act on different objects.
        tweens.watchAdTweenGO = FindConfigured(canvasObject, Fade("watchAd"));

        var sounds = managers.AddComponent<SoundsManager>();
        sounds.clickClip = ClickSound.Create();

        // Each field takes the group built above; a new screen has to be added both to the
        // building sequence and here before the windows manager can know it.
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
        windows.worldsPopup = worlds;

        // The core comes last, since it takes the finished managers object. The packed file's name
        // and the name to save it under are copied from the "mod" part of the configuration.
        var core = set.CreateObject("AppCore").AddComponent<AppCore>();
        core.modDescription.modFileName = names.ModFileName;
        core.modDescription.modSaveName = names.ModSaveName;
        core.managersGo = managers;
    }

    // ---- screens ------------------------------------------------------------------------------

    private ScreenGroup BuildMainMenu(GameObject parent)
    {
        // The group's name is also its key under "mainSet.groups", where its starting alpha and
        // touch blocking are kept.
        var group = Group(parent, "mainMenuScreen");
        var menu = group.GameObject.AddComponent<MainMenu>();

        // The title card on a strip of grass, then the two upper rows; the lower panel holds the
        // install buttons and the language and privacy row.
        const float titleWidth = 960, titleY = 582, titleHeight = 404, grassLip = 18;
        // The icon spans -420 to -180 and the text -150 to 410, which leaves 30 units between them
        // inside the 960 wide card.
        const float iconX = -300, iconSize = 240, textX = 130, textWidth = 560;
        const float descriptionY = 210, manualY = 20, installY = -220, installHeight = 190, saveY = -445, bottomRowY = -665;
        // The two buttons together are as wide as the rows above: the language spans -420 to -180
        // and the privacy -160 to 420, so 840 in all with a gap of 20.
        const float languageX = -300, languageWidth = 240, privacyX = 130, privacyWidth = 580;

        var left = UiKit.Node(group.GameObject, "mainMenuLeftTweenGO");
        // The grass is made before the card, so it lies behind it. Its centre is 18 higher and its
        // height 36 greater: it runs from 380 to 820 while the card runs from 380 to 784, so the
        // bottoms meet and 36 units of green show above the card.
        kit.Card(left, "TitleGrass", 0, titleY + grassLip, titleWidth, titleHeight + (2 * grassLip), Palette.Grass);
        var title = kit.Card(left, "TitleCard", 0, titleY, titleWidth, titleHeight, Palette.Card).GameObject;
        var iconImage = UiKit.Box(title, "Icon", iconX, 0, iconSize, iconSize).AddComponent<Image>();
        iconImage.Texture = icon;
        // A picture is drawn in white to keep its own colours; without one the square takes the
        // grass colour, so that the place is not a blank white box.
        iconImage.Color = icon is null ? Palette.Grass : Color.White;
        iconImage.PreserveAspect = true;
        iconImage.RaycastTarget = false;
        UiKit.Text(title, "Title", "app_title", "Courier Satchel Addon", textX, 40, textWidth, 220, UiKit.TitleFont, TextAlignment.MiddleLeft, Palette.Gold);
        // The file name comes from the configuration and has no phrase, so it reads the same in
        // both languages.
        UiKit.Text(title, "FileName", null, names.ModFileName, textX, -120, textWidth, 60, 34, TextAlignment.MiddleLeft, Palette.Muted);
        menu.descriptionBtn = kit.Button(left, "descriptionBtn", "menu_description", "Description", 0, descriptionY, Layout.WideButtonWidth, Layout.ButtonHeight, Palette.Slate);
        menu.manualBtn = kit.Button(left, "manualBtn", "menu_manual", "How to install", 0, manualY, Layout.WideButtonWidth, Layout.ButtonHeight, Palette.Slate);

        // The lower panel is a node of its own because the tween controller moves the two halves
        // of the menu separately.
        var right = UiKit.Node(group.GameObject, "mainMenuRightTweenGO");
        menu.installBtn = kit.Button(right, "installBtn", "menu_install", "Install", 0, installY, Layout.WideButtonWidth, installHeight, Palette.Grass, UiKit.TitleFont);
        menu.installBtnManual = kit.Button(right, "installBtnManual", "menu_install_manual", "Save file", 0, saveY, Layout.WideButtonWidth, Layout.ButtonHeight, Palette.Slate);
        // No phrase is given, so "EN" is only the starting text; the menu script holds the button.
        menu.languageBtn = kit.Button(right, "languageBtn", null, "EN", languageX, bottomRowY, languageWidth, Layout.LowButtonHeight, Palette.Slate);
        menu.privacyBtn = kit.Button(right, "privacyBtn", "menu_privacy", "Privacy", privacyX, bottomRowY, privacyWidth, Layout.LowButtonHeight, Palette.Slate, Layout.MediumButtonFont);
        return group;
    }

    private ScreenGroup BuildDescription(GameObject parent)
    {
        var group = Group(parent, "descriptionScreen");
        // The returned popup is not needed here, since the component already sits on the group and
        // its fields have been filled in.
        DescriptionScreenBuilder.Build(kit, group, config, quadPictures, links.HyperlinkTargets());
        return group;
    }

    private ScreenGroup BuildHelp(GameObject parent)
    {
        var group = Group(parent, "helpScreen");
        var popup = group.GameObject.AddComponent<HelpPopup>();

        // The card in the upper part; under it the row of the two other texts and the close button.
        const float cardY = 230, cardHeight = 1280, titleY = 560, titleWidth = 900;
        // The scroll area runs from -610 to 490 inside a card that runs from -640 to 640;
        // FitToText turns these distances into the margins it keeps.
        const float columnY = -60, columnWidth = 920, columnHeight = 1100;
        // The row's buttons span 20 to 470 on each side, a gap of 40. At full height the card ends
        // at -410 and the row starts at -490, so 80 units stay free between them.
        const float rowY = -560, rowX = 245, rowButtonWidth = 450, closeY = -780;

        var left = UiKit.Node(group.GameObject, "helpMenuLeftTweenGO");
        var card = kit.Card(left, "Card", 0, cardY, Layout.WideCardWidth, cardHeight, Palette.Card).GameObject;
        var title = UiKit.Text(card, "Title", "help_title", "How to install", 0, titleY, titleWidth, Layout.TitleHeight, Layout.TitleFontSize, TextAlignment.MiddleCenter, Palette.Gold).GameObject;
        var column = UiKit.ScrollColumn(card, "HelpScroll", "HelpContents", 0, columnY, columnWidth, columnHeight, Layout.ColumnSpacing, new Padding(16, 10, 16, 20));
        // The help text gets its links from the configuration's addresses, attached to the label
        // that the column has just made.
        TextLinks.Manual(UiKit.ColumnText(column.GameObject, "Text", "help_text", "1. Press \"Install\"."), links);

        // The card ends where the text ends, and stays centred in the room above the buttons.
        FitToText(card, title, card.Find("HelpScroll")!, column, []);

        // The buttons are on the other sliding panel and not on the card, so they keep their
        // places when the card shrinks to its text. That is also why FitToText was given no bottom
        // nodes.
        var right = UiKit.Node(group.GameObject, "helpMenuRightTweenGO");
        popup.disclaimerBtn = kit.Button(right, "disclaimerBtn", "help_disclaimer", "Disclaimer", -rowX, rowY, rowButtonWidth, Layout.CloseButtonHeight, Palette.Slate, Layout.SmallButtonFont);
        popup.policyBtn = kit.Button(right, "policyBtn", "help_policy", "Privacy Policy", rowX, rowY, rowButtonWidth, Layout.CloseButtonHeight, Palette.Slate, Layout.SmallButtonFont);
        popup.closeButton = kit.Button(right, "closeButton", "close", "Close", 0, closeY, Layout.WideButtonWidth, Layout.CloseButtonHeight, Palette.Grass);
        return group;
    }

    private ScreenGroup BuildPolicy(GameObject parent)
    {
        var group = Group(parent, "privacyPolicyScreen");
        var screen = group.GameObject.AddComponent<PrivacyPolicyScreen>();
        // The backdrop is opaque and takes touches, so the menu behind can be neither seen nor
        // pressed around the card.
        UiKit.Fill(group.GameObject, "Backdrop", Palette.Night, takesTouches: true);
        // Nearly the whole safe area: the title, centred on the card and clear of the close cross at its right,
        // the texts, the two answers.
        const float cardWidth = 1000, cardHeight = 1780, titleX = 0, titleY = 800, titleWidth = 700;
        // The cross starts at 365 and the title's box ends at 350, so a wider title or a larger
        // cross would make the two overlap.
        const float crossX = 420, crossY = 810, crossSize = 110, crossFont = 64;
        const float columnY = 40, columnWidth = 940, columnHeight = 1360, paragraphSpacing = 36, paragraphFont = 40;
        const float answerX = 235, answerY = -790;

        var card = kit.Card(group.GameObject, "Card", 0, 0, cardWidth, cardHeight, Palette.Card).GameObject;
        UiKit.Text(card, "Title", "policy_title", "Privacy Policy", titleX, titleY, titleWidth, Layout.TitleHeight, Layout.TitleFontSize, TextAlignment.MiddleCenter, Palette.Gold);
        screen.closeButton = kit.Button(card, "closeButton", null, "×", crossX, crossY, crossSize, crossSize, Palette.Slate, crossFont);

        var column = UiKit.ScrollColumn(card, "PolicyScroll", "privacyContents", 0, columnY, columnWidth, columnHeight, paragraphSpacing, new Padding(16, 10, 16, 30));
        screen.privacyContents = column;

        // Once accept and decline are gone, the text takes their place down to the card's margin.
        screen.policyScroll = card.Find("PolicyScroll")!.Rect;
        // The text area ends at -640 and the card at -890. Growing by 220 moves the end to -860,
        // which leaves a margin of 30 below the text.
        screen.scrollGrowth = 220;
        // The paragraphs appear in this order. Each phrase serves three times: as the node's name,
        // as the key of the translation and as the text the label starts with.
        foreach (var phrase in new[] { "policy_intro", "policy_data", "policy_network", "policy_ads", "policy_children", "policy_contact" })
        {
            var block = UiKit.ColumnText(column.GameObject, phrase, phrase, phrase, paragraphFont);
            if (phrase == "policy_contact")
            {
                // Only the contact paragraph gets the policy's links, so a link added to another
                // paragraph needs its own call.
                TextLinks.Policy(block, links);
            }
        }

        // The answers sit at -235 and 235, each 440 wide, which leaves a gap of 30 between them.
        screen.okBtn = kit.Button(card, "okBtn", "policy_accept", "Accept", -answerX, answerY, Layout.HalfButtonWidth, Layout.ButtonHeight, Palette.Grass);
        screen.cancelBtn = kit.Button(card, "cancelBtn", "policy_decline", "Decline", answerX, answerY, Layout.HalfButtonWidth, Layout.ButtonHeight, Palette.Danger);
        return group;
    }

    private ScreenGroup BuildDisclaimer(GameObject parent)
    {
        var group = Group(parent, "disclaimerScreen");
        var popup = group.GameObject.AddComponent<DisclaimerPopup>();
        const float cardHeight = 1300, titleY = 560, titleWidth = 900, columnY = 20, columnWidth = 900, columnHeight = 920, closeY = -540;
        var card = PopupCard(group.GameObject, Layout.WideCardWidth, cardHeight, "disclaimer_title", "Disclaimer", titleY, titleWidth);
        var column = UiKit.ScrollColumn(card, "DisclaimerScroll", "DisclaimerContents", 0, columnY, columnWidth, columnHeight, Layout.ColumnSpacing, new Padding(10, 10, 10, 20));
        UiKit.ColumnText(column.GameObject, "Text", "disclaimer_text", "This is an unofficial app.");
        popup.closeButton = kit.Button(card, "closeButton", "close", "Close", 0, closeY, Layout.WideButtonWidth, Layout.CloseButtonHeight, Palette.Grass);
        // The title and the scroll area are found by the names they were given above. The close
        // button is on this card, so it is passed as a bottom node and keeps its 110 units above
        // the edge (650 - 540) when the card shrinks.
        FitToText(card, card.Find("Title")!, card.Find("DisclaimerScroll")!, column, [popup.closeButton.GameObject]);
        return group;
    }

    private ScreenGroup BuildLanguage(GameObject parent)
    {
        var group = Group(parent, "languageSelectScreen");
        var popup = group.GameObject.AddComponent<LanguagePopup>();
        const float cardWidth = 900, cardHeight = 820, titleY = 310, titleWidth = 800;
        const float buttonWidth = 760, englishY = 130, russianY = -50, closeY = -280;
        var card = PopupCard(group.GameObject, cardWidth, cardHeight, "language_title", "Language", titleY, titleWidth);
        popup.enLangButton = kit.Button(card, "enLangButton", "language_english", "English", 0, englishY, buttonWidth, Layout.ButtonHeight, Palette.Slate);
        // Both marks are left visible here; the popup holds the two and has to show the one that
        // belongs to the current language.
        popup.englishCheckmark = Checkmark(popup.enLangButton.GameObject, "englishCheckmark");
        popup.ruLangButton = kit.Button(card, "ruLangButton", "language_russian", "Русский", 0, russianY, buttonWidth, Layout.ButtonHeight, Palette.Slate);
        popup.russianCheckmark = Checkmark(popup.ruLangButton.GameObject, "russianCheckmark");
        popup.closeButton = kit.Button(card, "closeButton", "close", "Close", 0, closeY, buttonWidth, Layout.CloseButtonHeight, Palette.Grass);
        // The two languages form one focus group, and the close button stays outside it.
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
        // The inner panel fills the group, so the backdrop and the card made in it lie where they
        // would on the group itself.
        content.Rect.Stretch();
        const float cardHeight = 900, titleY = 340, titleWidth = 840, textY = 110, textWidth = 820, textHeight = 300, yesY = -150, noY = -340;
        var card = PopupCard(content, Layout.PopupCardWidth, cardHeight, "watch_ad_title", "Before the install", titleY, titleWidth);
        UiKit.Text(card, "Text", "watch_ad_text", "A short video ad plays before the addon is installed.", 0, textY, textWidth, textHeight, UiKit.BodyFont);
        popup.yesButton = kit.Button(card, "yesButton", "watch_ad_yes", "Watch and install", 0, yesY, Layout.CardButtonWidth, Layout.MainButtonHeight, Palette.Grass);
        popup.noButton = kit.Button(card, "noButton", "watch_ad_no", "Cancel", 0, noY, Layout.CardButtonWidth, Layout.CloseButtonHeight, Palette.Slate);
        return group;
    }

    private ScreenGroup BuildInstallMinecraft(GameObject parent)
    {
        var group = Group(parent, "installMinecraftPopup");
        var popup = group.GameObject.AddComponent<InstallMinecraftPopup>();
        var background = UiKit.Fill(group.GameObject, "background", Palette.Dim, takesTouches: true);
        // The whole backdrop acts as a button, so a press beside the card reaches the popup, but
        // it is not focusable, so focus does not stop on something that has no visible shape.
        popup.background = background.GameObject.AddComponent<Button>();
        popup.background.Focusable = false;
        const float cardHeight = 1160, adviceHeight = 900, titleY = 470, titleWidth = 840, textWidth = 820, closeY = -460;
        const float adviceTextY = 60, adviceTextHeight = 360;
        var card = kit.Card(group.GameObject, "Card", 0, 0, Layout.PopupCardWidth, cardHeight, Palette.Card).GameObject;

        // The card holds two alternative panels: this one for when no game folder was found, and
        // the game panel below. This one is visible from the start, the other is switched off.
        popup.noGamePanel = UiKit.Node(card, "NoGamePanel");
        var noGameTitle = UiKit.Text(popup.noGamePanel, "Title", "install_mc_title", "Minecraft is not installed", 0, titleY, titleWidth, Layout.LongTitleHeight, Layout.LongTitleFontSize, TextAlignment.MiddleCenter, Palette.Gold);
        UiKit.Text(popup.noGamePanel, "Text", "install_mc_text", "To use this addon you need Minecraft on this device.", 0, adviceTextY, textWidth, adviceTextHeight, UiKit.BodyFont);

        // With the game's own folder found: the offer to install into it, or a choice of folders.
        const float foundY = 170, foundHeight = 420, installY = -200, headingY = 340, headingHeight = 100;
        const float choicesY = -40, choicesWidth = 840, choicesHeight = 620;
        popup.gamePanel = UiKit.Node(card, "GameFolderPanel");
        var gameTitle = UiKit.Text(popup.gamePanel, "Title", "game_install_title", "Install into Minecraft", 0, titleY, titleWidth, Layout.LongTitleHeight, Layout.LongTitleFontSize, TextAlignment.MiddleCenter, Palette.Gold);
        var text = UiKit.Text(popup.gamePanel, "Text", null, "Minecraft's own folder was found.", 0, foundY, textWidth, foundHeight, UiKit.BodyFont);
        // The text names what was found and may be long, so it may shrink down to 30 before it no
        // longer fits.
        text.MinFontSize = Layout.MinFitFont;
        // The phrase is attached separately so that the popup keeps hold of the localized label
        // and not only of its text.
        popup.gameText = UiKit.Localize(text, "game_found_one");
        popup.gameFolderInstallBtn = kit.Button(popup.gamePanel, "gameFolderInstallBtn", "game_install_button", "Install into Minecraft", 0, installY, Layout.CardButtonWidth, Layout.MainButtonHeight, Palette.Grass);
        // The choices are a child of the game panel, so they can be seen only while both are
        // active.
        popup.choicesPanel = UiKit.Node(popup.gamePanel, "GameFolderChoices");
        UiKit.Text(popup.choicesPanel, "Heading", "game_choose", "Choose where to install the addon:", 0, headingY, textWidth, headingHeight, UiKit.BodyFont);
        popup.choicesColumn = UiKit.ScrollColumn(popup.choicesPanel, "ChoiceScroll", "ChoiceList", 0, choicesY, choicesWidth, choicesHeight, Layout.ColumnSpacing, new Padding(10, 10, 10, 10)).GameObject;
        // The popup makes its folder buttons when it knows the folders, long after the build. This
        // function gives it the kit's style without the popup having to know the kit.
        popup.makeChoice = (column, name, label) =>
        {
            var choice = kit.Button(column, name, null, label, 0, 0, Layout.CardButtonWidth, Layout.LowButtonHeight, Palette.Slate, Layout.CompactButtonFont);
            // The kit places a button by its centre, but a child of the column is anchored to the
            // column's top left corner and measured from its own top edge. The position is zero
            // because the column's layout sets it.
            choice.GameObject.Rect.Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(Layout.CardButtonWidth, Layout.LowButtonHeight));
            return choice;
        };
        popup.choicesPanel.SetActive(false);
        popup.gamePanel.SetActive(false);

        popup.closeButton = kit.Button(card, "closeButton", "close", "Close", 0, closeY, Layout.CardButtonWidth, Layout.CloseButtonHeight, Palette.Slate);

        // The advice alone needs less room than the offer: the card takes its height at each show,
        // with the titles on its top edge and the close button on its bottom edge.
        var top = new Vector2(0.5f, 1);
        // The next three pins turn offsets from the card's centre into distances from its edges:
        // the titles stand 110 below the top (580 - 470) and the close button 120 above the bottom
        // (580 - 460). On the 900 high advice card they therefore land at 340 and -330.
        var bottom = new Vector2(0.5f, 0);
        Pin(noGameTitle.GameObject, top, noGameTitle.GameObject.Rect.Pivot, -cardHeight / 2);
        Pin(gameTitle.GameObject, top, gameTitle.GameObject.Rect.Pivot, -cardHeight / 2);
        Pin(popup.closeButton.GameObject, bottom, popup.closeButton.GameObject.Rect.Pivot, cardHeight / 2);
        popup.card = card.Rect;
        // The popup gets both heights, 1160 for the offer and 900 for the advice, and chooses
        // between them when it is shown.
        popup.offerHeight = cardHeight;
        popup.adviceHeight = adviceHeight;
        return group;
    }

    private ScreenGroup BuildSaveResult(GameObject parent)
    {
        var group = Group(parent, "savingResult");
        var popup = group.GameObject.AddComponent<SaveResultPopup>();
        const float cardWidth = 940, cardHeight = 1000, titleY = 390, textWidth = 860, textY = 40, textHeight = 580, buttonY = -390;
        var card = PopupCard(group.GameObject, cardWidth, cardHeight, "save_result_title", "Save file", titleY, textWidth);
        // The popup receives the title's localized label, so that one card can carry different
        // headings. It is found by the name "Title", which PopupCard gives it.
        popup.title = card.Find("Title")?.GetComponent<LocalizedLabel>();

        // A path with the system's reason, or the packs of an install into the game: long texts shrink to fit.
        popup.resultText = UiKit.Text(card, "resultText", null, string.Empty, 0, textY, textWidth, textHeight, UiKit.BodyFont);
        popup.resultText.MinFontSize = Layout.MinFitFont;
        const float width = 410, pairOffset = 215;
        // Side by side at -215 and 215, two buttons 410 wide leave a gap of 20. The closing button
        // is built at 0, where it would overlap a button at -215, so the popup needs this offset
        // to move it aside.
        popup.pairOffset = pairOffset;
        // The OK and the fault button share one place in the middle, so only one of them may be
        // active at a time; OK is the one left active here.
        popup.successBtn = kit.Button(card, "successBtn", "save_result_ok", "OK", 0, buttonY, width, Layout.ButtonHeight, Palette.Grass);
        popup.faultBtn = kit.Button(card, "faultBtn", "close", "Close", 0, buttonY, width, Layout.ButtonHeight, Palette.Danger);
        popup.showFolderBtn = kit.Button(card, "showFolderBtn", "save_show_folder", "Show in folder", -pairOffset, buttonY, width, Layout.ButtonHeight, Palette.Slate, Layout.MediumButtonFont);
        // This button stands exactly where the folder button does, so these two must not be shown
        // together either.
        popup.saveInsteadBtn = kit.Button(card, "saveInsteadBtn", "menu_install_manual", "Save file", -pairOffset, buttonY, width, Layout.ButtonHeight, Palette.Slate, Layout.MediumButtonFont);
        popup.faultBtn.GameObject.SetActive(false);
        popup.showFolderBtn.GameObject.SetActive(false);
        popup.saveInsteadBtn.GameObject.SetActive(false);

        // After an install into a game folder: a row above the closing button, on a card taller by its room.
        popup.worldActivateBtn = kit.Button(card, "worldActivateBtn", "world_activate_button", "Turn on in a world", -pairOffset, buttonY, width, Layout.ButtonHeight, Palette.Grass, Layout.MediumButtonFont);
        popup.gameFolderRemoveBtn = kit.Button(card, "gameFolderRemoveBtn", "game_remove_button", "Remove from Minecraft", pairOffset, buttonY, width, Layout.ButtonHeight, Palette.Slate, Layout.MediumButtonFont);
        popup.worldActivateBtn.GameObject.SetActive(false);
        popup.gameFolderRemoveBtn.GameObject.SetActive(false);
        popup.card = card.Rect;
        // A row of buttons takes 150 of these units, and the other 50 keep it apart from the row
        // below.
        popup.actionsRoom = 200;
        return group;
    }

    private ScreenGroup BuildWorlds(GameObject parent)
    {
        var group = Group(parent, "worldsPopup");
        var popup = group.GameObject.AddComponent<WorldsPopup>();
        const float cardHeight = 1400, titleY = 610, titleWidth = 840, textWidth = 820, closeY = -590;
        const float headingY = 480, headingHeight = 100, choicesY = -20, choicesWidth = 860, choicesHeight = 840;
        // The label starts at 170: the icon begins at 20, is 130 wide and has 20 free after it.
        const float choiceHeight = 170, iconSize = 130, iconX = 20, labelLeft = 170, choiceFont = 40;
        // The last two values repeat the list card's own margins: its half height is 700, so the
        // title at 610 is 90 below the top and the button at -590 is 110 above the bottom. Change
        // them together with titleY and closeY.
        const float questionCardHeight = 960, questionY = 110, questionHeight = 380, confirmY = -170, titleBelowTop = 90, closeAboveBottom = 110;
        var card = PopupCard(group.GameObject, Layout.PopupCardWidth, cardHeight, "world_title", "Turn on in a world", titleY, titleWidth);
        popup.title = card.Find("Title")!.GetComponent<LocalizedLabel>()!;

        popup.listPanel = UiKit.Node(card, "WorldList");
        UiKit.Text(popup.listPanel, "Heading", "world_choose", "Choose the world to turn the addon on in:", 0, headingY, textWidth, headingHeight, UiKit.BodyFont);
        var column = UiKit.ScrollColumn(popup.listPanel, "WorldScroll", "WorldColumn", 0, choicesY, choicesWidth, choicesHeight, Layout.ColumnSpacing, new Padding(10, 10, 10, 10));
        popup.choicesColumn = column.GameObject;
        // The scroll view is handed over along with the column, since the column is only the
        // content that moves inside it.
        popup.choicesScroll = popup.listPanel.Find("WorldScroll")!.GetComponent<ScrollView>()!;
        // Like the folder choices of the install popup, the world buttons are made when the popup
        // asks for them; here a picture may be missing.
        popup.makeChoice = (parentColumn, name, label, picture) =>
        {
            var choice = kit.Button(parentColumn, name, null, label, 0, 0, Layout.CardButtonWidth, choiceHeight, Palette.Slate, choiceFont);
            choice.GameObject.Rect.Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(Layout.CardButtonWidth, choiceHeight));
            // The kit makes the label as a child named "Label"; the lookup relies on that name.
            var text = choice.GameObject.Find("Label")!.GetComponent<Label>()!;
            text.Alignment = TextAlignment.MiddleLeft;
            // Without a picture the text starts at 40, so that no empty space is left where the
            // icon would be.
            text.Rect.Stretch(picture is null ? 40 : labelLeft, 0, 24, 0);
            if (picture is not null)
            {
                var icon = UiKit.Node(choice.GameObject, "Icon");
                icon.Rect.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(iconX, 0), new Vector2(iconSize, iconSize));
                var image = icon.AddComponent<Image>();
                image.Texture = picture;
                image.PreserveAspect = true;
                // The icon lies on top of the button, so it lets touches through; otherwise a
                // press on the picture would not reach the button.
                image.RaycastTarget = false;
            }

            return choice;
        };

        // The question about removing uses the same card as the list. It starts switched off, and
        // only one of the two panels is meant to be visible at a time.
        popup.confirmPanel = UiKit.Node(card, "RemoveConfirm");
        var question = UiKit.Text(popup.confirmPanel, "Text", null, "Remove the addon?", 0, questionY, textWidth, questionHeight, UiKit.BodyFont);
        question.MinFontSize = Layout.MinFitFont;
        popup.confirmText = UiKit.Localize(question, "remove_question");
        popup.removeConfirmBtn = kit.Button(popup.confirmPanel, "removeConfirmBtn", "remove_confirm_button", "Remove", 0, confirmY, Layout.CardButtonWidth, Layout.MainButtonHeight, Palette.Danger);
        popup.confirmPanel.SetActive(false);

        popup.closeButton = kit.Button(card, "closeButton", "cancel", "Cancel", 0, closeY, Layout.CardButtonWidth, Layout.CloseButtonHeight, Palette.Slate);

        // The question needs less room than the list: the card takes its height at each show, the
        // title below its top edge and the cancel above its bottom edge.
        popup.card = card.Rect;
        popup.listHeight = cardHeight;
        // On a 960 high card the margins put the title at 390 and the cancel button at -370. The
        // question (-80 to 300) and the remove button (-250 to -90) keep their places and fit
        // between them.
        popup.questionHeight = questionCardHeight;
        popup.titleBelowTop = titleBelowTop;
        popup.closeAboveBottom = closeAboveBottom;
        return group;
    }

    private ScreenGroup BuildStatusNotice(GameObject parent)
    {
        var group = Group(parent, "statusNotice");
        var notice = group.GameObject.AddComponent<StatusNotice>();

        // Clear, and taking touches only while the check runs: a press on the menu then reaches the notice.
        var backdrop = UiKit.Fill(group.GameObject, "Backdrop", Color.Clear, takesTouches: true);
        notice.backdrop = backdrop.GameObject.AddComponent<Button>();
        // The pressed colour is clear as well, so a press on the invisible backdrop does not make
        // it flash.
        notice.backdrop.PressedColor = Color.Clear;
        notice.waitingTint = new Color(0.02f, 0.04f, 0.05f, 0.45f);

        // A mark at the left (the moving dots, or a check once done), the notice and its hint at the right;
        // the notice moves up by the hint's room when there is a hint.
        const float cardWidth = 900, cardHeight = 300, markX = -350, markY = 0, markWidth = 120, dotsHeight = 40, dotGap = 40, dotSize = 28;
        // The hint covers -130 to -10 and the notice, centred at 0, covers -55 to 55, so they
        // would overlap. Moved up by 55, the notice covers 0 to 110 and clears the hint by 10.
        const float textX = 70, textWidth = 700, noticeY = 0, noticeHeight = 110, noticeFont = 48, noticeMinFont = 32, hintY = -70, hintHeight = 120, hintFont = 34, hintRoom = 55;
        var card = kit.Card(group.GameObject, "Card", 0, 0, cardWidth, cardHeight, Palette.Inset).GameObject;
        // The card lets touches through to the backdrop, so a press on the notice counts the same
        // as a press beside it.
        card.GetComponent<Image>()!.RaycastTarget = false;

        var dots = UiKit.Box(card, "busyMark", markX, markY, markWidth, dotsHeight);
        var mark = dots.AddComponent<BusyMark>();
        // Spreading the query into the list runs it at once, so the three dots are made here, from
        // left to right at -40, 0 and 40. Half their size as the corner radius makes them round.
        mark.dots = [.. new[] { -dotGap, 0f, dotGap }.Select((x, i) =>
        {
            var dot = kit.Card(dots, "Dot" + i, x, 0, dotSize, dotSize, Palette.Muted, dotSize / 2);
            dot.RaycastTarget = false;
            return dot;
        })];
        mark.lit = Palette.Gold;
        mark.unlit = Palette.Slate;
        notice.busyMark = dots;
        // The check stands at the same place as the dots, so only one of the two may be active;
        // both start switched off.
        notice.doneMark = UiKit.Text(card, "doneMark", null, "✓", markX, markY, markWidth, markWidth, 80, TextAlignment.MiddleCenter, Palette.Gold).GameObject;
        notice.noticeText = UiKit.Text(card, "noticeText", null, string.Empty, textX, noticeY, textWidth, noticeHeight, noticeFont, TextAlignment.MiddleLeft, Palette.Text);
        notice.noticeText.MinFontSize = noticeMinFont;
        notice.hintText = UiKit.Text(card, "hintText", null, string.Empty, textX, hintY, textWidth, hintHeight, hintFont, TextAlignment.MiddleLeft, Palette.Muted);
        notice.hintRoom = hintRoom;
        dots.SetActive(false);
        notice.doneMark.SetActive(false);
        return group;
    }

    private ScreenGroup BuildLoading(GameObject parent)
    {
        var group = Group(parent, "loadingScreen");
        // Opaque and taking touches, so nothing behind the loading text shows or can be pressed
        // while the group is up.
        UiKit.Fill(group.GameObject, "Backdrop", Palette.Night, takesTouches: true);
        const float textWidth = 800, textHeight = 120;
        var label = UiKit.Text(group.GameObject, "LoadingText", loadingText.LocalizationKey, "Loading", 0, 0, textWidth, textHeight, UiKit.TitleFont, TextAlignment.MiddleCenter, Palette.Gold);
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
        const float cardWidth = 820, cardHeight = 400, textWidth = 700, textHeight = 140;
        var card = kit.Card(group.GameObject, "Card", 0, 0, cardWidth, cardHeight, Palette.Card).GameObject;
        // The phrase key comes from the same settings that Animate reads, so the label and its
        // animator start from the same phrase.
        var label = UiKit.Text(card, "SavingText", savingText.LocalizationKey, "Saving", 0, 0, textWidth, textHeight, UiKit.TitleFont, TextAlignment.MiddleCenter, Palette.Text);
        Animate(label, savingText);
        return group;
    }

    // ---- parts ---------------------------------------------------------------------------------

    private static void Animate(Label label, TextAnimatorConfig config)
    {
        var animator = label.GameObject.AddComponent<LoadingTextAnimator>();
        // The animator needs the key and not just the label's present text, so that it can work
        // from the phrase in the current language.
        animator.localizationKey = config.LocalizationKey;
        animator.delay = config.Delay;
    }

    private static void BuildGround(GameObject canvas)
    {
        var ground = new GameObject("Ground", canvas);
        const float groundHeight = 96, grassHeight = 26;
        // Anchored to both bottom corners with no extra width, so the strip is as wide as the
        // canvas and 96 high at any size.
        ground.Rect.Place(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, groundHeight));
        UiKit.Fill(ground, "Dirt", Palette.Dirt, takesTouches: false);
        var grass = new GameObject("Grass", ground);
        // The grass covers the top 26 of the 96 units. It is made after the dirt, so it is drawn
        // over it.
        grass.Rect.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, grassHeight));
        grass.AddComponent<Image>().Color = Palette.GrassTop;
        grass.GetComponent<Image>()!.RaycastTarget = false;
        ground.GetComponentInChildren<Image>(includeInactive: true)!.RaycastTarget = false;
    }

    private GameObject Checkmark(GameObject button, string name)
    {
        // A round gold badge at the button's right end.
        const float markX = 310, markSize = 84, markFont = 56;
        // On the 760 wide language buttons the badge ends at 352, which is 28 short of the edge at
        // 380. A narrower button would need a smaller markX.
        var mark = kit.Card(button, name, markX, 0, markSize, markSize, Palette.Gold, markSize / 2);
        // The badge lets touches through, so the button underneath can still be pressed there.
        mark.RaycastTarget = false;
        UiKit.FillText(mark.GameObject, "Label", null, "✓", markFont, TextAlignment.MiddleCenter, Palette.Night);
        return mark.GameObject;
    }

    /// <summary>
    /// Makes a card of text as tall as its text: the title and the scroll area are pinned to the
    /// card's top edge, <paramref name="bottom"/> to its bottom edge, and the card keeps its centre.
    /// </summary>
    private static void FitToText(GameObject card, GameObject title, GameObject scroll, VerticalLayout column, GameObject[] bottom)
    {
        var rect = card.Rect;
        var half = rect.Height / 2;
        // The scroll area's edges are taken from the card's centre and must be read before the
        // pins below, which change its anchored position.
        var scrollTop = scroll.Rect.AnchoredPosition.Y + (scroll.Rect.Height / 2);
        var scrollBottom = scroll.Rect.AnchoredPosition.Y - (scroll.Rect.Height / 2);
        Pin(title, new Vector2(0.5f, 1), title.Rect.Pivot, -half);
        // The scroll area is also measured from its own top edge afterwards, so a change of its
        // height moves only its lower end and leaves the gap under the title alone.
        Pin(scroll, new Vector2(0.5f, 1), new Vector2(0.5f, 1), -half);
        foreach (var node in bottom)
        {
            Pin(node, new Vector2(0.5f, 0), node.Rect.Pivot, half);
        }

        var fit = card.AddComponent<CardFit>();
        fit.card = rect;
        fit.scroll = scroll.Rect;
        fit.column = column.Rect;
        // These are the fixed parts of the card's height above and below the scroll area. For the
        // help card, 640 - 490 gives 150 above and -610 + 640 gives 30 below, so a text 500 high
        // would need a card of 680.
        fit.above = half - scrollTop;
        fit.below = scrollBottom + half;
        // The scroll area never needs to be higher than it was built, so the card's built height
        // is the upper limit and a longer text scrolls.
        fit.maxScroll = scroll.Rect.Height;
    }

    // Moves a node's anchor to one of its parent's edges (the pivot given), keeping where it stands now.
    private static void Pin(GameObject node, Vector2 anchor, Vector2 pivot, float shift)
    {
        var rect = node.Rect;
        // The size delta stands for the real size only while both anchors are the same point, so
        // this is not for stretched nodes.
        var size = rect.SizeDelta;
        // The shift makes up for the new anchor and the last term for the new pivot. The help's
        // scroll area, centred at -60 and 1100 high, gets -60 - 640 + 550 = -150 when both move to
        // the top, and stays where it was. Only the vertical is corrected, so the horizontal
        // anchor and pivot must not change.
        var position = rect.AnchoredPosition + new Vector2(0, shift) + new Vector2(0, (pivot.Y - rect.Pivot.Y) * size.Y);
        rect.Place(anchor, anchor, pivot, position, size);
    }

    /// <summary>A popup's dimmed backdrop that takes the touches around it, its card, and the card's gold title.</summary>
    private GameObject PopupCard(GameObject parent, float width, float height, string titlePhrase, string title, float titleY, float titleWidth)
    {
        // The backdrop has to be made before the card, or it would dim the card and take its
        // touches.
        UiKit.Fill(parent, "Backdrop", Palette.Dim, takesTouches: true);
        var card = kit.Card(parent, "Card", 0, 0, width, height, Palette.Card).GameObject;
        // The name "Title" is relied on: the disclaimer, the save result and the worlds popup find
        // the title by it.
        UiKit.Text(card, "Title", titlePhrase, title, 0, titleY, titleWidth, Layout.TitleHeight, Layout.TitleFontSize, TextAlignment.MiddleCenter, Palette.Gold);
        return card;
    }

    private ScreenGroup Group(GameObject parent, string field)
    {
        // The same name serves as the object's name and as the configuration key, so renaming a
        // group here means renaming its entry there.
        if (!layout.Groups.TryGetValue(field, out var start))
        {
            throw new ConfigException($"The configuration has no starting state \"mainSet.groups.{field}\".");
        }

        return UiKit.Screen(parent, field, start.Alpha, start.BlocksTouches);
    }

    private string Fade(string key) =>
        layout.Fades.TryGetValue(key, out var name) ? name : throw new ConfigException($"The configuration has no fading object \"mainSet.fades.{key}\".");

    /// <summary>
    /// Stops the build with the missing name in the message, where a plain lookup would leave a
    /// null field to fail later, when the panel is to move or fade.
    /// </summary>
    private static GameObject FindConfigured(GameObject root, string name) =>
        root.Find(name) ?? throw new ConfigException($"The configured object \"{name}\" is not part of the main set.");

    /// <summary>
    /// Fills three fields of the tween controller at once: the screen's two panels and the places
    /// they move between. The panels are looked for inside the given screen only.
    /// </summary>
    private void SetSlide(string key, GameObject screen, string leftName, string rightName, out GameObject? left, out GameObject? right, out TweenController.MenuAnimationPosDescr positions)
    {
        if (!layout.Slides.TryGetValue(key, out var slide))
        {
            throw new ConfigException($"The configuration has no slide positions \"mainSet.slides.{key}\".");
        }

        // All four places come from the configuration, so the positions of a slide are changed
        // there and not in the building code.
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
        // Both panels are moved after their contents were built; the children are placed relative
        // to their panel, so they move with it.
        right.Rect.LocalPosition = positions.rightStartPos;
    }
}
