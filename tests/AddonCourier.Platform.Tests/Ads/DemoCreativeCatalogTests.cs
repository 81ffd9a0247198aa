/*
 * Checks how the creative catalog is read from JSON: which entries are kept, where their pictures
 * come from, when those are decoded and what is served if the file or a format is missing. Tests
 * write a small file into a temporary folder and pass a decode delegate that records its calls and
 * returns a tiny texture, so no real image is needed. Decoding is lazy, so reading Icon or Image
 * in an assertion can itself cause a decode, and the order of the assertions matters.
 */
using AddonCourier.Engine.Logging;
using AddonCourier.Engine.Rendering;
using AddonCourier.Platform.Ads.Demo;
using AddonCourier.TestSupport;

namespace AddonCourier.Platform.Tests.Ads;

public sealed class DemoCreativeCatalogTests : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly MemoryLogSink sink = new();

    /// <summary>
    /// The test framework creates and disposes an instance per test, so no test sees another's
    /// files.
    /// </summary>
    public void Dispose() => temp.Dispose();

    [Fact]
    public void ReadsCreativesAndTheirPicturesRelativeToTheFile()
    {
        Directory.CreateDirectory(Path.Combine(temp.Path, "icons"));
        // The content is not an image; the file only has to exist, because the delegate below does
        // the decoding.
        File.WriteAllText(Path.Combine(temp.Path, "icons", "a.png"), "picture");
        var path = Write("""
            { "creatives": [
              { "format": "native", "headline": "Ore Hunter", "body": "Find it.", "advertiser": "Our Studio",
                "callToAction": "Play", "starRating": 3.5, "icon": "icons/a.png", "image": "missing.png" },
              { "format": "poster", "headline": "left out" }
            ] }
            """);
        var loaded = new List<string>();
        var catalog = DemoCreativeCatalog.Load(path, p => { loaded.Add(p); return new Texture(3, 3, name: "from file"); }, new Logger(sink));

        // Two entries went in; the one with format "poster" is dropped and leaves the log line
        // checked at the end.
        var creative = Assert.Single(catalog.Creatives);
        Assert.Equal((DemoAdFormat.Native, "Ore Hunter", "Play", 3.5), (creative.Format, creative.Headline, creative.CallToAction, creative.StarRating));
        Assert.Equal("from file", creative.Icon!.Name);
        Assert.Equal("demo scene", creative.Image!.Name); // a picture that is not there is drawn instead
        // Checked after Icon and Image were read, since those reads bring the decode about. Only
        // the icon is listed: the decoder is not called for the missing file.
        Assert.Equal([Path.Combine(temp.Path, "icons", "a.png")], loaded);
        Assert.Contains(sink.Lines, l => l.Contains("without a known format", StringComparison.Ordinal));
    }

    [Fact]
    public void APictureNamedByTwoCreativesIsDecodedOnlyWhenNeededOnceAndShared()
    {
        foreach (var name in new[] { "a.png", "b.png", "c.png" })
        {
            File.WriteAllText(Path.Combine(temp.Path, name), "picture");
        }

        var path = Write("""
            [ { "format": "banner", "headline": "one", "icon": "a.png", "image": "b.png" },
              { "format": "banner", "headline": "two", "icon": "a.png", "image": "c.png" } ]
            """);
        var decodes = 0;
        // Decodes may run on other threads, hence the interlocked counter.
        var catalog = DemoCreativeCatalog.Load(path, p => { Interlocked.Increment(ref decodes); return new Texture(1, 1, name: Path.GetFileName(p)); }, new Logger(sink));

        Assert.Equal(0, decodes);
        catalog.Creatives[0].Prepare(); // its ad has loaded: both its pictures decode off the caller's thread
        // Waits up to 10 s for the background work on a.png and b.png; the volatile read sees
        // increments made by other threads.
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref decodes) == 2, TimeSpan.FromSeconds(10)));
        Assert.Equal(["one", "two"], catalog.Creatives.Select(c => c.Headline));
        Assert.Same(catalog.Creatives[0].Icon, catalog.Creatives[1].Icon);
        Assert.Equal(["b.png", "c.png"], catalog.Creatives.Select(c => c.Image!.Name));
        // Four references name three files: a.png was decoded once for both creatives, and c.png
        // only when the line above read it.
        Assert.Equal(3, decodes);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("{ not json")]
    [InlineData("{ \"other\": 1 }")]
    public void MissingOrBrokenFileFallsBackToTheBuiltInCreatives(string? content)
    {
        var path = content is null ? Path.Combine(temp.Path, "none.json") : Write(content);
        var catalog = DemoCreativeCatalog.Load(path, null, new Logger(sink));
        // Same instance, not merely equal content. The three cases are no file, malformed JSON,
        // and valid JSON without a creatives list.
        Assert.Same(DemoCreativeCatalog.BuiltIn, catalog);
        foreach (var format in Enum.GetValues<DemoAdFormat>())
        {
            Assert.Equal(format, catalog.Pick(format, new Random(1)).Format);
        }
    }

    [Fact]
    public void AFormatWithoutCreativesIsServedABuiltInOne()
    {
        var catalog = DemoCreativeCatalog.Load(Write("""[ { "format": "banner", "headline": "Only banner" } ]"""), null);
        Assert.Equal("Only banner", catalog.Pick(DemoAdFormat.Banner, new Random(1)).Headline);
        // The file holds only a banner, so the rewarded pick has to come from the built-in set.
        Assert.Equal(DemoAdFormat.Rewarded, catalog.Pick(DemoAdFormat.Rewarded, new Random(1)).Format);
    }

    /// <summary>
    /// Writes to one fixed name, so a second call in a test would replace the first file; relative
    /// picture paths resolve against this folder.
    /// </summary>
    private string Write(string json)
    {
        var path = Path.Combine(temp.Path, "creatives.json");
        File.WriteAllText(path, json);
        return path;
    }
}
