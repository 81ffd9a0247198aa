namespace AddonCourier.Text;

/// <summary>
/// The two tags of <see cref="RichText"/>, found as the patterns
/// <c>&lt;a href=([^&gt;\n\s]+)&gt;(.*?)(&lt;/a&gt;)</c> and
/// <c>&lt;quad name=(.+?) size=(\d*\.?\d+%?) width=(\d*\.?\d+%?)/&gt;</c> (single-line, left to
/// right, not overlapping) find them, by a scan that reads each character a bounded number of
/// times: a backtracking engine tries every later end for every start, so a long text of opening
/// tags that never close costs it the square of its length.
/// </summary>
internal static class RichTextTags
{
    private const string HrefOpen = "<a href=";
    private const string HrefClose = "</a>";
    private const string QuadOpen = "<quad name=";
    private const string QuadSize = " size=";
    private const string QuadWidth = " width=";

    /// <summary>One tag: where it stands and its groups (the hyperlink's NAME and link text; the quad's name, size and width).</summary>
    internal readonly record struct Tag(int Index, int Length, string First, string Second, string Third);

    /// <summary>The hyperlink tags of <paramref name="text"/>, in order.</summary>
    public static List<Tag> Hyperlinks(string text)
    {
        var tags = new List<Tag>();
        int runStart = -1, runEnd = -1; // the last run of NAME characters measured
        var close = -1;                 // the next "</a>" at or after the last link text's start
        var p = 0;
        while ((p = text.IndexOf(HrefOpen, p, StringComparison.Ordinal)) >= 0)
        {
            var name = p + HrefOpen.Length;

            // A NAME ends where its characters do; every start inside one run ends with it.
            if (name < runStart || name > runEnd)
            {
                runStart = name;
                runEnd = name;
                while (runEnd < text.Length && text[runEnd] != '>' && !char.IsWhiteSpace(text[runEnd]))
                {
                    runEnd++;
                }
            }

            if (runEnd == name || runEnd >= text.Length || text[runEnd] != '>')
            {
                p++;
                continue;
            }

            var body = runEnd + 1;
            if (close < body)
            {
                close = text.IndexOf(HrefClose, body, StringComparison.Ordinal);
                if (close < 0)
                {
                    // No later start can be closed either.
                    break;
                }
            }

            tags.Add(new Tag(p, close + HrefClose.Length - p, text[name..runEnd], text[body..close], HrefClose));
            p = close + HrefClose.Length;
        }

        return tags;
    }

    /// <summary>The quad tags of <paramref name="text"/>, in order.</summary>
    public static List<Tag> Quads(string text)
    {
        var tags = new List<Tag>();
        var tail = -1; // the position of the next " size=..." that ends a quad tag, or -1 before the first look
        var tailEnd = 0;
        string size = string.Empty, width = string.Empty;
        var p = 0;
        while ((p = text.IndexOf(QuadOpen, p, StringComparison.Ordinal)) >= 0)
        {
            // The name is the shortest text of one or more characters that the rest of the tag follows.
            var earliest = p + QuadOpen.Length + 1;
            if (tail < earliest)
            {
                tail = NextTail(text, earliest, out tailEnd, out size, out width);
                if (tail < 0)
                {
                    break;
                }
            }

            tags.Add(new Tag(p, tailEnd - p, text[(p + QuadOpen.Length)..tail], size, width));
            p = tailEnd;
        }

        return tags;
    }

    // The first position at or after "from" where " size=S width=W/>" stands, S and W numbers of the pattern.
    private static int NextTail(string text, int from, out int end, out string size, out string width)
    {
        for (var at = from > text.Length ? -1 : text.IndexOf(QuadSize, from, StringComparison.Ordinal); at >= 0; at = text.IndexOf(QuadSize, at + 1, StringComparison.Ordinal))
        {
            var sizeStart = at + QuadSize.Length;
            var sizeEnd = NumberEnd(text, sizeStart);
            if (sizeEnd < 0 || string.CompareOrdinal(text, sizeEnd, QuadWidth, 0, QuadWidth.Length) != 0)
            {
                continue;
            }

            var widthStart = sizeEnd + QuadWidth.Length;
            var widthEnd = NumberEnd(text, widthStart);
            if (widthEnd < 0 || string.CompareOrdinal(text, widthEnd, "/>", 0, 2) != 0)
            {
                continue;
            }

            end = widthEnd + 2;
            size = text[sizeStart..sizeEnd];
            width = text[widthStart..widthEnd];
            return at;
        }

        (end, size, width) = (-1, string.Empty, string.Empty);
        return -1;
    }

    // Where a number of the form \d*\.?\d+%? that starts at "start" ends, when what follows it can be
    // neither a digit, a point nor a percent sign (the tag goes on with a space or a slash); -1 when none does.
    private static int NumberEnd(string text, int start)
    {
        var i = start;
        while (i < text.Length && char.IsDigit(text[i]))
        {
            i++;
        }

        if (i < text.Length && text[i] == '.')
        {
            var fraction = ++i;
            while (i < text.Length && char.IsDigit(text[i]))
            {
                i++;
            }

            if (i == fraction)
            {
                return -1;
            }
        }
        else if (i == start)
        {
            return -1;
        }

        return i < text.Length && text[i] == '%' ? i + 1 : i;
    }
}
