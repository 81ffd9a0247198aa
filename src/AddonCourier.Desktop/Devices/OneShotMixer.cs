/*
 * Each voice keeps a fractional read position in its clip, which Mix advances by the ratio of clip
 * rate to output rate, taking the sample at the truncated index without interpolation. Add appends
 * a voice and Mix removes it once its position passes the last sample, so a sound carries on
 * across as many Mix calls as it needs. The voice list is the state shared under the lock.
 */
using AddonCourier.Engine.Devices;

namespace AddonCourier.Desktop.Devices;

/// <summary>
/// Mixes overlapping one-shot sounds into one mono float signal. <see cref="Add"/> runs on the main
/// thread, <see cref="Mix"/> on the audio thread, so both take the lock.
/// </summary>
public sealed class OneShotMixer
{
    private readonly Lock gate = new();
    private readonly List<Voice> voices = [];

    public OneShotMixer(int sampleRate = 48000)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        SampleRate = sampleRate;
    }

    public int SampleRate { get; }

    public int ActiveVoices
    {
        get
        {
            lock (gate)
            {
                return voices.Count;
            }
        }
    }

    public void Add(AudioClip clip, float volume)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (clip.Samples.Length == 0 || volume <= 0)
        {
            return;
        }

        lock (gate)
        {
            // A 24000 Hz clip at 48000 Hz output gets step 0.5, so each sample is used twice.
            voices.Add(new Voice(clip.Samples, (double)clip.SampleRate / SampleRate, Math.Clamp(volume, 0, 1)));
        }
    }

    /// <summary>Fills <paramref name="output"/> with the sum of all playing sounds, clipped to -1..1.</summary>
    public void Mix(Span<float> output)
    {
        output.Clear();
        lock (gate)
        {
            // Runs backwards because RemoveAt shifts down only the later voices, which are already
            // mixed.
            for (var v = voices.Count - 1; v >= 0; v--)
            {
                var voice = voices[v];
                var samples = voice.Samples;
                var position = voice.Position;
                for (var i = 0; i < output.Length; i++)
                {
                    var index = (int)position;
                    if (index >= samples.Length)
                    {
                        break;
                    }

                    output[i] += samples[index] * voice.Volume;
                    position += voice.Step;
                }

                if ((int)position >= samples.Length)
                {
                    voices.RemoveAt(v);
                }
                else
                {
                    voices[v] = voice with { Position = position };
                }
            }
        }

        // Clamps after all voices are summed: two at 0.8 make 1.6, cut to 1. This needs no lock,
        // since the voices are no longer read.
        for (var i = 0; i < output.Length; i++)
        {
            output[i] = Math.Clamp(output[i], -1f, 1f);
        }
    }

    private readonly record struct Voice(float[] Samples, double Step, float Volume, double Position = 0);
}
