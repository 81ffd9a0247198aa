using AddonCourier.Desktop.Hosting;
using AddonCourier.Desktop.Tests.Support;

namespace AddonCourier.Desktop.Tests.Window;

/// <summary>
/// The window's X11 class is the app id it was opened with, so that desktops tie it to the desktop
/// entry whose StartupWMClass holds the same id.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class WindowClassTests
{
    [DisplayFact("xdotool")]
    public void WindowClassIsTheAppId()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            // Wayland has no window classes; its app id is checked where the program runs under a compositor.
            return;
        }

        const string appId = "com.addoncourier.test.windowclass";
        var options = new HostOptions { Width = 120, Height = 120, AppId = appId, IconPath = null };
        using var running = new HostThread(options, _ => { });
        _ = running.Host;

        // xdotool matches the class (the second string of WM_CLASS) against an expression; it
        // fails while nothing matches, until the window is mapped.
        var pattern = $"^{appId.Replace(".", "\\.", StringComparison.Ordinal)}$";
        string? found = null;
        SpinWait.SpinUntil(() =>
        {
            try
            {
                found = XDoTool.Run("search", "--class", pattern);
                return true;
            }
            catch (InvalidOperationException)
            {
                return false;
            }
        }, TimeSpan.FromSeconds(10));

        Assert.False(string.IsNullOrEmpty(found), $"no window of class {appId}:\n{string.Join("\n", running.Log.Lines)}");
    }
}
