using AddonCourier.Desktop.Hosting;
using AddonCourier.Engine.Devices;
using AddonCourier.Engine.Logging;
using AddonCourier.Engine.Ui;

namespace AddonCourier.Desktop.Demo;

/// <summary>
/// Runs the window host with the UI toolkit's demo screen: <c>AddonCourier --demo [host options]</c>.
/// Escape closes the popup when it is up and quits otherwise.
/// </summary>
public static class DemoProgram
{
    /// <param name="args">The host's options.</param>
    /// <param name="log">Where its lines go (standard output and error when null).</param>
    public static int Run(string[] args, Logger? log = null)
    {
        var options = HostOptions.Parse(args);
        using var host = WindowHost.Create(options, log, Build);
        if (host is null)
        {
            return 1;
        }

        return host.Run();
    }

    private static void Build(WindowWorld host)
    {
        var world = host.World;
        UiSetup.Install(world);
        // Pushed first, so it is asked last: screens that are up take Escape before it quits.
        world.RequireService<EscapeHandlers>().Push(() => world.RequireService<IApplicationControl>().Quit());
        DemoScreen.Build(world.Sets.ActiveOrDefault);
        host.Diagnostics.UiDumpProducer = () => UiDump.Create(world);
    }
}
