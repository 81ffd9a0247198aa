/*
 * Checks the text animator that adds dots to a translated word, reading the label it writes to.
 * Starting writes a state at once, then one step follows per delay, through one, two, three and no
 * dots. The position in that cycle outlives a stop, so a later start goes on from there.
 */
using AddonCourier.Engine.Localization;
using AddonCourier.Engine.Ui;
using AddonCourier.Ui;

namespace AddonCourier.Tests.App;

public sealed class LoadingTextAnimatorTests : IDisposable
{
    private readonly AppRig app = new(RigStart.MainSet);

    private LoadingTextAnimator Animator => app.Windows.LoadingTextAnimator!;

    private string Shown => app.Component<Label>("LoadingText").Text;

    [Fact]
    public void TheDotsCycleThroughFourStates()
    {
        Animator.StartTextAnimation();
        Assert.Equal("Loading.", Shown);

        // Each state for one second, sampled in the middle of its second.
        var seen = new List<string>();
        // Half a second in, the samples fall at 0.5, 1.5 and so on to 4.5 s, well away from the
        // steps; the fifth shows the wrap to one dot.
        app.Wait(0.5);
        for (var second = 0; second <= 4; second++)
        {
            seen.Add(Shown);
            app.Wait(1);
        }

        Assert.Equal(["Loading.", "Loading..", "Loading...", "Loading", "Loading."], seen);
    }

    [Fact]
    public void ARestartGoesOnFromWhereTheDotsStoppedWithAFreshTranslation()
    {
        Animator.StartTextAnimation();
        app.Wait(1.02);
        Assert.Equal("Loading..", Shown);

        Animator.StopTextAnimation();
        app.Wait(2);
        Assert.Equal("Loading..", Shown);

        app.Localization.SetLanguage(Languages.Russian);
        Animator.StartTextAnimation();
        // Two dots were shown at the stop, so the start moves on to three and takes the word in
        // the new language.
        Assert.Equal("Загрузка...", Shown);
    }

    [Fact]
    public void StartingWhileRunningKeepsOneTask()
    {
        Animator.StartTextAnimation();
        Animator.StartTextAnimation();
        // The second start itself moves the text one state on, from one dot to two.
        Assert.Equal("Loading..", Shown);

        app.Wait(1.02);
        // One step in one second means one running task; two would have gone past three dots.
        Assert.Equal("Loading...", Shown);
    }

    [Fact]
    public void NothingStartsTheDotsAndTheirStepsComeFromTheConfiguration()
    {
        app.ToMainMenu();
        app.Windows.ShowSavingPopup();
        app.Wait(2);

        // Showing the popup does not start its animator, so the word has no dots even after four
        // delays of 0.5 s.
        Assert.Equal("Saving", app.Component<Label>("SavingText").Text);
        Assert.Equal(0.5f, app.Windows.SavingTextAnimator!.delay);
        Assert.Equal("saving", app.Windows.SavingTextAnimator.localizationKey);
    }

    public void Dispose() => app.Dispose();
}
