using AddonCourier.Core;
using AddonCourier.Engine.Core;
using AddonCourier.Engine.Ui;

namespace AddonCourier.Ui;

/// <summary>
/// The base of the main menu and of the popups that close themselves: wires the optional close
/// button to <see cref="OnCloseEvent"/> (the most derived override) and offers a one-second
/// button lock.
/// </summary>
public abstract class BasePopup : Component
{
    /// <summary>Configured: the popup's close button; may be absent.</summary>
    internal Button? closeButton;

    /// <summary>True during the second after <see cref="BlockButtons"/>.</summary>
    private protected bool buttonsBlocked;

    /// <summary>The click; each popup overrides it, calls the base first, then closes its screen.</summary>
    public virtual void OnCloseEvent() => AppCore.Instance!.SoundsManager.PlayClick();

    protected override void Awake()
    {
        closeButton?.OnClick.AddListener(OnCloseEvent);
        if (closeButton is not null)
        {
            UiSetup.Install(World);
            World.RequireService<EscapeHandlers>().Push(OnEscape);
        }
    }

    protected override void OnDestroy()
    {
        closeButton?.OnClick.RemoveAllListeners();
        World.GetService<EscapeHandlers>()?.Remove(OnEscape);
    }

    // The back key acts as the close button of the popup that takes touches now, and only where a
    // press on that button would land; elsewhere (the main menu) it does nothing.
    private bool OnEscape()
    {
        if (closeButton is null || !closeButton.IsInteractable)
        {
            return false;
        }

        var node = UiTree.For(World).Find(closeButton.GameObject);
        if (node is null || !node.BlocksTouches || node.Alpha <= 0f)
        {
            return false;
        }

        closeButton.Click();
        return true;
    }

    private protected void BlockButtons()
    {
        buttonsBlocked = true;
        this.DoWithDelay(1f, () => buttonsBlocked = false);
    }
}
