using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using AddonCourier.Engine.Rendering;

namespace AddonCourier.Engine.Ui.Text;

/// <summary>
/// The one markup of labels and text graphics, read out of a text:
/// <c>&lt;color=C&gt;..&lt;/color&gt;</c> (nests; C is #RRGGBB, #RRGGBBAA, the same without '#', or a
/// colour name such as blue, in quotes or not), <c>&lt;link="id"&gt;..&lt;/link&gt;</c> (quotes
/// optional; links do not nest, and one left open runs to the end) and the quad tag
/// <c>&lt;quad ... size=S width=W/&gt;</c>, which reserves a placeholder S high (the font size when
/// S is missing) and S x W wide. A tag runs from '&lt;' to the next '&gt;' with no '&lt;' between them
/// (<see cref="TagEnds"/>), so reading a text is one pass over it. A tag that is not one of these, or
/// is malformed, stays in the text as written; a lone surrogate, which is no character, is read as
/// the replacement character U+FFFD.
/// </summary>
/// <remarks>
/// <see cref="Chars"/> holds the characters that are laid out: one per code point outside the tags,
/// and one per quad tag standing for its placeholder, with the code point <c>QuadBase + k</c> for
/// quad k. A text graphic, which keeps an entry for every UTF-16 character of its text, tags
/// included, takes them with <see cref="CopyBySource"/>.
/// </remarks>
public sealed partial class MarkupText
{
    /// <summary>In <see cref="Chars"/>, placeholder k has the code point <c>QuadBase + k</c> (a private-use plane).</summary>
    public const int QuadBase = 0xF0000;

    /// <summary>Stands for a character that takes no room and draws nothing (tag text, the second half of a surrogate pair).</summary>
    public const int Hidden = 0xFFFFF;

    private static readonly Dictionary<string, Color> names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = Color.FromHex("#000000"),
        ["white"] = Color.FromHex("#FFFFFF"),
        ["red"] = Color.FromHex("#FF0000"),
        ["green"] = Color.FromHex("#008000"),
        ["lime"] = Color.FromHex("#00FF00"),
        ["blue"] = Color.FromHex("#0000FF"),
        ["yellow"] = Color.FromHex("#FFFF00"),
        ["cyan"] = Color.FromHex("#00FFFF"),
        ["aqua"] = Color.FromHex("#00FFFF"),
        ["magenta"] = Color.FromHex("#FF00FF"),
        ["fuchsia"] = Color.FromHex("#FF00FF"),
        ["grey"] = Color.FromHex("#808080"),
        ["gray"] = Color.FromHex("#808080"),
        ["orange"] = Color.FromHex("#FFA500"),
        ["purple"] = Color.FromHex("#800080"),
        ["brown"] = Color.FromHex("#A52A2A"),
        ["navy"] = Color.FromHex("#000080"),
        ["teal"] = Color.FromHex("#008080"),
        ["maroon"] = Color.FromHex("#800000"),
        ["olive"] = Color.FromHex("#808000"),
        ["silver"] = Color.FromHex("#C0C0C0"),
    };

    private readonly List<TextChar> chars = [];
    private readonly List<int> sources = [];
    private readonly List<TextLink> links = [];
    private readonly List<TextQuad> quads = [];
    private readonly Stack<Color> colors = new();
    private string? plainText;
    private int sourceLength;

    /// <summary>The characters that are laid out, in order.</summary>
    public IReadOnlyList<TextChar> Chars => chars;

    public IReadOnlyList<TextLink> Links => links;

    /// <summary>The quad tags' placeholders, in order.</summary>
    public IReadOnlyList<TextQuad> Quads => quads;

    /// <summary>The text without markup; a placeholder reads as U+FFFC, the object replacement character.</summary>
    public string PlainText => plainText ??= Plain(0, chars.Count);

    public static MarkupText Parse(string? text)
    {
        var result = new MarkupText();
        result.Read(text);
        return result;
    }

    /// <summary>Reads <paramref name="text"/>; what it holds replaces what an earlier read left.</summary>
    public void Read(string? text)
    {
        text ??= string.Empty;
        chars.Clear();
        sources.Clear();
        links.Clear();
        quads.Clear();
        colors.Clear();
        plainText = null;
        sourceLength = text.Length;

        // Never more characters than the text has: room for them at once, not by doubling.
        if (chars.Capacity < text.Length)
        {
            chars.Capacity = text.Length;
            sources.Capacity = text.Length;
        }

        var linkStart = -1;
        string? linkId = null;
        var ends = new TagEnds(text);
        var i = 0;
        while (i < text.Length)
        {
            Color? color = colors.Count > 0 ? colors.Peek() : null;
            if (text[i] == '<' && TryTag(text, i, ends.EndOf(i), out var tag, out var end))
            {
                switch (tag)
                {
                    case { Kind: TagKind.ColorOpen }:
                        colors.Push(tag.Color);
                        i = end;
                        continue;
                    case { Kind: TagKind.ColorClose } when colors.Count > 0:
                        colors.Pop();
                        i = end;
                        continue;
                    case { Kind: TagKind.LinkOpen } when linkId is null:
                        linkId = tag.LinkId;
                        linkStart = chars.Count;
                        i = end;
                        continue;
                    case { Kind: TagKind.LinkClose } when linkId is not null:
                        links.Add(new TextLink(linkId, Plain(linkStart, chars.Count), linkStart, chars.Count - linkStart));
                        linkId = null;
                        i = end;
                        continue;
                    case { Kind: TagKind.Quad }:
                        Add(QuadBase + quads.Count, color, linkId is null ? -1 : links.Count, i);
                        quads.Add(new TextQuad(i, end - i, tag.Size, tag.Width));
                        i = end;
                        continue;
                }
            }

            if (Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out var length) != OperationStatus.Done)
            {
                (rune, length) = (Rune.ReplacementChar, 1);
            }

            Add(rune.Value, color, linkId is null ? -1 : links.Count, i);
            i += length;
        }

        if (linkId is not null)
        {
            // An unclosed link runs to the end of the text.
            links.Add(new TextLink(linkId, Plain(linkStart, chars.Count), linkStart, chars.Count - linkStart));
        }
    }

    /// <summary>
    /// Fills <paramref name="target"/> with one entry per UTF-16 character of the text read, so that
    /// character i of the text is entry i: a character is the first entry of its own, a placeholder
    /// the first entry of its tag, and everything else (tag text, second halves of surrogate pairs)
    /// is <see cref="Hidden"/>.
    /// </summary>
    public void CopyBySource(List<TextChar> target)
    {
        ArgumentNullException.ThrowIfNull(target);
        target.Clear();
        target.EnsureCapacity(sourceLength);
        var hidden = new TextChar(Hidden, null, -1);
        var at = 0;
        for (var k = 0; k < chars.Count; k++)
        {
            for (; at < sources[k]; at++)
            {
                target.Add(hidden);
            }

            target.Add(chars[k]);
            at++;
        }

        for (; at < sourceLength; at++)
        {
            target.Add(hidden);
        }
    }

    /// <summary>Whether <paramref name="codepoint"/> stands for one of this text's placeholders.</summary>
    public bool IsPlaceholder(int codepoint) => codepoint >= QuadBase && codepoint < QuadBase + quads.Count;

    private void Add(int codepoint, Color? color, int link, int source)
    {
        chars.Add(new TextChar(codepoint, color, link));
        sources.Add(source);
    }

    private string Plain(int start, int end)
    {
        var builder = new StringBuilder(end - start);
        for (var k = start; k < end; k++)
        {
            var codepoint = chars[k].Codepoint;
            builder.Append(IsPlaceholder(codepoint) ? "\uFFFC" : new Rune(codepoint).ToString());
        }

        return builder.ToString();
    }

    private static bool TryTag(string text, int at, int close, out Tag tag, out int end)
    {
        tag = default;
        end = close;
        if (end < 0)
        {
            return false;
        }

        var body = text.AsSpan(at + 1, end - at - 1);
        end++;
        if (body.SequenceEqual("/color"))
        {
            tag = new Tag(TagKind.ColorClose);
            return true;
        }

        if (body.SequenceEqual("/link"))
        {
            tag = new Tag(TagKind.LinkClose);
            return true;
        }

        if (body.StartsWith("color=", StringComparison.Ordinal))
        {
            var value = body[6..].Trim('"').ToString();
            if (names.TryGetValue(value, out var named))
            {
                tag = new Tag(TagKind.ColorOpen, named);
                return true;
            }

            try
            {
                tag = new Tag(TagKind.ColorOpen, Color.FromHex(value));
                return true;
            }
            catch (FormatException)
            {
                return false;
            }
        }

        if (body.StartsWith("link=", StringComparison.Ordinal))
        {
            var value = body[5..];
            if (value.Length >= 2 && value[0] == '"' && value[^1] == '"')
            {
                value = value[1..^1];
            }

            tag = new Tag(TagKind.LinkOpen, LinkId: value.ToString());
            return true;
        }

        if (body.StartsWith("quad", StringComparison.Ordinal) && (body.Length == 4 || char.IsWhiteSpace(body[4]) || body[4] == '/'))
        {
            var quad = body.ToString();
            tag = new Tag(TagKind.Quad, Size: Number(SizePattern().Match(quad), 0), Width: Number(WidthPattern().Match(quad), 1));
            return true;
        }

        return false;
    }

    private static float Number(Match match, float fallback) =>
        match.Success && float.TryParse(match.Groups[1].ValueSpan, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) ? value : fallback;

    [GeneratedRegex(@"\ssize=(\d*\.?\d+)")]
    private static partial Regex SizePattern();

    [GeneratedRegex(@"\swidth=(\d*\.?\d+)")]
    private static partial Regex WidthPattern();

    private enum TagKind
    {
        ColorOpen,
        ColorClose,
        LinkOpen,
        LinkClose,
        Quad,
    }

    private readonly record struct Tag(TagKind Kind, Color Color = default, string? LinkId = null, float Size = 0, float Width = 1);
}
