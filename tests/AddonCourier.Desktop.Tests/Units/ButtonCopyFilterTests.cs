using System.Globalization;
using AddonCourier.Desktop.Sdl;

namespace AddonCourier.Desktop.Tests.Units;

/// <summary>
/// The X server sends each button event of a pointer twice through XInput2, from the physical
/// (slave) device 4 and from the master pointer 2 it drives, with one X time; a window manager's
/// button grab holds the master's back until the slave's press and release are through.
/// </summary>
public sealed class ButtonCopyFilterTests
{
    [Theory]
    [InlineData("P4@10 P2@10 R4@10 R2@10", "1010")] // no window manager: the copies interleave
    [InlineData("P4@10 R4@10 P2@10 R2@10", "1100")] // a grab held the master's copies back
    [InlineData("P4@10 R4@10 P2@10 R2@10 P4@90 R4@90 P2@90 R2@90", "11001100")] // a real double click under the grab
    [InlineData("P4@10 R4@10 P4@10 R4@10", "1111")] // one device twice at one time is no copy
    [InlineData("P4@10 P5@10 P2@10", "110")] // two mice pressed at once: each passes, the master's copy does not
    [InlineData("P2@10 P4@10 R2@10 R4@10", "1010")] // the master's copy first: the slave's is the one dropped
    public void OneClickPassesOnceWhateverTheOrderOfItsCopies(string events, string admitted)
    {
        var filter = new ButtonCopyFilter();
        var passed = string.Concat(events.Split(' ').Select(e =>
        {
            var device = int.Parse(e[1..e.IndexOf('@', StringComparison.Ordinal)], CultureInfo.InvariantCulture);
            var time = ulong.Parse(e[(e.IndexOf('@', StringComparison.Ordinal) + 1)..], CultureInfo.InvariantCulture);

            // The master's copy names the slave it came from; a slave is its own source.
            var source = device == 2 ? 4 : device;
            return filter.Admit(e[0] == 'P', device, source, time) ? '1' : '0';
        }));

        Assert.Equal(admitted, passed);
    }
}
