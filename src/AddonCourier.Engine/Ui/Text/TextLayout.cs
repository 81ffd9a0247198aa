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

    // A list of laid-out characters with room for more than twice the text (and this many more) is cut back to it.
    private const int KeptSlack = 64;

    // What a layout works with on the way to its results, shared by the layouts of a thread so that
    // each one keeps only its results.
    [ThreadStatic]
    private static Scratch? scratch;

    [ThreadStatic]
    private static TextLayout? measurer;

    private readonly List<LaidOutChar> chars = [];
    private readonly List<TextLine> lines = [];

    public IReadOnlyList<LaidOutChar> Chars => chars;

    public IReadOnlyList<TextLine> Lines => lines;

    /// <summary>Width of the widest line, in pixels.</summary>
    public float Width { get; private set; }

    /// <summary>Height of all lines, in pixels: the line spacing between baselines, plus one line height.</summary>
    public float Height { get; private set; }

    /// <summary>How many laid-out characters the layout has room for.</summary>
    internal int CharCapacity => chars.Capacity;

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
        Run(source, font, settings, measureOnly: false);
    }

    /// <summary>
    /// The width of the widest line and the height of all lines that <see cref="Build(IReadOnlyList{TextChar}, IGlyphProvider, in TextLayoutSettings)"/>
    /// would give, without keeping a laid-out character anywhere.
    /// </summary>
    public static (float Width, float Height) Measure(IReadOnlyList<TextChar> source, IGlyphProvider font, in TextLayoutSettings settings)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(font);
        var layout = measurer ??= new TextLayout();
        layout.Run(source, font, settings, measureOnly: true);
        return (layout.Width, layout.Height);
    }

    private void Run(IReadOnlyList<TextChar> source, IGlyphProvider font, in TextLayoutSettings settings, bool measureOnly)
    {
        var work = scratch ??= new Scratch();
        var (advances, glyphs, hasGlyph, breaks) = (work.Advances, work.Glyphs, work.HasGlyph, work.Breaks);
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
                x = RunWidth(advances, source, font, size, lineStart, i);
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

        Width = 0;
        if (measureOnly)
        {
            foreach (var (start, end, _) in breaks)
            {
                Width = Math.Max(Width, TrimmedWidth(advances, source, font, size, start, end));
            }

            return;
        }

        // Every character gets an entry, in text order; those that start no line (breaks) get line -1.
        work.EnsureRoom(source.Count);
        var (lineOf, xs, baselines) = (work.LineOf, work.Xs, work.Baselines);
        Array.Fill(lineOf, -1, 0, source.Count);
        for (var l = 0; l < breaks.Count; l++)
        {
            var (start, end, next) = breaks[l];
            var baseline = top + ascent + (l * step);
            var width = TrimmedWidth(advances, source, font, size, start, end);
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

        // Sized to the text rather than grown by doubling: a long text's characters are the largest
        // thing a label keeps.
        if (chars.Capacity < source.Count || chars.Capacity > source.Count + Math.Max(KeptSlack, source.Count))
        {
            chars.Capacity = source.Count;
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

    private static float RunWidth(List<float> advances, IReadOnlyList<TextChar> source, IGlyphProvider font, float size, int start, int end)
    {
        var x = 0f;
        for (var i = start; i < end; i++)
        {
            x += advances[i] + (i > start ? font.Kerning(source[i - 1].Codepoint, source[i].Codepoint, size) : 0);
        }

        return x;
    }

    private static float TrimmedWidth(List<float> advances, IReadOnlyList<TextChar> source, IGlyphProvider font, float size, int start, int end)
    {
        while (end > start && source[end - 1].Codepoint == ' ')
        {
            end--;
        }

        return RunWidth(advances, source, font, size, start, end);
    }

    private sealed class Scratch
    {
        public List<float> Advances { get; } = [];

        public List<Glyph> Glyphs { get; } = [];

        public List<bool> HasGlyph { get; } = [];

        public List<(int Start, int End, int Next)> Breaks { get; } = [];

        public int[] LineOf { get; private set; } = [];

        public float[] Xs { get; private set; } = [];

        public float[] Baselines { get; private set; } = [];

        public void EnsureRoom(int count)
        {
            if (LineOf.Length < count)
            {
                var capacity = Math.Max(count, LineOf.Length * 2);
                (LineOf, Xs, Baselines) = (new int[capacity], new float[capacity], new float[capacity]);
            }
        }
    }
}
