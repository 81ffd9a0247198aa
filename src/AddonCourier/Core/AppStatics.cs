using AddonCourier.Ads;
using AddonCourier.Install;
using AddonCourier.Net;
using AddonCourier.Text;
using AddonCourier.Ui;

namespace AddonCourier.Core;

/// <summary>Puts the app's process-wide statics back to their launch values, for a new run in the same process (tests).</summary>
internal static class AppStatics
{
    internal static void Reset()
    {
        AppStates.Reset();
        AppCore.ResetInstance();
        AdmobKeysInitializer.ResetInstance();
        NativeAdsManager.ResetEvent();
        MinecraftPlugin.ResetInstance();
        AndroidContentOpenerWrapper.Reset();
        LocalizationImmortal.ResetInstance();
        LanguagePopup.ResetLanguageChanged();
        InternetHelper.ResetInstance();
        TextDownloader.ResetInstance();
        ConnectionHandlers.Reset();
        GameFolderInstall.Reset();
    }
}
