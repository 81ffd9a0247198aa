using System.Text;

namespace AddonCourier.Engine.Localization;

/// <summary>
/// Splits comma-separated text into records (RFC 4180): fields may be quoted, a doubled quote inside
/// quotes is one quote, and quoted fields may hold commas and line breaks. Records end at CRLF or
/// LF; a line break inside a quoted field is kept as LF.
/// </summary>
public static class CsvReader
{
    /// <summary>The records of <paramref name="text"/>; a blank line is an empty record and is skipped.</summary>
    /// <exception cref="FormatException">A quote is left open, or a quoted field is followed by text.</exception>
    public static List<List<string>> Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var records = new List<List<string>>();
        var record = new List<string>();
        var field = new StringBuilder();
        var line = 1;
        var i = text.Length > 0 && text[0] == '\uFEFF' ? 1 : 0;
        var quoted = false; // the current field was a quoted one, now closed

        void EndField()
        {
            record.Add(field.ToString());
            field.Clear();
            quoted = false;
        }

        void EndRecord()
        {
            if (record.Count > 0 || quoted || field.Length > 0)
            {
                EndField();
            }

            if (record.Count > 1 || (record.Count == 1 && record[0].Length > 0))
            {
                records.Add(record);
            }

            record = [];
        }

        while (i < text.Length)
        {
            var c = text[i];
            if (c == '"' && field.Length == 0 && !quoted)
            {
                // A quoted field: runs to the closing quote.
                var openedOn = line;
                i++;
                while (true)
                {
                    if (i >= text.Length)
                    {
                        throw new FormatException($"The quoted field that opens on line {openedOn} is never closed.");
                    }

                    c = text[i];
                    if (c == '"')
                    {
                        if (i + 1 < text.Length && text[i + 1] == '"')
                        {
                            field.Append('"');
                            i += 2;
                            continue;
                        }

                        i++;
                        break;
                    }

                    if (c == '\r' && i + 1 < text.Length && text[i + 1] == '\n')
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

                quoted = true;
                if (i < text.Length && text[i] is not (',' or '\r' or '\n'))
                {
                    throw new FormatException($"Line {line}: text follows a closing quote.");
                }

                continue;
            }

            switch (c)
            {
                case ',':
                    EndField();
                    break;
                case '\r' when i + 1 < text.Length && text[i + 1] == '\n':
                    i++;
                    EndRecord();
                    line++;
                    break;
                case '\n':
                    EndRecord();
                    line++;
                    break;
                default:
                    field.Append(c);
                    break;
            }

            i++;
        }

        EndRecord();
        return records;
    }
}
