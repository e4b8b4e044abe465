/*
 * Checks how CsvReader turns text into rows of cells. The table of texts covers quoting, line
 * ends, skipped lines and dropped cells; the other tests cover a changed delimiter and reading row
 * by row through the enumerator.
 */
namespace Ovra.Game.Tests.Core;

public class CsvReaderTests
{
    /// <summary>
    /// Empty cells are dropped only at the end of a row: "x,,y" keeps its gap, "x,,," gives one
    /// cell, and two quoted empty cells give a row with none. A blank line gives no row, and a line
    /// break closes an open quote.
    /// </summary>
    public static TheoryData<string, string[][]> Tables => new()
    {
        { "x,y,z", new[] { new[] { "x", "y", "z" } } },
        { "x,y,", new[] { new[] { "x", "y" } } },
        { "x,,y", new[] { new[] { "x", "", "y" } } },
        { ",note,\n\nkey,text", new[] { new[] { "key", "text" } } },
        { "\"x\",\"1,2\"", new[] { new[] { "x", "1,2" } } },
        { "\"say \"\"hi\"\"\"", new[] { new[] { "say \"hi\"" } } },
        { "\"ab\"cd", new[] { new[] { "abcd" } } },
        { "x, y", new[] { new[] { "x", " y" } } },
        { "\"\",\"\"", new[] { Array.Empty<string>() } },
        { "a,b\r\nc\rd\ne\n", new[] { new[] { "a", "b" }, new[] { "c" }, new[] { "d" }, new[] { "e" } } },
        { "\"open,cell\nnext", new[] { new[] { "open,cell" }, new[] { "next" } } },
        { "x,,,", new[] { new[] { "x" } } },
        { "\"unclosed", new[] { new[] { "unclosed" } } },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void Reads_rows_of_cells(string text, string[][] rows)
    {
        Assert.Equal(rows, new CsvReader().Read(text).ToArray());
    }

    [Fact]
    public void Line_starting_with_a_comma_is_skipped_whatever_the_delimiter()
    {
        var reader = new CsvReader { Delimiter = ';' };

        Assert.Equal(new[] { new[] { "a", "b,c" } }, reader.Read(",x;y\na;b,c").ToArray());
    }

    [Fact]
    public void Rows_are_produced_lazily()
    {
        using var rows = new CsvReader().Read("a\nb").GetEnumerator();

        Assert.True(rows.MoveNext());
        Assert.Equal(new[] { "a" }, rows.Current);
    }
}
