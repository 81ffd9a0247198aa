using System.Globalization;
using System.Text;

namespace AddonCourier.Desktop.Diagnostics;

/// <summary>
/// Per-frame CPU time of the window host's frames (the world's frame and the draw, when there was
/// one), kept for a summary at exit: count, median, 99th percentile, the longest frames.
/// </summary>
public sealed class FrameStats
{
    private readonly List<Sample> samples = [];

    /// <summary>
    /// One frame: its number (from 1), the world's time at its start, CPU milliseconds in all and of
    /// them in the draw, whether it drew, and whether the user had pressed, scrolled or typed by then (start-up is over).
    /// </summary>
    public readonly record struct Sample(long Frame, double WorldTime, double CpuMilliseconds, double DrawMilliseconds, bool Drew, bool AfterInput);

    public IReadOnlyList<Sample> Samples => samples;

    public void Add(Sample sample) => samples.Add(sample);

    /// <summary>
    /// The summary lines: all frames, then the frames from the first input on (slides and popups the
    /// user started, past start-up), then the five longest frames with their number and world time.
    /// </summary>
    public string Summary(bool isCpuTime)
    {
        var text = new StringBuilder();
        var kind = isCpuTime ? "thread CPU" : "wall";
        text.Append(CultureInfo.InvariantCulture, $"frame stats ({kind} ms per frame): ").AppendLine(Describe(samples));
        var afterInput = new List<Sample>();
        foreach (var s in samples)
        {
            if (s.AfterInput)
            {
                afterInput.Add(s);
            }
        }

        text.Append("frame stats from the first input: ").AppendLine(Describe(afterInput));
        text.Append("longest frames:");
        foreach (var s in Longest(samples, 5))
        {
            text.Append(CultureInfo.InvariantCulture, $" {s.CpuMilliseconds:F2} ms (frame {s.Frame} at {s.WorldTime:F2} s, {(s.Drew ? $"draw {s.DrawMilliseconds:F2} ms" : "not drawn")}{(s.AfterInput ? ", after input" : string.Empty)})");
        }

        return text.ToString();
    }

    private static string Describe(List<Sample> list)
    {
        if (list.Count == 0)
        {
            return "no frames";
        }

        var sorted = new double[list.Count];
        var drawn = 0;
        for (var i = 0; i < list.Count; i++)
        {
            sorted[i] = list[i].CpuMilliseconds;
            drawn += list[i].Drew ? 1 : 0;
        }

        Array.Sort(sorted);
        double At(double q) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)];
        return string.Create(CultureInfo.InvariantCulture, $"{list.Count} frames ({drawn} drawn), median {At(0.5):F2}, p99 {At(0.99):F2}, max {sorted[^1]:F2}");
    }

    // The longest frames, longest first, of equal ones the earlier first. Loops rather than LINQ:
    // in the native build each LINQ operator over the sample type is compiled code of its own.
    private static List<Sample> Longest(List<Sample> list, int count)
    {
        var top = new List<Sample>(count + 1);
        foreach (var s in list)
        {
            var at = top.Count;
            while (at > 0 && s.CpuMilliseconds.CompareTo(top[at - 1].CpuMilliseconds) > 0)
            {
                at--;
            }

            if (at < count)
            {
                top.Insert(at, s);
                if (top.Count > count)
                {
                    top.RemoveAt(count);
                }
            }
        }

        return top;
    }
}
