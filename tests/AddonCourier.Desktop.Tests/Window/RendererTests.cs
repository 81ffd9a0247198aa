/*
 * Fills a draw list by hand, has a real window draw it and compares the pixels read back at chosen
 * points. Capture yields the frame as a Png, and Fill makes the plain RGBA blocks that most
 * textures are built from. Textures come either from an array or from a source function that can
 * make the pixels again; counters inside those functions show how often the renderer asked. A test
 * that captures twice changes the list or a texture in between, so the order of captures matters.
 */
using System.Numerics;
using AddonCourier.Desktop.Hosting;
using AddonCourier.Desktop.Rendering;
using AddonCourier.Desktop.Tests.Support;
using AddonCourier.Engine.Logging;
using AddonCourier.Engine.Rendering;
using AddonCourier.TestSupport;

namespace AddonCourier.Desktop.Tests.Window;

/// <summary>The renderer on a hand-filled draw list, read back from the window.</summary>
[Collection(DisplayCollection.Name)]
public sealed class RendererTests
{
    /// <summary>
    /// Colours in the draw list run from 0 to 1, while the pixels read back are bytes from 0 to
    /// 255.
    /// </summary>
    private static readonly Color red = new(1, 0, 0);
    private static readonly Color blue = new(0, 0, 1);
    private static readonly Color yellow = new(1, 1, 0);

    [DisplayFact]
    public void BatchesTexturesClipsAndBlendingAreDrawnAsListed()
    {
        using var host = TestWindow.Open(new HostOptions { Width = 200, Height = 200 });
        var list = host.World.RequireService<DrawList>();
        var green = new Texture(4, 4, Fill(4, 4, 0, 255, 0, 255), "green");
        list.ClearColor = red;
        list.AddQuad(Texture.White, new PixelRect(10, 10, 50, 50), Vector2.Zero, Vector2.One, blue);
        list.AddQuad(green, new PixelRect(100, 10, 40, 40), Vector2.Zero, Vector2.One, Color.White);
        // The last rectangle is the clip. The quad spans x from 10 to 110 but the clip ends at 40,
        // so x = 20 shows yellow and x = 60 the clear colour.
        list.AddQuad(Texture.White, new PixelRect(10, 100, 100, 50), Vector2.Zero, Vector2.One, yellow, new PixelRect(10, 100, 30, 50));
        // Half of white over red leaves red at 255 and brings green and blue to about 128, which
        // is checked with a tolerance of 3.
        list.AddQuad(Texture.White, new PixelRect(150, 150, 40, 40), Vector2.Zero, Vector2.One, Color.White.WithAlpha(0.5f));

        var first = Capture(host);

        Assert.True(first.IsNear(5, 5, (255, 0, 0)), "clear colour");
        Assert.True(first.IsNear(30, 30, (0, 0, 255)), "plain quad");
        Assert.True(first.IsNear(120, 30, (0, 255, 0)), "textured quad");
        Assert.True(first.IsNear(20, 120, (255, 255, 0)), "inside the clip");
        Assert.True(first.IsNear(60, 120, (255, 0, 0)), "outside the clip nothing is drawn");
        Assert.True(first.IsNear(170, 170, (255, 128, 128), 3), "half-transparent white over red");

        // New pixels under the same texture are uploaded again once its version moves.
        Fill(4, 4, 0, 0, 0, 255).CopyTo(green.Pixels);
        green.MarkChanged();
        var second = Capture(host);
        Assert.True(second.IsNear(120, 30, (0, 0, 0)), "re-uploaded texture");
    }

    [DisplayFact]
    public void APictureThatCanBeMadeAgainIsUploadedAtTheSizeShownAndLetGoInMemory()
    {
        using var host = TestWindow.Open(new HostOptions { Width = 200, Height = 200 });
        var list = host.World.RequireService<DrawList>();
        // Counts how often the renderer asks for the pixels, once for each upload expected here.
        var made = 0;
        byte[] Halves()
        {
            made++;
            var pixels = Fill(512, 512, 0, 255, 0, 255);
            for (var y = 0; y < 512; y++)
            {
                // Overwrites the right half of row y with blue. Four bytes a pixel put its start
                // at ((y * 512) + 256) * 4, which is byte 3072 for row 1.
                Fill(256, 1, 0, 0, 255, 255).CopyTo(pixels, ((y * 512) + 256) * 4);
            }

            return pixels;
        }

        var picture = new Texture(512, 512, Halves, "halves");
        // The 512 texels are shown 100 pixels wide, so a much smaller copy is enough.
        list.AddQuad(picture, new PixelRect(0, 0, 100, 100), Vector2.Zero, Vector2.One, Color.White);
        var small = Capture(host);
        Assert.True(small.IsNear(20, 50, (0, 255, 0)) && small.IsNear(80, 50, (0, 0, 255)), "drawn a fifth of its size");
        // The source can make the pixels again, so they need not stay in memory after the upload.
        Assert.False(picture.HasPixels);

        // Drawn larger than the copy uploaded: the pixels are made again and uploaded whole.
        list.Clear();
        // U from 0.25 to 0.75 spreads 256 texels over 200 pixels, as if the whole picture were 400
        // wide, more than the first copy was made for. The colours meet at texel 256, which lands
        // at x = 100.
        list.AddQuad(picture, new PixelRect(0, 0, 200, 200), new Vector2(0.25f, 0), new Vector2(0.75f, 1), Color.White);
        var large = Capture(host);
        Assert.True(large.IsNear(90, 100, (0, 255, 0)) && large.IsNear(110, 100, (0, 0, 255)), "drawn at its own size");
        // One run for the small copy and one for the large.
        Assert.Equal(2, made);
        Assert.False(picture.HasPixels);
    }

    [DisplayFact]
    public void APictureDrawnAQuarterOfItsSizeIsHalvedBandByBandIntoEveryRowOfItsCopy()
    {
        using var host = TestWindow.Open(new HostOptions { Width = 300, Height = 300 });
        var list = host.World.RequireService<DrawList>();

        // Stripes four rows high in three colours: each row of the quartered copy is one stripe, so a
        // band halved from the wrong rows mixes two. An odd height leaves three rows out of the last band.
        (byte R, byte G, byte B)[] stripes = [(255, 0, 0), (0, 255, 0), (0, 0, 255)];
        const int Width = 1024, Height = 1023;
        var pixels = new byte[Width * Height * 4];
        for (var y = 0; y < Height; y++)
        {
            // Source rows 0 to 3 are red, 4 to 7 green, 8 to 11 blue, and row 12 is red again.
            var (r, g, b) = stripes[(y / 4) % 3];
            Fill(Width, 1, r, g, b, 255).CopyTo(pixels, y * Width * 4);
        }

        var picture = new Texture(Width, Height, () => pixels, "stripes");
        // Integer division gives 256 by 255 pixels; 255 rows of four use 1020 of the 1023 source
        // rows.
        list.AddQuad(picture, new PixelRect(0, 0, Width / 4, Height / 4), Vector2.Zero, Vector2.One, Color.White);
        var shown = Capture(host);

        // Rows in the first band, across the bands' edges (64 rows each) and in the last one.
        foreach (var y in new[] { 1, 63, 64, 65, 128, 200, 254 })
        {
            // One shown row stands for one stripe. Row 63 comes from source rows 252 to 255,
            // stripe 63, and 63 % 3 = 0 is red; row 64, the first of the next band, is green.
            var (r, g, b) = stripes[y % 3];
            Assert.True(shown.IsNear(128, y, (r, g, b), 8), $"row {y}");
        }
    }

    [DisplayFact]
    public void APictureLetGoIsReleasedAfterTheFirstFrameThatDoesNotDrawIt()
    {
        using var host = TestWindow.Open(new HostOptions { Width = 200, Height = 200 });
        var list = host.World.RequireService<DrawList>();
        var made = 0;
        var ad = new Texture(64, 64, () => { made++; return Fill(64, 64, 0, 255, 0, 255); }, "ad");
        var kept = new Texture(64, 64, () => Fill(64, 64, 0, 0, 255, 255), "kept");
        // Built from an array and not from a function, so once released its pixels could not be
        // made again.
        var drawn = new Texture(64, 64, Fill(64, 64, 255, 255, 0, 255), "drawn without a source");
        // Draws one frame with just the given textures, side by side in steps of 64 pixels. Three
        // of them take 192 of the window's 200.
        void Show(params Texture[] textures)
        {
            list.Clear();
            for (var i = 0; i < textures.Length; i++)
            {
                list.AddQuad(textures[i], new PixelRect(i * 64, 0, 64, 64), Vector2.Zero, Vector2.One, Color.White);
            }

            Capture(host);
        }

        Show(ad, kept, drawn);
        Assert.True(ad.IsUploaded && kept.IsUploaded && drawn.IsUploaded);

        // Let go but drawn in the same frame: it stays, and drawing it clears the request.
        ad.IsLetGo = true;
        Show(ad, kept);
        Assert.True(ad.IsUploaded);
        Assert.False(ad.IsLetGo);

        ad.IsLetGo = true;
        drawn.IsLetGo = true;
        // Neither texture let go is drawn in this frame, so having a source is what tells them
        // apart.
        Show(kept);
        Assert.False(ad.IsUploaded, "let go and not drawn");
        Assert.True(kept.IsUploaded, "not let go: kept for a while");
        Assert.True(drawn.IsUploaded, "nothing could make it again");

        // Shown again, it is made again from its source.
        Show(ad);
        Assert.True(Capture(host).IsNear(32, 32, (0, 255, 0)));
        // Made once for the first frame and once after the release. The extra capture draws the
        // copy already uploaded.
        Assert.Equal(2, made);
    }

    [DisplayFact]
    public void ATextureChangedAPartAtATimeShowsEveryPartWithoutBeingMadeWholeAgain()
    {
        using var host = TestWindow.Open(new HostOptions { Width = 200, Height = 200 });
        var list = host.World.RequireService<DrawList>();

        // Two cells of 256 by 256 texels, black until painted green, drawn at a third of their size:
        // large enough that a picture would be uploaded smaller, which a texture written in parts is not.
        var painted = new bool[2];
        // Writes the area's texels from the start of the span, row after row without gaps, so the
        // index counts on by itself and does not depend on the area's position. Dividing x by 256
        // picks the cell: texel 255 is in the first, 256 in the second.
        void Paint(TextureArea area, Span<byte> into)
        {
            var i = 0;
            for (var y = area.Y; y < area.Bottom; y++)
            {
                for (var x = area.X; x < area.Right; x++, i += 4)
                {
                    (into[i], into[i + 1], into[i + 2], into[i + 3]) = (0, painted[x / 256] ? (byte)255 : (byte)0, 0, 255);
                }
            }
        }

        var madeWhole = 0;
        // The whole picture is painted by the same function over the full area, so both ways give
        // the same texels and only this one is counted.
        var cells = new Texture(512, 256, () => { madeWhole++; var all = new byte[512 * 256 * 4]; Paint(new TextureArea(0, 0, 512, 256), all); return all; }, Paint, "cells");
        list.AddQuad(cells, new PixelRect(0, 0, 160, 80), Vector2.Zero, Vector2.One, Color.White);
        painted[0] = true;
        cells.MarkChanged(new TextureArea(0, 0, 256, 256));
        var first = Capture(host);
        // A pixel covers 3.2 texels, so x = 30 looks at texel 96 in the first cell and x = 130 at
        // texel 416 in the second.
        Assert.True(first.IsNear(30, 40, (0, 255, 0)) && first.IsNear(130, 40, (0, 0, 0)), "the first cell painted");

        painted[1] = true;
        // Names just the second cell. Its new colour has to arrive through Paint, since the pixels
        // are no longer held in memory.
        cells.MarkChanged(new TextureArea(256, 0, 256, 256));
        var second = Capture(host);
        Assert.True(second.IsNear(30, 40, (0, 255, 0)) && second.IsNear(130, 40, (0, 255, 0)), "both cells painted");
        // The single whole making is the first upload; the later change did not cause another.
        Assert.Equal(1, madeWhole);
        Assert.False(cells.HasPixels);
    }

    [DisplayFact]
    public void ACoverageTextureIsWhiteThroughItsCoverageTintedByTheQuadAndChangesAPartAtATime()
    {
        using var host = TestWindow.Open(new HostOptions { Width = 200, Height = 200 });
        var list = host.World.RequireService<DrawList>();

        // Three columns of 16 texels: fully covered, half covered, not covered until painted.
        var coverage = new byte[48 * 16];
        void Column(int column, byte value)
        {
            for (var y = 0; y < 16; y++)
            {
                // Each row is 48 bytes and a column 16 of them, so column 2 of row 1 starts at
                // byte 80.
                coverage.AsSpan((y * 48) + (column * 16), 16).Fill(value);
            }
        }

        Column(0, 255);
        Column(1, 128);
        var atlas = Texture.Coverage(48, 16, coverage, "coverage");
        list.ClearColor = blue;
        // Drawn at four times its size, each column is 64 pixels wide, with centres at x = 32, 96
        // and 160, where the checks look.
        list.AddQuad(atlas, new PixelRect(0, 0, 192, 64), Vector2.Zero, Vector2.One, red);
        var first = Capture(host);
        Assert.True(first.IsNear(32, 32, (255, 0, 0)), "covered: the quad's colour");
        // A coverage of 128 out of 255 mixes about half of the quad's red with the blue behind it:
        // 128 red, 127 blue.
        Assert.True(first.IsNear(96, 32, (128, 0, 127), 3), "half covered: half over the blue");
        Assert.True(first.IsNear(160, 32, (0, 0, 255)), "not covered: nothing drawn");

        Column(2, 255);
        // The array already holds the new bytes; the mark says which texels to upload, here x from
        // 32 to 47.
        atlas.MarkChanged(new TextureArea(32, 0, 16, 16));
        var second = Capture(host);
        Assert.True(second.IsNear(160, 32, (255, 0, 0)), "the part painted since");
        Assert.True(second.IsNear(96, 32, (128, 0, 127), 3), "the rest as it was");
    }

    [DisplayFact]
    public void ANineSlicedTextureLooksAsTheWholePictureItStandsFor()
    {
        using var host = TestWindow.Open(new HostOptions { Width = 200, Height = 200 });
        var list = host.World.RequireService<DrawList>();
        // The slices stand for a picture of 60 by 40 with corners of 8, while the texture itself
        // holds a smaller square of Side by Side texels.
        var slices = new NineSlice(60, 40, 8);

        // Corners with a texel pattern of their own but for their inner row and column, the rest of one colour.
        var corners = Fill(slices.Side, slices.Side, 40, 160, 220, 255);
        for (var y = 0; y < slices.Side; y++)
        {
            for (var x = 0; x < slices.Side; x++)
            {
                // With a corner of 8 this takes the outer seven texels at either end and leaves
                // the eighth plain, so where a corner meets the stretched part both sides have the
                // same colour.
                if ((x < slices.Corner - 1 || x > slices.Side - slices.Corner) && (y < slices.Corner - 1 || y > slices.Side - slices.Corner))
                {
                    var i = ((y * slices.Side) + x) * 4;
                    (corners[i], corners[i + 1], corners[i + 3]) = ((byte)(x * 11), (byte)(y * 13), (byte)(((x + y) % 3) * 120));
                }
            }
        }

        var whole = new byte[slices.Width * slices.Height * 4];
        for (var y = 0; y < slices.Height; y++)
        {
            for (var x = 0; x < slices.Width; x++)
            {
                // Source gives the texel of the small square that stands for a texel of the whole,
                // so the reference picture is spelled out in full by the same mapping.
                var (sx, sy) = slices.Source(x, y);
                corners.AsSpan(((sy * slices.Side) + sx) * 4, 4).CopyTo(whole.AsSpan(((y * slices.Width) + x) * 4));
            }
        }

        // The left edge falls on half a pixel and the scale is 2.5, so texels do not line up with
        // pixels and any difference in sampling would show.
        var rect = new PixelRect(10.5f, 20, 150, 100);
        list.ClearColor = red;
        list.AddQuad(new Texture(slices.Width, slices.Height, whole, "whole"), rect, Vector2.Zero, Vector2.One, Color.White);
        var expected = Capture(host);
        list.Clear();
        list.AddQuad(new Texture(slices.Side, slices.Side, corners, "corners") { Slices = slices }, rect, Vector2.Zero, Vector2.One, Color.White);
        var sliced = Capture(host);

        var off = 0;
        for (var y = 0; y < 200; y++)
        {
            for (var x = 0; x < 200; x++)
            {
                // Compares all 40,000 pixels of the window, edges and background included, within
                // 2 a channel.
                off += sliced.IsNear(x, y, expected.At(x, y), 2) ? 0 : 1;
            }
        }

        Assert.Equal(0, off);
        // Two frames that both lacked the picture would be equal too, so a point inside it has to
        // have its colour.
        Assert.True(sliced.IsNear(80, 70, (40, 160, 220)), "the middle");
    }

    [DisplayFact]
    public void AFrameIsReadBackInBandsFromTheTopAndItsScreenshotIsThatFrame()
    {
        using var host = TestWindow.Open(new HostOptions { Width = 300, Height = 600 });
        var list = host.World.RequireService<DrawList>();
        list.ClearColor = red;

        // A line of its own colour every seven rows, so that a band out of place or upside down shows.
        static (byte R, byte G, byte B) Line(int y) => ((byte)(y * 255 / 600), (byte)(255 - (y * 255 / 600)), (byte)((y / 7) % 2 * 255));
        // Row 0 is (0, 255, 0) and row 7 is (2, 253, 255): red climbs and green falls down the
        // window, and blue flips from one line to the next.
        for (var y = 0; y < 600; y += 7)
        {
            var (r, g, b) = Line(y);
            list.AddQuad(Texture.White, new PixelRect(0, y, 300, 1), Vector2.Zero, Vector2.One, new Color(r / 255f, g / 255f, b / 255f));
        }

        var bands = new List<(int Top, int Rows)>();
        // This form of Capture hands the frame over in pieces; top is the band's first row and
        // stride the bytes from one row to the next.
        Assert.True(host.Capture((width, height, top, rows, rgba, stride) =>
        {
            Assert.Equal((300, 600), (width, height));
            // The last row may end without padding, so the least length is one stride for each row
            // but the last, plus 300 * 4 = 1200 bytes.
            Assert.True(rgba.Length >= ((rows - 1) * stride) + (width * 4));
            bands.Add((top, rows));
        }));
        Assert.True(bands.Count > 1, "read back in more than one band");
        Assert.Equal(0, bands[0].Top);
        Assert.Equal(600, bands.Sum(b => b.Rows));
        // Pairs each band with the next. Together with the start at 0 and the sum of 600, this
        // rules out gaps, overlaps and a wrong order.
        Assert.All(bands.Zip(bands.Skip(1)), pair => Assert.Equal(pair.First.Top + pair.First.Rows, pair.Second.Top));

        var frame = Capture(host);
        (byte R, byte G, byte B) clear = (255, 0, 0);
        for (var y = 0; y < 600; y++)
        {
            // Rows that are not a multiple of seven were left uncovered and show the red clear
            // colour.
            Assert.True(frame.IsNear(150, y, y % 7 == 0 ? Line(y) : clear, 2), $"row {y}");
        }

        using var folder = new TempFolder();
        var path = folder.Combine("shot.png");
        Assert.True(host.Diagnostics.WriteScreenshot(path));
        var shot = Png.Read(path);
        Assert.Equal((300, 600), (shot.Width, shot.Height));
        // PNG is lossless and the list has not changed since the capture, so the bytes must match
        // exactly.
        Assert.Equal(frame.Rgba, shot.Rgba);
    }

    [DisplayFact]
    public void ThePipelineWarmUpDrawsEachKindOnceInWaitsWithRoomAndLeavesTheFrameAsItWas()
    {
        using var host = TestWindow.Open(new HostOptions { Width = 120, Height = 120 });
        var list = host.World.RequireService<DrawList>();
        list.ClearColor = red;
        list.AddQuad(Texture.White, new PixelRect(0, 0, 60, 60), Vector2.Zero, Vector2.One, blue);
        // The reference pixels, read before the warm-up has touched anything.
        var shown = host.Capture()!.Value.Pixels;

        // Between a frame's drawing and its reading back, over the quad and the clear colour alike.
        var adapter = host.Adapter;
        using var renderer = new Renderer(adapter);
        // Draws the same list without reading it back, so the warm-up runs while a finished frame
        // is waiting to be read.
        renderer.Draw(list);
        var warmUp = new PipelineWarmUp(adapter);
        // The argument is the room in seconds. With 2 ms the step declines and returns false, and
        // the count of kinds below starts from nothing done.
        Assert.False(warmUp.StepIn(0.002), "a wait too short for a kind");
        var kinds = 0;
        // With -1 a step runs at each call, and false ends the loop once no kind is left.
        while (warmUp.StepIn(-1))
        {
            kinds++;
        }

        // The number must follow when a kind of pipeline is added or removed.
        Assert.Equal(8, kinds);
        Assert.True(warmUp.IsDone);
        // Nothing is drawn again before this read, so any trace of the warm-up would show as a
        // difference from the reference.
        Assert.Equal(shown, adapter.ReadPixels()!.Value.Pixels);
    }

    /// <summary>
    /// Has the host draw the list as it now stands and wraps the pixels for comparison. A failed
    /// read throws here, so it is not mistaken for a wrong colour.
    /// </summary>
    private static Png Capture(WindowHost host)
    {
        var (width, height, pixels) = host.Capture() ?? throw new InvalidOperationException("Nothing read back");
        return Png.FromRgba(width, height, pixels);
    }

    /// <summary>
    /// Makes a block of one colour, four bytes a pixel in the order red, green, blue, alpha and
    /// without padding between rows. With a height of 1 it serves as a strip to copy into a larger
    /// picture.
    /// </summary>
    private static byte[] Fill(int width, int height, byte r, byte g, byte b, byte a)
    {
        var pixels = new byte[width * height * 4];
        for (var i = 0; i < pixels.Length; i += 4)
        {
            (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (r, g, b, a);
        }

        return pixels;
    }
}
