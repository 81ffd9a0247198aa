namespace AddonCourier.Scenes;

/// <summary>
/// The measures the main set's screens share, in canvas units of the 1080 x 1920 reference
/// resolution; positions are offsets from the centre of the safe area or of a card, y up.
/// </summary>
internal static class Layout
{
    /// <summary>A button across the screen: the menu's rows and the close buttons under a panel.</summary>
    public const float WideButtonWidth = 840;

    /// <summary>A button across a popup's card.</summary>
    public const float CardButtonWidth = 800;

    /// <summary>Two buttons side by side on a card, each this wide.</summary>
    public const float HalfButtonWidth = 440;

    public const float ButtonHeight = 150;

    /// <summary>The lower close and cancel buttons.</summary>
    public const float CloseButtonHeight = 140;

    /// <summary>The menu's language and privacy row, the description's close button, a folder choice.</summary>
    public const float LowButtonHeight = 130;

    /// <summary>The big action of a screen (install, watch and install).</summary>
    public const float MainButtonHeight = 160;

    /// <summary>The cards of the help, the disclaimer and the description.</summary>
    public const float WideCardWidth = 980;

    /// <summary>The cards of the watch-ad, install-Minecraft and save-result popups.</summary>
    public const float PopupCardWidth = 920;

    /// <summary>A card's gold title line.</summary>
    public const float TitleHeight = 110;

    public const float TitleFontSize = 60;

    /// <summary>The longer titles of the install prompts, a little smaller.</summary>
    public const float LongTitleFontSize = 56;

    public const float LongTitleHeight = 130;

    /// <summary>The gap between the texts of a scrolling column.</summary>
    public const float ColumnSpacing = 24;

    /// <summary>The text of the smaller buttons that hold longer labels.</summary>
    public const float SmallButtonFont = 38;

    public const float CompactButtonFont = 44;

    public const float MediumButtonFont = 48;

    /// <summary>The smallest size a text shrinks to when it does not fit.</summary>
    public const float MinFitFont = 30;
}
