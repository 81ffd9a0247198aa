/*
 * Measures the laid-out screens of the main set and checks edges, gaps and sizes that a change in
 * layout or text could upset. Each test starts its own rig, brings up the state it needs, lets
 * animations or frames run where the layout has to settle, and then compares rectangles. Window
 * gives them in window pixels, with Y growing downwards, so Bottom is larger than Y.
 */
using AddonCourier.Engine.Localization;
using AddonCourier.Engine.Rendering;
using AddonCourier.Engine.Ui;
using AddonCourier.Text;
using AddonCourier.Tests.Support;

namespace AddonCourier.Tests.Scenes;

/// <summary>The main set's screens as they are laid out: what would look unfinished if it regressed.</summary>
public sealed class LookTests
{
    private static PixelRect Window(AppRig app, string path) => app.Find(path).Rect.WindowRect;

    [Fact]
    public void ThePolicyFromTheMenuLetsItsTextTakeTheButtonsPlaceAndCentresItsTitleOnTheCard()
    {
        using var app = new AppRig(RigStart.MainSet);
        // Both rectangles are taken while the first-run version with its buttons is showing,
        // because they are the measure for the later version.
        var firstRun = Window(app, "PolicyScroll");
        var buttons = Window(app, "privacyPolicyScreen/okBtn");
        app.ToMainMenu();

        app.Click("privacyBtn");
        app.WaitAnimation();

        var later = Window(app, "PolicyScroll");
        var card = Window(app, "privacyPolicyScreen/Card");
        var title = Window(app, "privacyPolicyScreen/Title");
        Assert.Equal(firstRun.Y, later.Y, 1);
        // The text may now reach down to where the buttons ended, with 10 pixels of slack, but has
        // to stay at least 20 pixels above the card's lower edge.
        Assert.InRange(later.Bottom, buttons.Bottom - 10, card.Bottom - 20);
        // Compares the centres, X plus half the width, so the title may be narrower than the card.
        // The last argument is the number of decimal places.
        Assert.Equal(card.X + (card.Width / 2), title.X + (title.Width / 2), 1);
        Assert.True(title.Right <= Window(app, "privacyPolicyScreen/closeButton").X, "the title runs under the close button");
    }

    [Theory]
    [InlineData("helpScreen", "HelpScroll", "HelpContents", "helpScreen/Card", Languages.English)]
    [InlineData("helpScreen", "HelpScroll", "HelpContents", "helpScreen/Card", Languages.Russian)]
    [InlineData("disclaimerScreen", "DisclaimerScroll", "DisclaimerContents", "disclaimerScreen/closeButton", Languages.English)]
    [InlineData("disclaimerScreen", "DisclaimerScroll", "DisclaimerContents", "disclaimerScreen/closeButton", Languages.Russian)]
    public void TheManualAndTheDisclaimerCardsEndWhereTheirTextEnds(string screen, string scroll, string column, string below, string language)
    {
        using var app = new AppRig(new AppRigOptions { Start = RigStart.MainSet, Language = language });
        app.Host.RunFrames(3);

        var view = app.Find(scroll).Rect;
        var text = app.Find(column).Rect;
        var built = app.Find(screen + "/Card").GetComponent<AddonCourier.Ui.CardFit>()!.maxScroll;

        // No band under the text: the view is as tall as the text, or at its built height with the text scrolling.
        Assert.Equal(Math.Min(text.Height, built), view.Height, 1);
        // What lies below the text differs: for the help screen it is the card's own bottom edge,
        // for the disclaimer the top edge of the close button.
        var next = below.EndsWith("Card", StringComparison.Ordinal) ? Window(app, below).Bottom : Window(app, below).Y;
        // A negative gap would mean that the view runs over what is below it; more than 60 pixels
        // would show as an empty band.
        Assert.InRange(next - Window(app, scroll).Bottom, 0, 60);
    }

    [Theory]
    [InlineData("privacyBtn")]
    [InlineData("helpScreen/policyBtn")]
    [InlineData("helpScreen/disclaimerBtn")]
    public void LongRussianCaptionsKeepClearOfTheButtonsEdgesAndStayWhole(string button)
    {
        using var app = new AppRig(new AppRigOptions { Start = RigStart.MainSet, Language = Languages.Russian });
        app.Host.RunFrames(2);

        var edge = Window(app, button);
        var label = app.Component<Label>(button + "/Label");
        var layout = label.CurrentLayout;
        // Window pixels for each canvas unit, from the same button measured both ways: 270 pixels
        // for 540 units gives 0.5.
        var scale = edge.Width / app.Find(button).Rect.Width;

        // 24 canvas units: 12 pixels at 540 x 960, 24 at 1080 x 1920.
        Assert.True(label.Rect.WindowRect.X - edge.X >= 24 * scale - 0.5f);
        Assert.True(edge.Right - label.Rect.WindowRect.Right >= 24 * scale - 0.5f);
        // The wrapped text has to fit its label; half a pixel is allowed for rounding here and in
        // the two margin checks.
        Assert.True(layout.Width <= label.Rect.WindowRect.Width + 0.5f);
        Assert.False(layout.BrokeAWord, $"\"{label.Text}\" is broken inside a word");
    }

    [Fact]
    public void TheDescriptionsLinksAreGoldAndTheRatingIsARowOfStars()
    {
        using var app = new AppRig(RigStart.MainSet);

        Assert.Contains("<color=#E8C547>", app.Component<RichText>("descriptionScreen/Text").m_OutputText, StringComparison.Ordinal);
        Assert.DoesNotContain("<color=blue>", app.Component<RichText>("descriptionScreen/Text").m_OutputText, StringComparison.Ordinal);
        var stars = app.Component<Image>("StarRating");
        Assert.NotNull(stars.Texture);
        // Five square stars side by side: a texture 64 high has to be 320 wide.
        Assert.Equal(5 * stars.Texture!.Height, stars.Texture.Width);
        // Both images have to use the same texture object, so that the filled stars and the track
        // behind them share one shape.
        Assert.Same(stars.Texture, app.Component<Image>("StarTrack").Texture);
    }
}
