using AddonCourier.Engine.PageView;
using AddonCourier.Engine.Ui;

namespace AddonCourier.Tests.App;

[Collection(AppCollection.Name)]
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
    public void EveryCollidersSwitchIsLogged()
    {
        var before = app.Host.LogSink.Count("EDNAC");
        app.Click("descriptionScreen/closeButton");
        Assert.Equal(before + 1, app.Host.LogSink.Count("EDNAC"));
    }

    public void Dispose() => app.Dispose();
}
