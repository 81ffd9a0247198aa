using System.Globalization;
using System.Text.RegularExpressions;
using AddonCourier.Engine.Rendering;
using AddonCourier.Engine.Ui.Text;

namespace AddonCourier.Engine.TextGraphic;

/// <summary>
/// Reads a text graphic's markup while keeping one entry per UTF-16 character of the text, tags
/// included, so that character i of the text is entry i. Understood: <c>&lt;color=#RRGGBB[AA]&gt;</c>
/// or a colour name, <c>&lt;/color&gt;</c>, and the quad tag <c>&lt;quad ... size=S width=W/&gt;</c>,
/// which reserves a placeholder S high and S x W wide. Anything else is plain text. A tag runs from
/// '&lt;' to the next '&gt;' with no '&lt;' between them, so reading a text is one pass over it; a
/// lone surrogate is read as the replacement character U+FFFD.
/// </summary>
internal static partial class TextMarkup
{
    /// <summary>Stands for a character that takes no room and draws nothing (tag text, the second half of a surrogate pair).</summary>
    public const int Hidden = 0xFFFFF;

    /// <summary>Placeholder k is drawn with the code point <c>QuadBase + k</c>.</summary>
    public const int QuadBase = 0xF0000;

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

    /// <summary>Fills <paramref name="chars"/> (one per UTF-16 character) and <paramref name="quads"/> (the placeholders in order).</summary>
    public static void Read(string text, List<TextChar> chars, List<QuadPlaceholder> quads)
    {
        chars.Clear();
        quads.Clear();
        var colors = new Stack<Color>();
        var ends = new TagEnds(text);
        var i = 0;
        while (i < text.Length)
        {
            Color? color = colors.Count > 0 ? colors.Peek() : null;
            if (text[i] == '<' && TryTag(text, i, ends.EndOf(i), colors, out var length, out var quad))
            {
                var first = Hidden;
                if (quad is { } q)
                {
                    first = QuadBase + quads.Count;
                    quads.Add(q with { CharIndex = i });
                }

                chars.Add(new TextChar(first, color, -1));
                for (var k = 1; k < length; k++)
                {
                    chars.Add(new TextChar(Hidden, color, -1));
                }

                i += length;
                continue;
            }

            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                chars.Add(new TextChar(char.ConvertToUtf32(text[i], text[i + 1]), color, -1));
                chars.Add(new TextChar(Hidden, color, -1));
                i += 2;
                continue;
            }

            chars.Add(new TextChar(char.IsSurrogate(text[i]) ? 0xFFFD : text[i], color, -1));
            i++;
        }
    }

    private static bool TryTag(string text, int at, int end, Stack<Color> colors, out int length, out QuadPlaceholder? quad)
    {
        length = 0;
        quad = null;
        if (end < 0)
        {
            return false;
        }

        length = end - at + 1;
        var body = text.AsSpan(at + 1, end - at - 1);
        if (body.SequenceEqual("/color"))
        {
            if (colors.Count == 0)
            {
                return false;
            }

            colors.Pop();
            return true;
        }

        if (body.StartsWith("color=", StringComparison.Ordinal))
        {
            var value = body[6..].Trim('"').ToString();
            if (names.TryGetValue(value, out var named))
            {
                colors.Push(named);
                return true;
            }

            if (value.StartsWith('#') && value.Length is 7 or 9 && uint.TryParse(value.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out _))
            {
                colors.Push(Color.FromHex(value));
                return true;
            }

            return false;
        }

        if (body.StartsWith("quad", StringComparison.Ordinal) && (body.Length == 4 || char.IsWhiteSpace(body[4]) || body[4] == '/'))
        {
            var tag = body.ToString();
            var size = Number(SizePattern().Match(tag), 0);
            var width = Number(WidthPattern().Match(tag), 1);
            quad = new QuadPlaceholder(at, size, width);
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
}
