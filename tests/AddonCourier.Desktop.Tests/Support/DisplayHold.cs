using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace AddonCourier.Desktop.Tests.Support;

/// <summary>
/// Keeps one connection to the tests' X display open for as long as the tests run. Xvfb, unless
/// started with -noreset, resets itself each time its last client leaves; the window tests open
/// and close a window after another, and one that connected while the server was resetting failed
/// with "x11 not available". Held open, the connection keeps the server from ever being left
/// without a client, so plain <c>xvfb-run -a dotnet test</c> is as steady as with -noreset.
/// </summary>
internal static partial class DisplayHold
{
    private static readonly TimeSpan patience = TimeSpan.FromSeconds(10);

    // Never closed: the connection goes with the test host.
    private static nint connection;

    [ModuleInitializer]
    internal static void Hold()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return;
        }

        try
        {
            // A server that is resetting right now takes connections again a moment later.
            var waited = Stopwatch.StartNew();
            while ((connection = XOpenDisplay(0)) == 0 && waited.Elapsed < patience)
            {
                SpinWait.SpinUntil(() => false, 50);
            }
        }
        catch (DllNotFoundException)
        {
            // No Xlib, so no window either: the window tests say what is missing themselves.
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);
}
