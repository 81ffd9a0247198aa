using AddonCourier.Engine.Devices;

namespace AddonCourier.Engine.Audio;

/// <summary>
/// The button click, synthesised here: a short tick of band-limited noise over a quickly decaying
/// tone, mono float samples. Played one-shot through <see cref="IAudioPlayer"/>, so quick clicks
/// overlap (the player mixes them).
/// </summary>
public static class ClickSound
{
    public const int DefaultSampleRate = 48000;

    /// <summary>Length of the click in seconds.</summary>
    public const double Length = 0.018;

    private const float Peak = 0.7f;
    private const float ToneHz = 1900f;
    private const double ToneDecay = 0.0035;
    private const double NoiseDecay = 0.0012;
    private const double Attack = 0.0003;
    private const double Release = 0.003;

    /// <summary>Makes a fresh click clip; the same samples every time for a given rate.</summary>
    public static AudioClip Create(int sampleRate = DefaultSampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 8000);
        var count = (int)Math.Round(Length * sampleRate);
        var samples = new float[count];

        // A fixed-seed generator keeps the clip identical run to run.
        uint state = 0x9E3779B9;
        float lowPassed = 0f, previousLow = 0f;
        var smoothing = 1f - MathF.Exp(-2f * MathF.PI * 6000f / sampleRate);
        var max = 0f;
        for (var i = 0; i < count; i++)
        {
            var t = (double)i / sampleRate;
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            var white = ((state & 0xFFFFFF) / (float)0xFFFFFF * 2f) - 1f;

            // Band-pass: a one-pole low-pass, then a first difference to drop the low end.
            lowPassed += smoothing * (white - lowPassed);
            var band = lowPassed - previousLow;
            previousLow = lowPassed;

            var noise = band * 3f * (float)Math.Exp(-t / NoiseDecay);
            var tone = MathF.Sin(2f * MathF.PI * ToneHz * (float)t) * (float)Math.Exp(-t / ToneDecay);
            var envelope = (float)(Math.Min(1.0, t / Attack) * Math.Min(1.0, (Length - t) / Release));
            samples[i] = (noise + tone) * Math.Max(0f, envelope);
            max = Math.Max(max, Math.Abs(samples[i]));
        }

        if (max > 0)
        {
            var gain = Peak / max;
            for (var i = 0; i < count; i++)
            {
                samples[i] *= gain;
            }
        }

        return new AudioClip("click", samples, sampleRate);
    }
}
