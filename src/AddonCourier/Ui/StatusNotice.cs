using AddonCourier.Core;
using AddonCourier.Engine.Core;
using AddonCourier.Engine.Localization;
using AddonCourier.Engine.Rendering;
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

    /// <summary>Configured: the backdrop's tint while the check runs, which shows that the menu waits.</summary>
    internal Color waitingTint = Color.Clear;

    /// <summary>Configured: how far the text and the mark move up to leave room for the hint below them.</summary>
    internal float hintRoom = 50;

    private FrameTask? hiding;

    /// <summary>The phrase the notice shows (for checks).</summary>
    internal string? Phrase { get; private set; }

    /// <summary>The card with the mark; a press anywhere else on the screen shows why nothing else happens.</summary>
    public void ShowChecking()
    {
        Show("checking_connection", busy: true);
        var image = backdrop.GetComponent<Image>()!;
        image.RaycastTarget = true;
        image.Color = waitingTint;
    }

    /// <summary>The confirmation <paramref name="phrase"/>, which hides itself after <paramref name="seconds"/>.</summary>
    public void ShowBriefly(string phrase, double seconds)
    {
        Show(phrase, busy: false);
        var image = backdrop.GetComponent<Image>()!;
        image.RaycastTarget = false;
        image.Color = Color.Clear;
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
            Arrange(withHint: true);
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
        Arrange(withHint: false);
    }

    // The line and its mark stand in the middle of the card, or above the hint once there is one.
    private void Arrange(bool withHint)
    {
        var y = withHint ? hintRoom : 0;
        foreach (var node in new[] { noticeText.GameObject, busyMark, doneMark })
        {
            node.Rect.LocalPosition = node.Rect.LocalPosition with { Y = y };
        }

        hintText.GameObject.SetActive(withHint);
    }

    private void StopHiding()
    {
        hiding?.Stop();
        hiding = null;
    }

    // A phrase missing in the current language shows in English, as labels do; its name only as a last resort.
    private string Text(string phrase) => World.GetService<LocalizationManager>()?.GetTextOrEnglish(phrase) ?? phrase;
}
