using System.Text;

namespace Ovra.Localization;

/// <summary>
/// One language table read by the table rules: a key and its text per row, in file order, with every row the game
/// cannot use named by its line. Reading stops at a key met twice and at the row limit; a file above the size limit
/// is not read at all.
/// </summary>
public sealed class LocalizationTable
{
    // The shipped tables are under 50 KB and 700 rows; far larger ones are damage, not text.
    public const int MAX_BYTES = 1024 * 1024;
    public const int MAX_ROWS = 8192;
    public const int MAX_LINE_LENGTH = 4096;

    private LocalizationTable()
    {
    }

    /// <summary>The usable rows in file order, up to a repeated key or the row limit.</summary>
    public List<LocalizationRow> Rows { get; } = new();

    /// <summary>Each row the game cannot use as written; empty for a sound table.</summary>
    public List<LocalizationFault> Faults { get; } = new();

    /// <summary>Reading stopped early: a key came twice, or the table passed the row limit.</summary>
    public bool Stopped { get; private set; }

    /// <summary>The file's text, or why it cannot be a table (missing, unreadable, too large).</summary>
    public static (string? Text, string Error) ReadFile(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                return (null, "the file does not exist");
            }

            if (info.Length > MAX_BYTES)
            {
                return (null, "the file is larger than " + (MAX_BYTES / 1024) + " KB");
            }

            return (File.ReadAllText(path), string.Empty);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, e.Message);
        }
    }

    public static LocalizationTable Parse(string text)
    {
        var table = new LocalizationTable();
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var row in new CsvReader().ReadLines(text))
        {
            if (table.Rows.Count == MAX_ROWS)
            {
                table.Faults.Add(new LocalizationFault(row.Line, "is past the limit of " + MAX_ROWS + " rows; the rest is not read"));
                table.Stopped = true;
                break;
            }

            var cells = row.Cells;
            if (cells.Length == 0)
            {
                continue;
            }

            if (cells[0].Length > MAX_LINE_LENGTH || (cells.Length > 1 && cells[1].Length > MAX_LINE_LENGTH))
            {
                table.Faults.Add(new LocalizationFault(row.Line, "is longer than " + MAX_LINE_LENGTH + " characters"));
            }
            else if (cells[0].Contains('\0') || (cells.Length > 1 && cells[1].Contains('\0')))
            {
                table.Faults.Add(new LocalizationFault(row.Line, "holds a NUL character"));
            }
            else if (cells[0].Length == 0)
            {
                table.Faults.Add(new LocalizationFault(row.Line, "has an empty key"));
            }
            else if (cells.Length < 2)
            {
                table.Faults.Add(new LocalizationFault(row.Line, "has no text for the key \"" + cells[0] + "\""));
            }
            else if (!keys.Add(cells[0]))
            {
                table.Faults.Add(new LocalizationFault(row.Line, "repeats the key \"" + cells[0] + "\"; the rest is not read"));
                table.Stopped = true;
                break;
            }
            else
            {
                if (row.StrayQuote)
                {
                    table.Faults.Add(new LocalizationFault(row.Line, "has a quotation mark inside an unquoted cell; quote the cell and double the mark"));
                }

                table.Rows.Add(new LocalizationRow(cells[0], cells[1], row.Line));
            }
        }

        return table;
    }

    /// <summary>
    /// Whether <paramref name="text"/> names the same placeholders ("{0}", "{confirm}") as <paramref name="english"/>
    /// and closes every one, so that it formats wherever the English text does.
    /// </summary>
    public static bool KeepsPlaceholders(string text, string english)
    {
        var own = new List<string>();
        var theirs = new List<string>();
        if (!TryReadPlaceholders(text, own) || !TryReadPlaceholders(english, theirs))
        {
            return false;
        }

        own.Sort(StringComparer.Ordinal);
        theirs.Sort(StringComparer.Ordinal);
        return own.SequenceEqual(theirs, StringComparer.Ordinal);
    }

    /// <summary>Collects the placeholders of a composite format text; false when a brace is left open or stray.</summary>
    public static bool TryReadPlaceholders(string text, List<string> placeholders)
    {
        var name = new StringBuilder();
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '}')
            {
                if (i + 1 < text.Length && text[i + 1] == '}')
                {
                    i++;
                    continue;
                }

                return false;
            }

            if (c != '{')
            {
                continue;
            }

            if (i + 1 < text.Length && text[i + 1] == '{')
            {
                i++;
                continue;
            }

            var close = text.IndexOf('}', i + 1);
            var reopen = text.IndexOf('{', i + 1);
            if (close < 0 || (reopen >= 0 && reopen < close) || close == i + 1)
            {
                return false;
            }

            name.Clear();
            name.Append(text, i + 1, close - i - 1);
            if (!IsPlaceholderName(name))
            {
                return false;
            }

            placeholders.Add(name.ToString());
            i = close;
        }

        return true;
    }

    // "0", "confirm", or an index with its alignment or format ("0,5", "0:N0").
    private static bool IsPlaceholderName(StringBuilder name)
    {
        for (var i = 0; i < name.Length; i++)
        {
            var c = name[i];
            if (i > 0 && c is ',' or ':')
            {
                return true;
            }

            if (!char.IsAsciiLetterOrDigit(c) && c != '_')
            {
                return false;
            }
        }

        return true;
    }
}
