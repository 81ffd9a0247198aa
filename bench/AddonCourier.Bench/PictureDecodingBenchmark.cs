using System.Runtime.InteropServices;
using AddonCourier.Desktop.Rendering;
using BenchmarkDotNet.Attributes;
using StbImageSharp;

namespace AddonCourier.Bench;

/// <summary>
/// The package's largest pictures decoded to RGBA: a description screenshot (960 x 540) and an
/// interstitial's creative (540 x 960), row by row as the program does, and whole with
/// StbImageSharp, which holds the inflated image beside the pixels until the end.
/// </summary>
public unsafe class PictureDecodingBenchmark
{
    private byte[] data = [];

    [Params("images/screenshots/shot1.png", "ads/interstitial/drawing.png")]
    public string Picture { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        var folder = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(folder, "AddonCourier.slnx")))
        {
            folder = Path.GetDirectoryName(folder) ?? throw new InvalidOperationException("The repository's root was not found.");
        }

        data = File.ReadAllBytes(Path.Combine(folder, "assets", Picture));
    }

    [Benchmark(Baseline = true)]
    public int StbImageSharpWhole()
    {
        using var stream = new MemoryStream(data, writable: false);
        int w, h, channels;
        var pixels = StbImage.stbi__load_and_postprocess_8bit(new StbImage.stbi__context(stream), &w, &h, &channels, (int)ColorComponents.RedGreenBlueAlpha);
        Marshal.FreeHGlobal((nint)pixels);
        return w * h;
    }

    [Benchmark]
    public int RowByRow()
    {
        using var pixels = PngDecoder.Decode(data, out var width, out var height);
        return width * height;
    }
}
