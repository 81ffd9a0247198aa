/*
 * Checks the description popup: its paging buttons, the preparing of its screenshots' pixels, and
 * the log line written when it closes. The constructor opens the popup from the main menu, and
 * xUnit builds the class anew for each test, so each one starts on page 0 of an open popup. Tests
 * then page or close it by clicks and wait out the movement before reading state.
 */
using AddonCourier.Engine.Rendering;
using AddonCourier.Engine.Paging;
using AddonCourier.Engine.Ui;
using AddonCourier.Ui;

namespace AddonCourier.Tests.App;

public sealed class DescriptionTests : IDisposable
{
    private readonly AppRig app = new(RigStart.MainSet);

    public DescriptionTests()
    {
        app.ToMainMenu();
        app.Click("descriptionBtn");
        app.WaitAnimation();
        app.WaitAnimation();
    }

    private bool PrevPressable => app.Component<Button>("prevButton").Interactable;

    private bool NextPressable => app.Component<Button>("nextButton").Interactable;

    [Fact]
    public void PagingButtonsArePressableOnlyWherePagingIsPossible()
    {
        var view = app.Component<PageView>("pageView");
        // With four panels the pages run from 0 to 3, so Prev is off at 0, Next is off at 3, and
        // both are on at page 1.
        Assert.Equal(4, view.PanelCount);
        Assert.False(PrevPressable);
        Assert.True(NextPressable);

        app.Click("nextButton");
        app.Wait(0.4);
        Assert.Equal(1, view.CurrentPage);
        Assert.True(PrevPressable);
        Assert.True(NextPressable);

        view.GoToPage(3);
        app.Wait(0.4);
        Assert.True(PrevPressable);
        Assert.False(NextPressable);
    }

    [Fact]
    public void OnlyTheScreenshotsNextToTheOneShownHavePixelsMadeAheadAndOnlyWhileTheDescriptionIsOpen()
    {
        var shots = Enumerable.Range(1, 4).Select(i => app.Component<Image>($"Shot{i}").Texture!).ToArray();
        // Reads the state afresh on each call; a texture counts once its pixels are either being
        // prepared or present.
        bool[] Ahead() => [.. shots.Select(s => s.HasPrefetch || s.HasPixels)];

        // Page 0 has a neighbour on one side only, so two are ready; page 1 below has both, so
        // three are.
        Assert.Equal([true, true, false, false], Ahead());
        app.Click("nextButton");
        app.Wait(0.4);
        Assert.Equal([true, true, true, false], Ahead());

        // Closed, the pictures beside the one shown let theirs go; opened again, they are made anew
        // in the frame after the one shown is first drawn (when the renderer has taken its pixels).
        app.Click("descriptionScreen/closeButton");
        app.WaitAnimation();
        Assert.Equal([false, true, false, false], Ahead());
        app.Wait(1);
        app.Click("descriptionBtn");
        var list = app.Host.World.GetService<DrawList>()!;
        app.Until(() => list.Batches.Any(b => b.Texture == shots[1]), "the screenshot shown drawn");
        Assert.True(app.Component<DescriptionPopup>("descriptionScreen").PopupOpened);
        // Checked in the very frame the shown picture is drawn, so its neighbours are still
        // without pixels; one frame later they have them.
        Assert.Equal([false, true, false, false], Ahead());
        app.Wait(1.0 / 60);
        Assert.Equal([true, true, true, false], Ahead());
    }

    [Fact]
    public void EveryCollidersSwitchIsLogged()
    {
        // Compared as a difference, because opening the popup in the constructor may already have
        // logged such lines.
        var before = app.Host.LogSink.Count("EDNAC");
        app.Click("descriptionScreen/closeButton");
        Assert.Equal(before + 1, app.Host.LogSink.Count("EDNAC"));
    }

    public void Dispose() => app.Dispose();
}
