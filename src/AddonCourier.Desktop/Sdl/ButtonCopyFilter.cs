namespace AddonCourier.Desktop.Sdl;

/// <summary>
/// Tells the second copy of an XInput2 button event from a new one: the copy has the kind (press
/// or release), the physical device and the X time of one already passed, and came through another
/// device (the master pointer, or the slave after it).
/// </summary>
internal sealed class ButtonCopyFilter
{
    // Per physical device and kind: the device the last event came through, and its time.
    private readonly Dictionary<(int Source, bool Press), (int Device, ulong Time)> last = [];

    /// <summary>Whether the event should reach SDL: false for the second copy of one already passed.</summary>
    public bool Admit(bool press, int deviceId, int sourceId, ulong time)
    {
        if (last.TryGetValue((sourceId, press), out var seen) && seen.Time == time && seen.Device != deviceId)
        {
            return false;
        }

        last[(sourceId, press)] = (deviceId, time);
        return true;
    }
}
