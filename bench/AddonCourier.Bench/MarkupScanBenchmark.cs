using System.Text;
using AddonCourier.Engine.Ui.Text;
using AddonCourier.Text;
using BenchmarkDotNet.Attributes;

namespace AddonCourier.Bench;

/// <summary>
/// The markup reader (as a label reads a text, and as a text graphic takes it: an entry per UTF-16
/// character) and the rich text's two tag scans, on texts of tags that open and never close, at two
/// lengths a factor of two apart: a reader that reads the text once takes twice as long at twice the
/// length, one that looks for each tag's end from every '&lt;' four times as long.
/// </summary>
[MemoryDiagnoser]
public class MarkupScanBenchmark
{
    private string lessThans = string.Empty;
    private string openLinks = string.Empty;
    private string openQuads = string.Empty;

    [Params(200_000, 400_000)]
    public int Length { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        lessThans = Repeat("<color=") + ">"; // every '<' reaches the one '>' at the end
        openLinks = Repeat("<a href=x>");
        openQuads = Repeat("<quad name=");
    }

    [Benchmark]
    public int LabelMarkup() => MarkupText.Parse(lessThans).Chars.Count;

    [Benchmark]
    public int TextGraphicMarkup()
    {
        var chars = new List<TextChar>();
        MarkupText.Parse(lessThans).CopyBySource(chars);
        return chars.Count;
    }

    [Benchmark]
    public int RichTextHyperlinks() => RichTextTags.Hyperlinks(openLinks).Count;

    [Benchmark]
    public int RichTextQuads() => RichTextTags.Quads(openQuads).Count;

    private string Repeat(string piece)
    {
        var text = new StringBuilder(Length + piece.Length);
        while (text.Length < Length)
        {
            text.Append(piece);
        }

        return text.ToString();
    }
}
