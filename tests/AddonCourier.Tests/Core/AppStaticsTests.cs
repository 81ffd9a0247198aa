/*
 * Guards the app's process-wide state, which is shared by the tests of one run. The first test
 * uses reflection to find static fields that could be reassigned outside an AppStatic, and the
 * second changes several values and checks that AppStatics.Reset restores them.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using AddonCourier.Core;
using AddonCourier.Install;
using AddonCourier.Net;

namespace AddonCourier.Tests.Core;

public sealed class AppStaticsTests
{
    // A writable static outside an AppStatic would survive from one test's run to the next.
    [Fact]
    public void EveryWritableStaticOfTheAppIsAnAppStatic()
    {
        // Constants and readonly fields are dropped because they cannot be reassigned. Only the
        // field is judged, not whether the object in it can change.
        var writable = typeof(AppCore).Assembly.GetTypes()
            .Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute)))
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsLiteral && !f.IsInitOnly)
            .Select(f => $"{f.DeclaringType!.FullName}.{f.Name}")
            .ToArray();
        // The list holds full names, so a failure prints the offending fields.
        Assert.Empty(writable);
    }

    [Fact]
    public void ResetPutsEveryPieceBackToItsLaunchValue()
    {
        // Each value is set to something other than its launch value; otherwise the check after
        // Reset would prove nothing.
        AppStates.IsFirstAdRun = false;
        AppStates.IsInternetConnected = true;
        InternetHelper.TimeoutSeconds = 1;
        MinecraftPlugin.PluginClassName = "other";

        AppStatics.Reset();

        Assert.Equal((true, false, 5.0, "com.addoncourier.plugin.PluginMinecraft"), (AppStates.IsFirstAdRun, AppStates.IsInternetConnected, InternetHelper.TimeoutSeconds, MinecraftPlugin.PluginClassName));
    }
}
