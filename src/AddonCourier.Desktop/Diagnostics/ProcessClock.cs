using System.Diagnostics;
using AddonCourier.Engine.Timing;

namespace AddonCourier.Desktop.Diagnostics;

/// <summary>
/// Seconds since the operating system started this process, so start-up figures include the
/// runtime's own start. It owns a wall-clock read: the process start time is only known that way.
/// </summary>
public sealed class ProcessClock : IClock
{
    public static ProcessClock Instance { get; } = new();

#pragma warning disable RS0030 // the one place that compares the wall clock with the process start time
    public double Now => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
#pragma warning restore RS0030
}
