using System.Text;
using nietras.SeparatedValues;

namespace AddonCourier.Engine.Localization;

/// <summary>
/// Splits comma-separated text into records (RFC 4180): fields may be quoted, a doubled quote inside
/// quotes is one quote, and quoted fields may hold commas and line breaks. Records end at CRLF or
/// LF; a line break inside a quoted field is kept as LF. Sep finds the records and fields; the
/// quoting is checked here, since Sep reads malformed quoting without complaint.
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
        using var reader = Sep.New(',').Reader(o => o with { HasHeader = false, DisableColCountCheck = true }).FromText(body);
        foreach (var row in reader)
        {
            var record = new List<string>(row.ColCount);
            for (var i = 0; i < row.ColCount; i++)
            {
                record.Add(Field(row[i].Span, ref line));
            }

            line++;
            if (keepBlankRecords || record.Count > 1 || record[0].Length > 0)
            {
                records.Add(record);
            }
        }

        return records;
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
