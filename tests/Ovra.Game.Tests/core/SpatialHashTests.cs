/*
 * Checks SpatialHash, which maps positions to grid cells and sorts the indexes of points, areas or
 * cells into them. Grid holds the offsets per cell and GridEntries the indexes themselves.
 * SetBounds comes first, then a Hash call, which replaces the previous contents, and then the
 * enumeration of a cell range. The tests share a layout of 4 by 3 cells, each 2 by 2, which covers
 * x from -4 to 4 and y from -3 to 3.
 */
using System.Numerics;
using Ovra.Core.Spatial;

namespace Ovra.Game.Tests.Core;

public class SpatialHashTests
{
    private static SpatialHash Grid4x3()
    {
        var hash = new SpatialHash();
        hash.SetBounds(new Vector2(2, 2), new Vector2Int(4, 3), Vector2.Zero);
        return hash;
    }

    /// <summary>
    /// Both corners are inclusive. The results are indexes into the hashed input, and an item that
    /// covers several cells appears once for each of them.
    /// </summary>
    private static List<int> Entries(SpatialHash hash, Vector2Int min, Vector2Int max)
    {
        var found = new List<int>();
        hash.EnumerateEntries(min, max, found.Add);
        return found;
    }

    [Fact]
    public void SetBounds_centres_the_grid()
    {
        var hash = Grid4x3();

        // Four cells of width 2 make 8 and three make 6, so centring on zero puts the lower corner
        // at (-4, -3). GridMax is the last valid cell, not the size.
        Assert.Equal(new Vector2(-4, -3), hash.GridPosition);
        Assert.Equal(new Vector2Int(3, 2), hash.GridMax);
        Assert.Equal(4, hash.GridStride);
        Assert.Equal(12, hash.GridLength);
        // Gives the cell's lower corner, not its centre: -4 + 2 * 2 = 0 and -3 + 1 * 2 = -1.
        Assert.Equal(new Vector2(0, -1), hash.CellToPosition(new Vector2Int(2, 1)));
    }

    /// <summary>
    /// A border belongs to the higher cell: x = -2 gives (-2 + 4) / 2 = 1, while -2.001 gives
    /// 0.9995 and so cell 0. Positions outside are clamped, so 100 ends in column 3.
    /// </summary>
    [Theory]
    [InlineData(-100, 100, 0, 2)]
    [InlineData(-4, -3, 0, 0)]
    [InlineData(-2, -1, 1, 1)]
    [InlineData(-2.001f, -1.001f, 0, 0)]
    [InlineData(3.99f, 2.99f, 3, 2)]
    [InlineData(100, -100, 3, 0)]
    public void Positions_map_to_clamped_cells_with_borders_going_up(float x, float y, int cellX, int cellY)
    {
        Assert.Equal(new Vector2Int(cellX, cellY), Grid4x3().PositionToCell(new Vector2(x, y)));
    }

    [Fact]
    public void Points_in_one_cell_stand_in_descending_order()
    {
        var hash = Grid4x3();
        var points = new ArrayList<Vector2>(new[] { new Vector2(0.5f, 0.5f), new Vector2(1, 0.9f), new Vector2(1.5f, 0.2f) });
        hash.HashPoints(ref points);

        var cell = new Vector2Int(2, 1);
        Assert.Equal(new[] { 2, 1, 0 }, Entries(hash, cell, cell));
        Assert.Equal(3, hash.GetEntryIndexEnd(cell) - hash.GetEntryIndexStart(cell));
        for (int y = 0; y <= 2; y++)
        {
            for (int x = 0; x <= 3; x++)
            {
                if (x != 2 || y != 1)
                {
                    // An empty cell has equal start and end offsets.
                    Assert.Equal(hash.GetEntryIndexStart(x, y), hash.GetEntryIndexEnd(x, y));
                }
            }
        }
    }

    [Fact]
    public void Areas_go_into_every_cell_they_cover()
    {
        var hash = Grid4x3();
        // Each pair is an inclusive minimum and maximum cell. The second has its x reversed and
        // the third its y, so neither is stored, but they still use up indexes, which makes the
        // last area entry 3.
        var areas = new ArrayList<(Vector2Int, Vector2Int)>(new[]
        {
            (new Vector2Int(0, 0), new Vector2Int(1, 1)),
            (new Vector2Int(2, 0), new Vector2Int(1, 0)),
            (new Vector2Int(0, 2), new Vector2Int(3, 1)),
            (new Vector2Int(3, 2), new Vector2Int(3, 2)),
        });
        hash.HashAreas(ref areas);

        Assert.Equal(new[] { 0, 0, 0, 0 }, Entries(hash, new Vector2Int(0, 0), new Vector2Int(1, 1)));
        Assert.Equal(new[] { 0, 0, 0, 0, 3 }, Entries(hash, new Vector2Int(0, 0), new Vector2Int(3, 2)));
        // Slot 12 follows the twelve cells and holds the total: four entries from the first area
        // and one from the last.
        Assert.Equal(5, hash.Grid![12]);
    }

    [Fact]
    public void Rehashing_reuses_arrays_that_are_large_enough()
    {
        var hash = Grid4x3();
        var cells = new ArrayList<Vector2Int>(new[] { new Vector2Int(0, 0), new Vector2Int(3, 2), new Vector2Int(0, 0) });
        hash.HashCells(ref cells);
        int[] grid = hash.Grid!;
        int[] entries = hash.GridEntries!;

        // Shrinks the input to its first cell. The second hash must reuse both arrays without
        // showing entries left from the first.
        cells.Count = 1;
        hash.HashCells(ref cells);
        Assert.Same(grid, hash.Grid);
        Assert.Same(entries, hash.GridEntries);
        Assert.Equal(new[] { 0 }, Entries(hash, new Vector2Int(0, 0), new Vector2Int(3, 2)));
    }

    [Fact]
    public void NoAlloc_walk_passes_the_context_by_reference()
    {
        var hash = Grid4x3();
        var cells = new ArrayList<Vector2Int>(new[] { new Vector2Int(1, 1), new Vector2Int(2, 1), new Vector2Int(3, 1) });
        hash.HashCells(ref cells);

        int sum = 0;
        // The range takes in cells (1, 1) and (2, 1), which hold indexes 0 and 1, so the sum is 1
        // + 2 = 3; (3, 1) lies outside. Adding one makes index 0 count. A static lambda cannot
        // capture, so the total has to travel by reference.
        hash.EnumerateEntriesNoAlloc(new Vector2Int(1, 0), new Vector2Int(2, 2), ref sum, static (ref int total, int item) => total += item + 1);
        Assert.Equal(3, sum);
    }

    [Theory]
    [InlineData(-3, -2, 1, 2, 0, 0)]
    [InlineData(1, 2, -3, -2, 0, 0)]
    [InlineData(-3, -2, 1, 2, 1, 1)]
    public void Bounding_area_ignores_point_order(float ax, float ay, float bx, float by, float padX, float padY)
    {
        var hash = Grid4x3();
        var a = new Vector2(ax, ay);
        var b = new Vector2(bx, by);
        var padding = new Vector2(padX, padY);

        // Without padding the points give cells (0, 0) to (2, 2). Padding of 1 moves the upper
        // corner to (2, 3), which is clamped to cell (3, 2).
        var area = hash.GetBoundingArea(a, b, padding);
        Assert.Equal(hash.GetBoundingArea(b, a, padding), area);
        Assert.Equal(hash.PositionToCell(Vector2.Min(a, b) - padding), area.Min);
        Assert.Equal(hash.PositionToCell(Vector2.Max(a, b) + padding), area.Max);
    }
}
