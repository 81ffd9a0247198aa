/*
 * Runs CsvReader.Parse on small texts and compares each record and field with an expected table,
 * then checks that broken quoting throws a FormatException.
 */
using AddonCourier.Engine.Localization;

namespace AddonCourier.Engine.Tests.Localization;

public sealed class CsvReaderTests
{
    /// <summary>
    /// A quoted CRLF is read as LF, while a lone CR is plain data and ends no record: "row\r" keeps
    /// its CR. Blank lines give no record, and a leading byte order mark is dropped.
    /// </summary>
    public static TheoryData<string, string[][]> Cases => new()
    {
        { "a,b\nc,d", [["a", "b"], ["c", "d"]] },
        { "a,b\r\nc,d\r\n", [["a", "b"], ["c", "d"]] },
        { "a,,\n", [["a", "", ""]] },
        { "\"x, y\",z", [["x, y", "z"]] },
        { "\"say \"\"hi\"\"\",\"\"", [["say \"hi\"", ""]] },
        { "\"one\r\ntwo\",\"three\nfour\"\nnext,row", [["one\ntwo", "three\nfour"], ["next", "row"]] },
        { "\uFEFFkey,English\n\n\nk,v", [["key", "English"], ["k", "v"]] },
        { "a,b,\"\"", [["a", "b", ""]] },
        { "key,Eng\rlish\nk,one\rtwo\r\nnext,row\r", [["key", "Eng\rlish"], ["k", "one\rtwo"], ["next", "row\r"]] },
        { "\"a\rb\",\"c\r\nd\"\r\n\re,\uE000f", [["a\rb", "c\nd"], ["\re", "\uE000f"]] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void SplitsRecordsAndFields(string text, string[][] expected)
    {
        // Fields are copied to arrays so that the nested comparison goes by content.
        var records = CsvReader.Parse(text);
        Assert.Equal(expected, records.Select(r => r.ToArray()).ToArray());
    }

    /// <summary>
    /// The first text ends inside an open quote; the second has an x between the closing quote and
    /// the comma.
    /// </summary>
    [Theory]
    [InlineData("a,\"open\nb,c")]
    [InlineData("a,\"closed\"x,b")]
    public void RejectsBrokenQuoting(string text) => Assert.Throws<FormatException>(() => CsvReader.Parse(text));
}
