using System.Text;
using nietras.SeparatedValues;

namespace AddonCourier.Engine.Localization;

/// <summary>
/// Splits comma-separated text into records (RFC 4180): fields may be quoted, a doubled quote inside
/// quotes is one quote, and quoted fields may hold commas and line breaks. Records end at CRLF or
/// LF; a line break inside a quoted field is kept as LF, and a CR not followed by LF is text,
/// inside a field or out. Sep finds the records and fields (it would end a record at a lone CR,
/// so each one goes through it as a stand-in character); the quoting is checked here, since Sep
/// reads malformed quoting without complaint.
/// </summary>
public static class CsvReader
{
    /// <summary>The records of <paramref name="text"/>; a blank line is an empty record and is skipped unless <paramref name="keepBlankRecords"/>.</summary>
    /// <exception cref="FormatException">A quote is left open, a quoted field is followed by text, or a quote stands inside an unquoted field.</exception>
    public static List<List<string>> Parse(string text, bool keepBlankRecords = false)
    {
        ArgumentNullException.ThrowIfNull(text);
        var records = new List<List<string>>();
        var line = 1;
        var body = text.StartsWith('\uFEFF') ? text[1..] : text;
        var standIn = LoneCarriageReturnStandIn(body);
        if (standIn is { } c)
        {
            body = ReplaceLoneCarriageReturns(body, c);
        }

        using var reader = Sep.New(',').Reader(o => o with { HasHeader = false, DisableColCountCheck = true }).FromText(body);
        foreach (var row in reader)
        {
            var record = new List<string>(row.ColCount);
            for (var i = 0; i < row.ColCount; i++)
            {
                var field = Field(row[i].Span, ref line);
                record.Add(standIn is { } back ? field.Replace(back, '\r') : field);
            }

            line++;
            if (keepBlankRecords || record.Count > 1 || record[0].Length > 0)
            {
                records.Add(record);
            }
        }

        return records;
    }

    // A character the text does not hold, to carry its lone CRs through Sep; null when it has none.
    private static char? LoneCarriageReturnStandIn(string text)
    {
        var lone = false;
        var used = new bool[0xF900 - 0xE000];
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            lone |= c == '\r' && (i + 1 == text.Length || text[i + 1] != '\n');
            if (c is >= '\uE000' and < '\uF900')
            {
                used[c - 0xE000] = true;
            }
        }

        if (!lone)
        {
            return null;
        }

        var free = Array.IndexOf(used, false);
        return free >= 0
            ? (char)(0xE000 + free)
            : throw new FormatException("The text holds a carriage return without a line feed and every private-use character, so it cannot be read.");
    }

    private static string ReplaceLoneCarriageReturns(string text, char standIn)
    {
        var result = new StringBuilder(text.Length);
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            result.Append(c == '\r' && (i + 1 == text.Length || text[i + 1] != '\n') ? standIn : c);
        }

        return result.ToString();
    }

    // The value of one raw field; counts the line breaks inside a quoted one.
    private static string Field(ReadOnlySpan<char> raw, ref int line)
    {
        if (raw.Length == 0 || raw[0] != '"')
        {
            if (raw.Contains('"'))
            {
                throw new FormatException($"Line {line}: a quote inside a field that does not start with one.");
            }

            return raw.ToString();
        }

        var openedOn = line;
        var field = new StringBuilder(raw.Length);
        var i = 1;
        while (true)
        {
            if (i >= raw.Length)
            {
                throw new FormatException($"The quoted field that opens on line {openedOn} is never closed.");
            }

            var c = raw[i];
            if (c == '"')
            {
                if (i + 1 < raw.Length && raw[i + 1] == '"')
                {
                    field.Append('"');
                    i += 2;
                    continue;
                }

                if (i + 1 < raw.Length)
                {
                    throw new FormatException($"Line {line}: text follows a closing quote.");
                }

                return field.ToString();
            }

            if (c == '\r' && i + 1 < raw.Length && raw[i + 1] == '\n')
            {
                i++;
                c = '\n';
            }

            if (c == '\n')
            {
                line++;
            }

            field.Append(c);
            i++;
        }
    }
}
