/*
 * Times host.Step() on a world that is built once and then reused by every measured frame. Each
 * Spinner does a small sum in Update, and the first 200 also carry a task. The tasks loop without
 * end, so their number stays the same however many frames run.
 */
using AddonCourier.Engine.Core;
using AddonCourier.Engine.Hosting;
using AddonCourier.Engine.Tasks;
using BenchmarkDotNet.Attributes;

namespace AddonCourier.Bench;

/// <summary>One headless frame with 1,000 updating components and 200 running frame tasks.</summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var root = host.World.CreateObject("root");
        for (var i = 0; i < 1000; i++)
        {
            var spinner = new GameObject($"spinner {i}", root).AddComponent<Spinner>();
            if (i < 200)
            {
                // Even numbers wait one frame and odd ones a quarter second, 100 tasks of each.
                spinner.StartTask(i % 2 == 0 ? EveryFrame() : EveryQuarterSecond());
            }
        }

        // Let every component start and the lists settle.
        host.RunFrames(120);
    }

    [Benchmark]
    public void Frame() => host.Step();

    private static IEnumerator<Wait> EveryFrame()
    {
        while (true)
        {
            yield return Wait.NextFrame;
        }
    }

    private static IEnumerator<Wait> EveryQuarterSecond()
    {
        while (true)
        {
            yield return Wait.Seconds(0.25);
        }
    }

    private sealed class Spinner : Component
    {
        private float angle;

        /// <summary>
        /// The remainder keeps the angle under 360: 350 plus 0.5 s at 90 degrees a second is 395,
        /// stored as 35.
        /// </summary>
        protected override void Update() => angle = (angle + (float)World.DeltaTime * 90f) % 360f;
    }
}
