using System.Buffers;
using System.Text;
using AddonCourier.Engine.Rendering;

namespace AddonCourier.Engine.Ui.Text;

/// <summary>
/// Text with its markup taken out: <c>&lt;color=#RRGGBB&gt;..&lt;/color&gt;</c> (also #RRGGBBAA; nests)
/// and <c>&lt;link="id"&gt;..&lt;/link&gt;</c>. A tag runs from '&lt;' to the next '&gt;' with no
/// '&lt;' between them (<see cref="TagEnds"/>), so reading a text is one pass over it. A tag that
/// is not one of these, or is malformed, stays in the text as written; a lone surrogate, which is
/// no character, is read as the replacement character U+FFFD.
/// </summary>
public sealed class MarkupText
{
    private readonly List<TextChar> chars = [];
    private readonly List<TextLink> links = [];

    public IReadOnlyList<TextChar> Chars => chars;

    public IReadOnlyList<TextLink> Links => links;

    /// <summary>The text without markup.</summary>
    public string PlainText { get; private set; } = string.Empty;

    public static MarkupText Parse(string? text)
    {
        var result = new MarkupText();
        result.Fill(text ?? string.Empty);
        return result;
    }

    private void Fill(string text)
    {
        // Never more characters than the text has: room for them at once, not by doubling.
        chars.Capacity = text.Length;
        var colors = new Stack<Color>();
        var plain = new StringBuilder(text.Length);
        var linkStart = -1;
        string? linkId = null;
        var ends = new TagEnds(text);
        var i = 0;
        while (i < text.Length)
        {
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
                        links.Add(new TextLink(linkId, LinkText(linkStart), linkStart, chars.Count - linkStart));
                        linkId = null;
                        i = end;
                        continue;
                }
            }

            Color? color = colors.Count > 0 ? colors.Peek() : null;
            if (Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out var length) == OperationStatus.Done)
            {
                plain.Append(text, i, length);
            }
            else
            {
                (rune, length) = (Rune.ReplacementChar, 1);
                plain.Append('\uFFFD');
            }

            chars.Add(new TextChar(rune.Value, color, linkId is null ? -1 : links.Count));
            i += length;
        }

        if (linkId is not null)
        {
            // An unclosed link runs to the end of the text.
            links.Add(new TextLink(linkId, LinkText(linkStart), linkStart, chars.Count - linkStart));
        }

        PlainText = plain.ToString();
    }

    private string LinkText(int start)
    {
        var builder = new StringBuilder();
        for (var k = start; k < chars.Count; k++)
        {
            builder.Append(new Rune(chars[k].Codepoint).ToString());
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
            tag = new Tag(TagKind.ColorClose, default, null);
            return true;
        }

        if (body.SequenceEqual("/link"))
        {
            tag = new Tag(TagKind.LinkClose, default, null);
            return true;
        }

        if (body.StartsWith("color=", StringComparison.Ordinal))
        {
            var value = body[6..].Trim('"').ToString();
            try
            {
                tag = new Tag(TagKind.ColorOpen, Color.FromHex(value), null);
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

            tag = new Tag(TagKind.LinkOpen, default, value.ToString());
            return true;
        }

        return false;
    }

    private enum TagKind
    {
        ColorOpen,
        ColorClose,
        LinkOpen,
        LinkClose,
    }

    private readonly record struct Tag(TagKind Kind, Color Color, string? LinkId);
}
