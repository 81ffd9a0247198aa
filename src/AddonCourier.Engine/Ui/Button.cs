using AddonCourier.Engine.Input;
using AddonCourier.Engine.Rendering;

namespace AddonCourier.Engine.Ui;

/// <summary>
/// A clickable control: runs <see cref="OnClick"/> on a press and a release on it while it and all
/// its groups are interactable, and tints its <see cref="TargetImage"/> (normal, pressed, disabled).
/// </summary>
public sealed class Button : UiComponent, IClickHandler, IFocusStop
{
    private bool interactable = true;
    private bool isPressed;
    private Image? targetImage;
    private Color normalColor = Color.White;
    private Color pressedColor = new(0.78f, 0.78f, 0.78f);
    private Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    public ClickEvent OnClick { get; } = new();

    public bool Interactable
    {
        get => interactable;
        set => Change(ref interactable, value);
    }

    /// <summary>The image the button tints; by default the image on its own object.</summary>
    public Image? TargetImage
    {
        get => targetImage;
        set
        {
            if (targetImage == value)
            {
                return;
            }

            if (targetImage is not null && targetImage.TintedBy == this)
            {
                targetImage.TintedBy = null;
            }

            targetImage = value;
            if (value is not null)
            {
                value.TintedBy = this;
            }

            MarkChanged();
        }
    }

    public Color NormalColor
    {
        get => normalColor;
        set => Change(ref normalColor, value);
    }

    public Color PressedColor
    {
        get => pressedColor;
        set => Change(ref pressedColor, value);
    }

    public Color DisabledColor
    {
        get => disabledColor;
        set => Change(ref disabledColor, value);
    }

    /// <summary>Whether Tab stops on the button (false for a backdrop that only closes a popup).</summary>
    public bool Focusable { get; set; } = true;

    /// <summary>True while a pointer that pressed it is held down and has not started a drag.</summary>
    public bool IsPressed
    {
        get => isPressed;
        internal set => Change(ref isPressed, value);
    }

    /// <summary>True when the button and every screen group above it are interactable, and it is active.</summary>
    public bool IsInteractable => interactable && IsActiveAndEnabled && (Tree.Find(GameObject)?.Interactable ?? false);

    /// <summary>Presses the button from code, as a click would (nothing happens when it is not interactable).</summary>
    public void Click()
    {
        if (IsInteractable)
        {
            OnClick.Invoke(World);
        }
    }

    void IClickHandler.OnClick(PointerEvent pointer) => Click();

    bool IFocusStop.IsFocusStop => Focusable && IsInteractable;

    bool IFocusStop.PressesOnEnter => true;

    bool IFocusStop.HandleKey(Key key) => false;

    /// <summary>The tint for the current state.</summary>
    internal Color CurrentTint() => !IsInteractable ? disabledColor : isPressed ? pressedColor : normalColor;

    protected override void Awake()
    {
        if (targetImage is null && GetComponent<Image>() is { } own)
        {
            TargetImage = own;
        }
    }

    protected override void OnDisable() => IsPressed = false;

    internal override void Shape(ref NodeShape shape) => shape.TakesPresses = true;

    internal override (int Weight, string Kind)? DumpKind => (60, "Button");

    // A button shows the text of the first active label among its children.
    internal override string? DumpFallbackText
    {
        get
        {
            foreach (var child in GameObject.Children)
            {
                if (child.ActiveSelf && child.GetComponent<Label>() is { Enabled: true } inner)
                {
                    return inner.PlainText;
                }
            }

            return null;
        }
    }

    // A state or colour of the button only tints its image, which may sit on another object.
    protected override void MarkChanged()
    {
        if (!IsAttached)
        {
            return;
        }

        MarkRedraw();
        if (targetImage is { IsAttached: true } image && image.GameObject != GameObject)
        {
            UiChanges.Mark(image.GameObject, UiChange.Redraw);
        }
    }
}
