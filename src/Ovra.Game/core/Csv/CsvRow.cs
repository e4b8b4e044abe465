/// <summary>
/// One row of a table with the number of its line (from 1, counting skipped lines). <see cref="StrayQuote"/> tells
/// that an unquoted cell holds a quotation mark, which the reader keeps as written but a writer rarely means.
/// </summary>
public readonly record struct CsvRow(int Line, string[] Cells, bool StrayQuote);
