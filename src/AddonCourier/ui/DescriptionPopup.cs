using AddonCourier.Ads;
using AddonCourier.Core;
using AddonCourier.Engine.Ui;

namespace AddonCourier.Ui;

/// <summary>
/// The addon's description, its screenshots in a page view, and a native ad panel whose touch
/// colliders are on only while the popup is open, so the hidden ad cannot be touched.
/// </summary>
public sealed class DescriptionPopup : BasePopup
{
    internal VerticalLayout contentLayout = null!;
    internal Engine.PageView.PageView pageView = null!;
    internal Button nextButton = null!;
    internal Button prevButton = null!;

    /// <summary>True while the window manager has the popup open.</summary>
    public bool PopupOpened { get; set; }

    /// <summary>Switches the box colliders inside the popup (the native ad's) to match <see cref="PopupOpened"/>.</summary>
    public void EnableDisableNativeAdsColliders()
    {
        World.Log.Warning("EDNAC");

        // Inactive parts are skipped; colliders switched off are collected too.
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
        NativeAdsManager.OnNativePanelLoaded += EnableDisableNativeAdsColliders;
        pageView.OnPanelSelected.AddListener(OnPanelSelected);
    }

    protected override void Start()
    {
        UpdateButtonsState();
        EnableDisableNativeAdsColliders();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        LanguagePopup.OnLanguageChanged -= OnLanguageChanged;
        NativeAdsManager.OnNativePanelLoaded -= EnableDisableNativeAdsColliders;
        pageView.OnPanelSelected.RemoveAllListeners();
    }

    // The state comes from the view's centred panel, not from the index passed.
    private void OnPanelSelected(int id) => UpdateButtonsState();

    private void UpdateButtonsState()
    {
        prevButton.Interactable = true;
        nextButton.Interactable = true;
        var centred = pageView.CurrentPage;
        if (centred == 0)
        {
            prevButton.Interactable = false;
            return;
        }

        if (pageView.PanelCount == centred + 1)
        {
            nextButton.Interactable = false;
        }
    }

    // Places the column again for the new text lengths.
    private void OnLanguageChanged() => contentLayout.ForceRebuild();
}
