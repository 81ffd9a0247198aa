/*
 * Checks the sums, voice ends, clipping and resampling of OneShotMixer on clips of a few samples,
 * short enough to work out by hand.
 */
using AddonCourier.Desktop.Devices;
using AddonCourier.Engine.Devices;

namespace AddonCourier.Desktop.Tests.Units;

public sealed class OneShotMixerTests
{
    [Fact]
    public void OverlappingSoundsAreSummedAndEachEndsOnItsOwn()
    {
        var mixer = new OneShotMixer(8);
        mixer.Add(new AudioClip("long", [0.1f, 0.1f, 0.1f, 0.1f], 8), 1f);
        mixer.Add(new AudioClip("short", [0.2f, 0.2f], 8), 0.5f);
        var output = new float[3];

        mixer.Mix(output);

        // Two samples of 0.1 + 0.2 * 0.5 = 0.2, then the long clip alone.
        Assert.Equal([0.2f, 0.2f, 0.1f], output, new ToleranceComparer());
        Assert.Equal(1, mixer.ActiveVoices);
        mixer.Mix(output);
        // The long clip has one sample left. The rest is 0 although the buffer still held the last
        // mix, so Mix has to overwrite it and not add to it.
        Assert.Equal([0.1f, 0f, 0f], output, new ToleranceComparer());
        Assert.Equal(0, mixer.ActiveVoices);
    }

    [Fact]
    public void LoudSumsAreClippedAndOtherRatesAreResampled()
    {
        var mixer = new OneShotMixer(8);
        mixer.Add(new AudioClip("a", [0.9f, 0.9f], 4), 1f);
        mixer.Add(new AudioClip("b", [0.9f, 0.9f], 4), 1f);
        var output = new float[5];

        // The sum 0.9 + 0.9 = 1.8 is cut to 1, and both clips end after four places, which leaves
        // the fifth silent.
        mixer.Mix(output);

        // Half the rate: each sample plays twice.
        Assert.Equal([1f, 1f, 1f, 1f, 0f], output, new ToleranceComparer());
    }

    private sealed class ToleranceComparer : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => Math.Abs(x - y) < 1e-5;

        /// <summary>
        /// Values within the tolerance must share a hash code, so all of them do.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
