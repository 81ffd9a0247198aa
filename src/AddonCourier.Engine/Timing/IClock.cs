namespace AddonCourier.Engine.Timing;

/// <summary>Where the frame loop takes its time from, in seconds since an arbitrary start.</summary>
public interface IClock
{
    double Now { get; }
}
