using AddonCourier.Engine.Rendering;

namespace AddonCourier.Engine.Ui.Text;

/// <summary>
/// Lays marked-up text out in a box: kerning between neighbours, wrapping at spaces (a word longer
/// than the box breaks where it overflows), '\n' line breaks, nine alignments. Gives the position of
/// every character, so a label can draw a quad per glyph and a text mesh can give each character its
/// own four vertices. Reused between layouts; positions are in pixels from the box's top-left corner.
/// </summary>
public sealed class TextLayout
{
    private const float Tolerance = 0.01f;

    private readonly List<LaidOutChar> chars = [];
    private readonly List<TextLine> lines = [];
    private readonly List<float> advances = [];
    private readonly List<Glyph> glyphs = [];
    private readonly List<bool> hasGlyph = [];
    private readonly List<(int Start, int End, int Next)> breaks = [];
    private int[] lineOf = [];
    private float[] xs = [];
    private float[] baselines = [];

    public IReadOnlyList<LaidOutChar> Chars => chars;

    public IReadOnlyList<TextLine> Lines => lines;

    /// <summary>Width of the widest line, in pixels.</summary>
    public float Width { get; private set; }

    /// <summary>Height of all lines, in pixels: the line spacing between baselines, plus one line height.</summary>
    public float Height { get; private set; }

    /// <summary>Whether a word too long for the box had to be broken inside itself.</summary>
    public bool BrokeAWord { get; private set; }

    /// <summary>Lays <paramref name="text"/> out; the results replace the previous ones.</summary>
    public void Build(MarkupText text, IGlyphProvider font, in TextLayoutSettings settings)
    {
        ArgumentNullException.ThrowIfNull(text);
        Build(text.Chars, font, settings);
    }

    /// <summary>Lays out characters that a caller has taken from its own markup; the results replace the previous ones.</summary>
    public void Build(IReadOnlyList<TextChar> source, IGlyphProvider font, in TextLayoutSettings settings)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(font);
        chars.Clear();
        lines.Clear();
        advances.Clear();
        glyphs.Clear();
        hasGlyph.Clear();
        breaks.Clear();
        BrokeAWord = false;
        var size = settings.PixelSize;
        var maxWidth = settings.Wrap ? settings.BoxWidth : float.PositiveInfinity;

        // Advances include the kerning with the previous character on the same line; a break resets it.
        for (var i = 0; i < source.Count; i++)
        {
            var found = font.TryGetGlyph(source[i].Codepoint, size, out var glyph);
            glyphs.Add(glyph);
            hasGlyph.Add(found);
            advances.Add(found ? glyph.Advance : 0);
        }

        var lineStart = 0;
        var lastSpace = -1;
        var x = 0f;
        for (var i = 0; i < source.Count; i++)
        {
            var c = source[i].Codepoint;
            if (c == '\n')
            {
                breaks.Add((lineStart, i, i + 1));
                lineStart = i + 1;
                lastSpace = -1;
                x = 0;
                continue;
            }

            var advance = advances[i] + (i > lineStart ? font.Kerning(source[i - 1].Codepoint, c, size) : 0);
            if (c != ' ' && i > lineStart && x + advance > maxWidth + Tolerance)
            {
                if (lastSpace >= lineStart)
                {
                    breaks.Add((lineStart, lastSpace, lastSpace + 1));
                    lineStart = lastSpace + 1;
                }
                else
                {
                    breaks.Add((lineStart, i, i));
                    lineStart = i;
                    BrokeAWord = true;
                }

                lastSpace = -1;
                x = Measure(source, font, size, lineStart, i);
                advance = advances[i] + (i > lineStart ? font.Kerning(source[i - 1].Codepoint, c, size) : 0);
            }

            if (c == ' ')
            {
                lastSpace = i;
            }

            x += advance;
        }

        breaks.Add((lineStart, source.Count, source.Count));

        var ascent = font.Ascent(size);
        var lineHeight = font.LineHeight(size);
        var step = lineHeight * settings.LineSpacing;
        Height = ((breaks.Count - 1) * step) + lineHeight;
        var column = (int)settings.Alignment % 3;
        var row = (int)settings.Alignment / 3;
        var top = row switch
        {
            0 => 0f,
            1 => (settings.BoxHeight - Height) / 2,
            _ => settings.BoxHeight - Height,
        };

        // Every character gets an entry, in text order; those that start no line (breaks) get line -1.
        if (lineOf.Length < source.Count)
        {
            var capacity = Math.Max(source.Count, lineOf.Length * 2);
            lineOf = new int[capacity];
            xs = new float[capacity];
            baselines = new float[capacity];
        }

        Array.Fill(lineOf, -1, 0, source.Count);
        Width = 0;
        for (var l = 0; l < breaks.Count; l++)
        {
            var (start, end, next) = breaks[l];
            var baseline = top + ascent + (l * step);
            var width = TrimmedWidth(source, font, size, start, end);
            Width = Math.Max(Width, width);
            var left = column switch
            {
                0 => 0f,
                1 => (settings.BoxWidth - width) / 2,
                _ => settings.BoxWidth - width,
            };
            var pen = left;
            for (var i = start; i < end; i++)
            {
                if (i > start)
                {
                    pen += font.Kerning(source[i - 1].Codepoint, source[i].Codepoint, size);
                }

                lineOf[i] = l;
                xs[i] = pen;
                baselines[i] = baseline;
                pen += advances[i];
            }

            // Characters swallowed by the break (the space or the '\n') sit at the line's end.
            for (var i = end; i < next; i++)
            {
                xs[i] = pen;
                baselines[i] = baseline;
            }

            lines.Add(new TextLine(start, end - start, width, baseline));
        }

        for (var i = 0; i < source.Count; i++)
        {
            var ch = source[i];
            chars.Add(new LaidOutChar(ch.Codepoint, xs[i], baselines[i], advances[i], ascent, lineHeight, glyphs[i], hasGlyph[i], lineOf[i], ch.Color, ch.Link));
        }
    }

    /// <summary>The index of the character whose cell contains the point (box pixels), or -1.</summary>
    public int CharAt(float x, float y)
    {
        for (var i = 0; i < chars.Count; i++)
        {
            var ch = chars[i];
            if (ch.Line >= 0 && ch.Cell.Contains(x, y))
            {
                return i;
            }
        }

        return -1;
    }

    private float Measure(IReadOnlyList<TextChar> source, IGlyphProvider font, float size, int start, int end)
    {
        var x = 0f;
        for (var i = start; i < end; i++)
        {
            x += advances[i] + (i > start ? font.Kerning(source[i - 1].Codepoint, source[i].Codepoint, size) : 0);
        }

        return x;
    }

    private float TrimmedWidth(IReadOnlyList<TextChar> source, IGlyphProvider font, float size, int start, int end)
    {
        while (end > start && source[end - 1].Codepoint == ' ')
        {
            end--;
        }

        return Measure(source, font, size, start, end);
    }
}
