using System.Diagnostics;

namespace AddonCourier.Engine.Timing;

/// <summary>Monotonic wall time, started when the clock is made.</summary>
public sealed class RealClock : IClock
{
    private readonly long start = Stopwatch.GetTimestamp();

    public double Now => Stopwatch.GetElapsedTime(start).TotalSeconds;
}
