using System.Text;

/// <summary>
/// Reads a comma-separated table line by line: quoted cells never span lines, lines starting with a comma are skipped
/// and trailing empty cells are dropped.
/// </summary>
public sealed class CsvReader
{
    public char Delimiter = ',';
    public char QuotationMark = '"';

    public IEnumerable<string[]> Read(string csvFileContents)
    {
        foreach (var row in ReadLines(csvFileContents))
        {
            yield return row.Cells;
        }
    }

    /// <summary>The rows of <see cref="Read"/>, each with the number of its line and whether a cell looks mistyped.</summary>
    public IEnumerable<CsvRow> ReadLines(string csvFileContents)
    {
        using var reader = new StringReader(csvFileContents);
        var cells = new List<string>();
        var cell = new StringBuilder();
        string? line;
        int number = 0;
        while ((line = reader.ReadLine()) != null)
        {
            number++;

            // Lines that begin with a comma are notes, whatever the delimiter is.
            if (line.Length == 0 || line[0] == ',')
            {
                continue;
            }

            bool strayQuote = ParseLine(line, cells, cell);
            yield return new CsvRow(number, cells.ToArray(), strayQuote);
        }
    }

    private bool ParseLine(string line, List<string> cells, StringBuilder cell)
    {
        cells.Clear();
        int position = 0;
        bool strayQuote = false;
        while (position < line.Length)
        {
            cell.Clear();
            if (line[position] == QuotationMark)
            {
                position = ReadQuoted(line, position + 1, cell);
            }
            else
            {
                int start = position;
                position = ReadUnquoted(line, position, cell);
                strayQuote |= line.AsSpan(start, position - start).Contains(QuotationMark);
            }

            cells.Add(cell.ToString());
        }

        int count = cells.Count;
        while (count > 0 && cells[count - 1].Length == 0)
        {
            count--;
        }

        cells.RemoveRange(count, cells.Count - count);
        return strayQuote;
    }

    private int ReadUnquoted(string line, int position, StringBuilder cell)
    {
        int end = line.IndexOf(Delimiter, position);
        if (end < 0)
        {
            cell.Append(line, position, line.Length - position);
            return line.Length;
        }

        cell.Append(line, position, end - position);
        return end + 1;
    }

    private int ReadQuoted(string line, int position, StringBuilder cell)
    {
        while (position < line.Length)
        {
            char c = line[position++];
            if (c != QuotationMark)
            {
                cell.Append(c);
                continue;
            }

            // A quotation mark is dropped; what follows it ends the cell (a delimiter) or is taken as it is.
            if (position == line.Length)
            {
                return position;
            }

            char next = line[position++];
            if (next == Delimiter)
            {
                return position;
            }

            cell.Append(next);
        }

        return position;
    }
}
