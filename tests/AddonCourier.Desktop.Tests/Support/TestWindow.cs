using AddonCourier.Desktop.Hosting;
using AddonCourier.Engine.Logging;

namespace AddonCourier.Desktop.Tests.Support;

/// <summary>Opens a window host for a test, or fails the test with the reason no window could be had.</summary>
public static class TestWindow
{
    public static WindowHost Open(HostOptions options, Logger log, Action<WindowWorld>? build = null) =>
        WindowHost.Create(options, log, build, out var failure) ?? throw new InvalidOperationException($"No window could be opened: {failure}");

    public static WindowHost Open(HostOptions options, MemoryLogSink? sink = null, Action<WindowWorld>? build = null) =>
        Open(options, new Logger(sink ?? new MemoryLogSink()), build);
}
