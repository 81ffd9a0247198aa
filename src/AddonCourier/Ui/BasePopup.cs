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

    protected override void Awake() => closeButton?.OnClick.AddListener(OnCloseEvent);

    protected override void OnDestroy() => closeButton?.OnClick.RemoveAllListeners();

    // The back key acts as the close button while the popup is up; subclasses that override
    // these call the base first.
    protected override void OnEnable() => BackKey.Listen(World, OnEscape);

    protected override void OnDisable() => BackKey.Forget(World, OnEscape);

    // Without a close button (the main menu) the back key does nothing here.
    private bool OnEscape() => BackKey.Press(closeButton);

    private protected void BlockButtons()
    {
        buttonsBlocked = true;
        this.DoWithDelay(1f, () => buttonsBlocked = false);
    }
}
