using AddonCourier.Engine.Core;
using AddonCourier.Engine.Localization;
using AddonCourier.Engine.Tasks;
using AddonCourier.Engine.Ui;

namespace AddonCourier.Ui;

/// <summary>A localized text followed by a row of dots that grows to three and starts again.</summary>
public sealed class LoadingTextAnimator : Component
{
    /// <summary>Configured: the phrase shown before the dots.</summary>
    internal string localizationKey = string.Empty;

    /// <summary>Configured: seconds between two steps of the dots.</summary>
    internal float delay = 1f;

    private Label targetText = null!;
    private string localizedStr = string.Empty;
    private string suffix = string.Empty;
    private int counter;
    private FrameTask? animationTask;

    /// <summary>Starts the dots, or restarts them from the step where they stopped, with a fresh translation.</summary>
    public void StartTextAnimation()
    {
        StopTextAnimation();
        UpdateLocalizedStr();
        animationTask = StartTask(UpdateText());
    }

    /// <summary>Stops the dots; the text stays as it is.</summary>
    public void StopTextAnimation()
    {
        if (animationTask is not null)
        {
            animationTask.Stop();
            animationTask = null;
        }
    }

    protected override void Awake() => targetText = GetComponent<Label>()!;

    private void UpdateLocalizedStr()
    {
        var text = World.GetService<LocalizationManager>()?.GetText(localizationKey);
        if (text is not null)
        {
            localizedStr = text;
        }
    }

    // Four states per cycle: one, two, three dots, then none.
    private IEnumerator<Wait> UpdateText()
    {
        while (true)
        {
            counter++;
            if (counter < 4)
            {
                suffix += ".";
            }
            else
            {
                counter = 0;
                suffix = string.Empty;
            }

            targetText.Text = localizedStr + suffix;
            yield return Wait.Seconds(delay);
        }
    }
}
