using AddonCourier.Core;
using AddonCourier.Engine.Ui;

namespace AddonCourier.Ui;

// FIRST VERSION, replaced by the description popup's own work: what the window manager calls,
// the close and the relayout; paging states and the native ad event come with that work.

/// <summary>The addon's description, screenshots and a native ad panel.</summary>
public sealed class DescriptionPopup : BasePopup
{
    internal VerticalLayout contentLayout = null!;
    internal Button nextButton = null!;
    internal Button prevButton = null!;

    /// <summary>True while the window manager has the popup open.</summary>
    public bool PopupOpened { get; set; }

    /// <summary>Switches the box colliders inside the popup (the native ad's) to match <see cref="PopupOpened"/>.</summary>
    public void EnableDisableNativeAdsColliders()
    {
        World.Log.Warning("EDNAC");
        foreach (var collider in GameObject.GetComponentsInChildren<BoxCollider>())
        {
            collider.Enabled = PopupOpened;
        }
    }

    public override void OnCloseEvent()
    {
        base.OnCloseEvent();
        AppCore.Instance!.WindowsManager.HideDescriptionScreen();
    }

    protected override void Awake()
    {
        base.Awake();
        LanguagePopup.OnLanguageChanged += OnLanguageChanged;
    }

    protected override void Start() => EnableDisableNativeAdsColliders();

    protected override void OnDestroy()
    {
        base.OnDestroy();
        LanguagePopup.OnLanguageChanged -= OnLanguageChanged;
    }

    private void OnLanguageChanged() => contentLayout.ForceRebuild();
}
