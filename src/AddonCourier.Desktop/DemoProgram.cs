using AddonCourier.Desktop.Demo;
using AddonCourier.Desktop.Hosting;

namespace AddonCourier.Desktop;

/// <summary>Runs the window host with a demo screen: <c>AddonCourier --demo [host options]</c>.</summary>
public static class DemoProgram
{
    public static int Run(string[] args)
    {
        var options = HostOptions.Parse(args);
        using var host = WindowHost.Create(options);
        if (host is null)
        {
            return 1;
        }

        var demo = HandDrawnDemo.Install(host.World);
        host.UiDumpProducer = demo.Dump;
        return host.Run();
    }
}
