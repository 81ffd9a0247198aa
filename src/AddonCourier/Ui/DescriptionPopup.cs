using AddonCourier.Ads;
using AddonCourier.Core;
using AddonCourier.Engine.Ui;

namespace AddonCourier.Ui;

/// <summary>
/// The addon's description, its screenshots in a page view, and a native ad panel whose touch
/// colliders are on only while the popup is open, so the hidden ad cannot be touched. The paging
/// buttons are the view's own controls; this popup only says whether each can be pressed.
/// </summary>
public sealed class DescriptionPopup : BasePopup
{
    /// <summary>Configured: the column holding the description text and the screenshot view.</summary>
    internal VerticalLayout contentLayout = null!;

    /// <summary>Configured: the screenshot view.</summary>
    internal Engine.Paging.PageView pageView = null!;

    /// <summary>Configured: the view's next control.</summary>
    internal Button nextButton = null!;

    /// <summary>Configured: the view's previous control.</summary>
    internal Button prevButton = null!;

    /// <summary>True while the window manager has the popup open; the screenshots near the one shown are decoded ahead only then.</summary>
    public bool PopupOpened
    {
        get => pageView.PrefetchPictures;
        set => pageView.PrefetchPictures = value;
    }

    /// <summary>Switches the box colliders inside the popup (the native ad's) to match <see cref="PopupOpened"/>.</summary>
    public void EnableDisableNativeAdsColliders()
    {
        World.Log.Warning("EDNAC");

        // Inactive parts are skipped and keep their state; colliders switched off are collected too.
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

        // Still closed here, so the colliders start switched off.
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

    // The texts changed length: the column is placed again in the next layout pass, not at once.
    private void OnLanguageChanged() => contentLayout.MarkForRelayout();
}
