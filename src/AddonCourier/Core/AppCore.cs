using System.Diagnostics.CodeAnalysis;
using AddonCourier.Ads;
using AddonCourier.Engine.Core;
using AddonCourier.Install;
using AddonCourier.Platform.Native;
using AddonCourier.Ui;

namespace AddonCourier.Core;

/// <summary>
/// The composition root of the main set: the single core through which every screen reaches the
/// window manager, the sound manager, the ads manager and the animation controller, and the
/// addon's names. On its first frame it starts the main set; later it routes save results.
/// </summary>
[SuppressMessage("Naming", "CA1708", Justification = "The configured field modDescription holds the nested record ModDescription; both names are the system's own.")]
public sealed class AppCore : SingletonBase<AppCore>
{
    /// <summary>Configured: the addon's two names.</summary>
    internal ModDescription modDescription = new();

    /// <summary>Configured: the object that carries the window manager, the sound manager and the animation controller.</summary>
    internal GameObject? managersGo;

    public WindowsManager WindowsManager { get; private set; } = null!;

    public SoundsManager SoundsManager { get; private set; } = null!;

    public AdsManager AdsManager { get; private set; } = null!;

    public TweenController TweenController { get; private set; } = null!;

    /// <summary>The configured record itself, not a copy.</summary>
    public ModDescription GetModDescription() => modDescription;

    protected override void Awake()
    {
        base.Awake();

        // A missing managers object or manager is a configuration fault; nothing is checked.
        WindowsManager = managersGo!.GetComponent<WindowsManager>()!;
        SoundsManager = managersGo.GetComponent<SoundsManager>()!;
        AdsManager = World.Sets.FindFirst<AdsManager>()!;
        TweenController = managersGo.GetComponent<TweenController>()!;
    }

    protected override void Start()
    {
        AdsManager.UpdateNativeInitializers();
        AdsManager.RequestNativeAds(1);

        // The first use creates the installer bridge; the handlers are in place before the policy
        // screen shows, so a result that arrives meanwhile still reaches the result popup.
        MinecraftPlugin.Instance.SetCallbacks(SavingSucceful, SavingUnssucceful, SavedAs, SavingFailed);
        WindowsManager.ShowPolicyScreen(() => WindowsManager.ShowStartMenu(true));
    }

    private void SavingSucceful() => SetSavingResult(SaveResultPopup.SaveStatus.Successful);

    // The error text was logged by the callback object; the user sees the generic failure.
    private void SavingUnssucceful(string error) => SetSavingResult(SaveResultPopup.SaveStatus.Unsuccessful);

    // The desktop installer names the file it wrote and the cause of a failure; the user sees both.
    private void SavedAs(string savedPath)
    {
        WindowsManager.HideSavingPopup();
        WindowsManager.ShowSavedResult(savedPath);
    }

    private void SavingFailed(InstallFailure failure) => WindowsManager.ShowInstallFailure(failure, false);

    private void SetSavingResult(SaveResultPopup.SaveStatus status)
    {
        WindowsManager.HideSavingPopup();
        WindowsManager.ShowSaveResultPopup(status);
    }

    /// <summary>The addon's names, filled in configuration and never changed at run time.</summary>
    public sealed class ModDescription
    {
        /// <summary>The name under which the native installer saves the addon on the manual path.</summary>
        internal string modSaveName = string.Empty;

        /// <summary>The addon's file under "/addons/" of the package content folder and of the data folder.</summary>
        internal string modFileName = string.Empty;
    }
}
