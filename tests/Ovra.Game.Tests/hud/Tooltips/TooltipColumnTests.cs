/*
 * Checks the tooltip's plain calculations without a scene or host: how many entries go in a column
 * for either style, and the order in which relations are sorted.
 */
using Ovra.Buildings;
using Ovra.UI.Tooltips;

namespace Ovra.Game.Tests.Hud.Tooltips;

public sealed class TooltipColumnTests
{
    /// <summary>
    /// The column count is entries / 7 rounded up, and the entries are then shared out, rounded up
    /// again. For 8 that is 2 columns of 4; for 22 it is 4 columns and 22 / 4, so 6.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(7, 7)]
    [InlineData(8, 4)]
    [InlineData(9, 5)]
    [InlineData(14, 7)]
    [InlineData(15, 5)]
    [InlineData(22, 6)]
    public void Text_rows_fill_columns_of_at_most_seven_evenly(int entries, int perColumn) =>
        Assert.Equal(perColumn, TextStyleBuildingTooltip.GetMaxNumEntriesPerColumn(entries));

    /// <summary>
    /// Ten cells make 4 columns of at most 3, while 11 make 3 columns of at most 4.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    [InlineData(4, 2)]
    [InlineData(10, 3)]
    [InlineData(11, 4)]
    [InlineData(13, 4)]
    [InlineData(17, 4)]
    public void Icon_cells_go_three_to_a_column_up_to_ten_and_four_beyond(int entries, int perColumn) =>
        Assert.Equal(perColumn, IconStyleBuildingTooltip.GetMaxNumEntriesPerColumn(entries));

    [Fact]
    public void Relations_sort_asterisk_first_then_by_size_even_when_many_carry_the_asterisk()
    {
        // Enough entries for the sort to partition; every one with the asterisk must not break it.
        var entries = Enumerable.Range(0, 40).Select(i => new ScoreMatrixEntry { Score = (i % 2 == 0 ? 1 : -1) * i, ShowAsterisk = i % 4 != 3 }).ToList();

        entries.Sort(BuildingTooltip.CompareScoreMatrixEntries);

        // Of the 40 entries 30 carry the asterisk. Each group is checked by absolute score, as
        // signs must not affect the order.
        int marked = entries.Count(e => e.ShowAsterisk);
        Assert.All(entries.Take(marked), e => Assert.True(e.ShowAsterisk));
        Assert.Equal(entries.Take(marked).Select(e => Math.Abs(e.Score)).OrderDescending(), entries.Take(marked).Select(e => Math.Abs(e.Score)));
        Assert.Equal(entries.Skip(marked).Select(e => Math.Abs(e.Score)).OrderDescending(), entries.Skip(marked).Select(e => Math.Abs(e.Score)));
    }
}
