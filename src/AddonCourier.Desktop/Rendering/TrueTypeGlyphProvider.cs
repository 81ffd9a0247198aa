using System.IO.MemoryMappedFiles;
using System.Numerics;
using AddonCourier.Engine.Rendering;
using StbTrueTypeSharp;
using static StbTrueTypeSharp.StbTrueType;

namespace AddonCourier.Desktop.Rendering;

/// <summary>
/// Glyphs from a TrueType font, rasterised on demand per whole pixel size into shared atlas pages
/// of coverage (white, with the coverage as its alpha). Any character the font has works; kerning
/// comes from the font. Main thread only.
/// </summary>
public sealed unsafe class TrueTypeGlyphProvider : IGlyphProvider, IDisposable
{
    private const int PageSize = 512;
    /// <summary>
    /// Empty pixels between neighbouring glyphs and along the page edge, so that sampling at a
    /// glyph's border meets zero coverage and not another glyph.
    /// </summary>
    private const int Padding = 1;

    private readonly MemoryMappedFile file;
    private readonly MemoryMappedViewAccessor view;
    private readonly stbtt_fontinfo font = new();
    private readonly int ascent;
    private readonly int descent;
    private readonly int lineGap;
    /// <summary>
    /// A null value records that the font lacks the character, so it is not searched for again.
    /// </summary>
    private readonly Dictionary<(int Codepoint, int Size), Glyph?> glyphs = [];
    /// <summary>
    /// In font units, so one entry for a pair serves every pixel size.
    /// </summary>
    private readonly Dictionary<(int Left, int Right), int> kerning = [];
    private readonly List<AtlasPage> pages = [];
    private bool pointerHeld;

    // The font file is mapped rather than read: stb keeps a pointer into it for the font's life, and
    // only the pages of the tables and outlines it reads are ever in memory.
    private TrueTypeGlyphProvider(string path)
    {
        Path = path;
        // FileInfo of a symbolic link (a packaged font that points at the system's copy) describes
        // the link, whose length is a few bytes that stb would read past: take the file it points at.
        var info = new FileInfo(path);
        var length = (info.LinkTarget is null ? info : info.ResolveLinkTarget(returnFinalTarget: true) as FileInfo ?? info).Length;
        if (length == 0)
        {
            throw new InvalidDataException("The file is empty.");
        }

        file = MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, MemoryMappedFileAccess.Read);
        try
        {
            view = file.CreateViewAccessor(0, length, MemoryMappedFileAccess.Read);
            byte* p = null;
            view.SafeMemoryMappedViewHandle.AcquirePointer(ref p);
            pointerHeld = true;
            p += view.PointerOffset;
            var offset = stbtt_GetFontOffsetForIndex(p, 0);
            if (offset < 0 || stbtt_InitFont(font, p, offset) == 0)
            {
                throw new InvalidDataException("Not a TrueType font.");
            }
        }
        catch
        {
            Unmap();
            throw;
        }

        int a, d, g;
        stbtt_GetFontVMetrics(font, &a, &d, &g);
        ascent = a;
        descent = d;
        lineGap = g;
    }

    /// <summary>The font in <paramref name="path"/>, or null with the reason in <paramref name="problem"/>.</summary>
    public static TrueTypeGlyphProvider? Load(string path, out string problem)
    {
        try
        {
            var provider = new TrueTypeGlyphProvider(path);
            problem = "";
            return provider;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException or IndexOutOfRangeException)
        {
            problem = $"The font \"{path}\" could not be read: {ex.Message}";
            return null;
        }
    }

    public string? Path { get; private init; }

    /// <summary>Whether the font has a glyph of its own for every character of <paramref name="text"/>.</summary>
    public bool HasLetters(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        foreach (var rune in text.EnumerateRunes())
        {
            if (stbtt_FindGlyphIndex(font, rune.Value) == 0)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The atlas pages made so far.</summary>
    public IReadOnlyList<Texture> Pages => pages.ConvertAll(p => p.Texture);

    public float Ascent(float pixelSize) => ascent * Scale(Round(pixelSize));

    /// <summary>
    /// The descent is negative below the baseline, so subtracting it adds: 800, -200 and 90 units
    /// make 1090.
    /// </summary>
    public float LineHeight(float pixelSize) => (ascent - descent + lineGap) * Scale(Round(pixelSize));

    public float Kerning(int left, int right, float pixelSize)
    {
        if (!kerning.TryGetValue((left, right), out var units))
        {
            units = stbtt_GetCodepointKernAdvance(font, left, right);
            kerning[(left, right)] = units;
        }

        return units * Scale(Round(pixelSize));
    }

    public bool TryGetGlyph(int codepoint, float pixelSize, out Glyph glyph)
    {
        var size = Round(pixelSize);
        if (!glyphs.TryGetValue((codepoint, size), out var cached))
        {
            cached = Rasterise(codepoint, size);
            glyphs[(codepoint, size)] = cached;
        }

        glyph = cached.GetValueOrDefault();
        return cached.HasValue;
    }

    public void Dispose()
    {
        // The font goes first, because it points into the mapping that Unmap closes.
        font.Dispose();
        Unmap();
    }

    private void Unmap()
    {
        if (pointerHeld)
        {
            pointerHeld = false;
            view.SafeMemoryMappedViewHandle.ReleasePointer();
        }

        // Either may still be null when the constructor failed before assigning it.
        view?.Dispose();
        file?.Dispose();
    }

    /// <summary>
    /// Halves go to the even number, so 12.5 gives 12 and 13.5 gives 14; anything smaller becomes
    /// 1, which keeps the scale above zero.
    /// </summary>
    private static int Round(float pixelSize) => Math.Max(1, (int)MathF.Round(pixelSize));

    /// <summary>
    /// Pixels per font unit: at size 16 with 2048 units to the em it is 1/128, so an advance of
    /// 1024 units is 8 pixels.
    /// </summary>
    private float Scale(int size) => stbtt_ScaleForMappingEmToPixels(font, size);

    private Glyph? Rasterise(int codepoint, int size)
    {
        // Index 0 is the font's missing glyph. A space is let through even then, since only its
        // advance is needed.
        if (codepoint != ' ' && stbtt_FindGlyphIndex(font, codepoint) == 0)
        {
            return null;
        }

        var scale = Scale(size);
        int advance, bearing;
        stbtt_GetCodepointHMetrics(font, codepoint, &advance, &bearing);
        int x0, y0, x1, y1;
        stbtt_GetCodepointBitmapBox(font, codepoint, scale, scale, &x0, &y0, &x1, &y1);
        var width = x1 - x0;
        var height = y1 - y0;
        // Nothing to draw, as for a space: the glyph still moves the pen but has no texture and
        // takes no atlas room.
        if (width <= 0 || height <= 0)
        {
            return new Glyph(advance * scale, 0, 0, 0, 0, null, Vector2.Zero, Vector2.Zero);
        }

        var (page, px, py) = Allocate(width, height);
        page.Rasterise(font, codepoint, scale, px, py, width, height);
        var tw = (float)page.Texture.Width;
        var th = (float)page.Texture.Height;
        return new Glyph(
            advance * scale,
            x0,
            y0,
            width,
            height,
            page.Texture,
            new Vector2(px / tw, py / th),
            new Vector2((px + width) / tw, (py + height) / th));
    }

    private (AtlasPage Page, int X, int Y) Allocate(int width, int height)
    {
        foreach (var page in pages)
        {
            if (page.TryPlace(width, height, out var x, out var y))
            {
                return (page, x, y);
            }
        }

        // A glyph too big for the usual page gets a larger one: 600 by 300 needs 602 with padding,
        // so the side is 1024. The placement below therefore always succeeds on the new page.
        var side = Math.Max(PageSize, (int)BitOperations.RoundUpToPowerOf2((uint)(Math.Max(width, height) + (2 * Padding))));
        var created = new AtlasPage(side, pages.Count);
        pages.Add(created);
        created.TryPlace(width, height, out var nx, out var ny);
        return (created, nx, ny);
    }

    /// <summary>
    /// One atlas texture of coverage, a byte a pixel, filled shelf by shelf, left to right. The
    /// texture's pixels are the page's own coverage; the part of the glyphs just added is marked changed.
    /// </summary>
    private sealed class AtlasPage
    {
        private readonly byte[] coverage;
        private int shelfY = Padding;
        private int shelfHeight;
        private int cursorX = Padding;

        public AtlasPage(int side, int index)
        {
            coverage = new byte[side * side];
            Texture = Texture.Coverage(side, side, coverage, $"glyph atlas {index}");
        }

        public Texture Texture { get; }

        public bool TryPlace(int width, int height, out int x, out int y)
        {
            var side = Texture.Width;
            if (cursorX + width + Padding > side)
            {
                // The next shelf starts under the tallest glyph of this one: from row 1 with
                // height 18 it moves to row 20.
                shelfY += shelfHeight + Padding;
                shelfHeight = 0;
                cursorX = Padding;
            }

            if (cursorX + width + Padding > side || shelfY + height + Padding > side)
            {
                x = y = 0;
                return false;
            }

            x = cursorX;
            y = shelfY;
            cursorX += width + Padding;
            // A taller glyph may still join the open shelf, as nothing lies beneath it yet.
            shelfHeight = Math.Max(shelfHeight, height);
            return true;
        }

        public void Rasterise(stbtt_fontinfo font, int codepoint, float scale, int x, int y, int width, int height)
        {
            var side = Texture.Width;
            fixed (byte* c = coverage)
            {
                // Drawn straight into the page: the stride is the page's side, so each glyph row
                // lands one page row below the last.
                stbtt_MakeCodepointBitmap(font, c + (y * side) + x, width, height, side, scale, scale, codepoint);
            }

            Texture.MarkChanged(new TextureArea(x, y, width, height));
        }

    }
}
