using AddonCourier.Core;
using AddonCourier.Engine.Core;
using AddonCourier.Engine.Localization;
using AddonCourier.Engine.Tasks;
using AddonCourier.Engine.Ui;

namespace AddonCourier.Ui;

/// <summary>
/// A short notice over the menu: while the connection is checked, a card with a running mark over a
/// backdrop that takes every press and says why it waits; after an install, a confirmation that
/// goes by itself and takes no touches. The window manager shows and hides its group.
/// </summary>
public sealed class StatusNotice : Component
{
    internal Label noticeText = null!;
    internal Label hintText = null!;
    internal GameObject busyMark = null!;
    internal GameObject doneMark = null!;
    internal Button backdrop = null!;

    private FrameTask? hiding;

    /// <summary>The phrase the notice shows (for checks).</summary>
    internal string? Phrase { get; private set; }

    /// <summary>The card with the mark; a press anywhere else on the screen shows why nothing else happens.</summary>
    public void ShowChecking()
    {
        Show("checking_connection", busy: true);
        backdrop.GetComponent<Image>()!.RaycastTarget = true;
    }

    /// <summary>The confirmation <paramref name="phrase"/>, which hides itself after <paramref name="seconds"/>.</summary>
    public void ShowBriefly(string phrase, double seconds)
    {
        Show(phrase, busy: false);
        backdrop.GetComponent<Image>()!.RaycastTarget = false;
        hiding = RunAfter(seconds, () => AppCore.Instance?.WindowsManager.HideStatusNotice());
    }

    /// <summary>Stops the mark and a pending hide.</summary>
    public void Clear()
    {
        StopHiding();
        busyMark.SetActive(false);
        doneMark.SetActive(false);
        Phrase = null;
    }

    protected override void Awake() => backdrop.OnClick.AddListener(OnBackdropPressed);

    protected override void OnDestroy() => backdrop.OnClick.RemoveAllListeners();

    // A press while the check runs is ignored, and the notice says so rather than nothing happening.
    private void OnBackdropPressed()
    {
        if (busyMark.ActiveSelf)
        {
            hintText.Text = Text("checking_busy");
        }
    }

    private void Show(string phrase, bool busy)
    {
        StopHiding();
        Phrase = phrase;
        noticeText.Text = Text(phrase);
        hintText.Text = string.Empty;
        busyMark.SetActive(busy);
        doneMark.SetActive(!busy);
    }

    private void StopHiding()
    {
        hiding?.Stop();
        hiding = null;
    }

    private string Text(string phrase) => World.GetService<LocalizationManager>()?.GetText(phrase) ?? phrase;
}
