/*
 * Checks the generated click by its numbers: length, peak, silent ends, decay and balance around
 * zero. Both common sample rates go through the same checks.
 */
using AddonCourier.Engine.Audio;

namespace AddonCourier.Engine.Tests.Audio;

public sealed class ClickSoundTests
{
    /// <summary>
    /// Sums the squares, so swings below zero count as much as those above.
    /// </summary>
    private static double Energy(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (var s in samples)
        {
            sum += s * s;
        }

        return sum;
    }

    [Theory]
    [InlineData(44100)]
    [InlineData(48000)]
    public void TheClickIsAShortDecayingBurstThatStartsAndEndsSilent(int rate)
    {
        var clip = ClickSound.Create(rate);
        var samples = clip.Samples;
        Assert.Equal(rate, clip.SampleRate);
        Assert.InRange(clip.Length, 0.005, 0.05);
        Assert.All(samples, s => Assert.True(float.IsFinite(s) && Math.Abs(s) <= 1f));
        Assert.InRange(samples.Max(Math.Abs), 0.5f, 1f);

        // No step at either end (a pop), and most of the energy in the first third.
        Assert.InRange(Math.Abs(samples[0]), 0f, 0.05f);
        Assert.InRange(Math.Abs(samples[^1]), 0f, 0.01f);
        // The first and last thirds are compared and the middle one is left out. The head needs
        // more than twenty times the tail's energy, which a steady tone would not reach.
        var third = samples.Length / 3;
        var head = Energy(samples.AsSpan(0, third));
        var tail = Energy(samples.AsSpan(2 * third));
        Assert.True(head > 20 * tail, $"head {head}, tail {tail}");

        // Not a DC offset: it swings both ways around zero.
        Assert.InRange(samples.Average(), -0.05, 0.05);
    }

    /// <summary>
    /// Two separate calls have to agree sample for sample, so whatever the generator uses must be
    /// repeatable.
    /// </summary>
    [Fact]
    public void TheClipIsTheSameEveryTime() =>
        Assert.Equal(ClickSound.Create().Samples, ClickSound.Create().Samples);
}
