using AddonCourier.Desktop.Rendering;
using BenchmarkDotNet.Attributes;

namespace AddonCourier.Bench;

/// <summary>
/// A screenshot of 960 x 540 halved once for the renderer, the way the description's pictures are
/// when first drawn: on the main thread, inside a frame.
/// </summary>
public class HalvingBenchmark
{
    private const int Width = 960;
    private const int Height = 540;

    private readonly byte[] pixels = new byte[Width * Height * 4];
    private readonly byte[] into = new byte[Renderer.HalvingRoom(Width, Height)];

    [GlobalSetup]
    public void Setup() => new Random(7).NextBytes(pixels);

    [Benchmark]
    public int Halve() => Renderer.Halve(pixels, Width, Height, 1, into).Length;
}
