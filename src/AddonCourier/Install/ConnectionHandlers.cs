using AddonCourier.Core;

namespace AddonCourier.Install;

/// <summary>The addon's names for the install in progress and the connectivity check's three handlers.</summary>
public static class ConnectionHandlers
{
    private static readonly AppStatic<string> openModPath = new(string.Empty);
    private static readonly AppStatic<string> openModFileName = new(string.Empty);

    /// <summary>The addon's file name for the install in progress.</summary>
    public static string OpenModPath
    {
        get => openModPath.Value;
        set => openModPath.Value = value;
    }

    /// <summary>The save name for the manual install.</summary>
    public static string OpenModFileName
    {
        get => openModFileName.Value;
        set => openModFileName.Value = value;
    }

    /// <summary>The normal install button's check: online asks for an ad first, offline installs at once.</summary>
    public static void InternetConnectionHandlerRewarded(bool result)
    {
        var windows = AppCore.Instance!.WindowsManager;
        if (result)
        {
            windows.ShowWatchAdPopup(true);
            return;
        }

        MinecraftPlugin.Instance.AddModFromApp(OpenModPath);

        // The watch-ad popup is not up on this path: hiding it only gives the main menu its touches back.
        windows.HideWatchAdPopup();
    }

    /// <summary>The manual install button's check.</summary>
    public static void InternetConnectionHandlerRewardedManual(bool result)
    {
        var windows = AppCore.Instance!.WindowsManager;
        if (result)
        {
            windows.ShowWatchAdPopup(false);
            return;
        }

        windows.ShowSavingPopup();
        MinecraftPlugin.Instance.AddModFromAppManually(OpenModPath, OpenModFileName);
    }

    /// <summary>The boot check.</summary>
    public static void InternetAvailableHandler(bool result) => AppStates.IsInternetConnected = result;
}
