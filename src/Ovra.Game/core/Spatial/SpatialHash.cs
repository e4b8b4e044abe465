/*
 * Finds the items near a place by cell instead of by scanning them all. SetBounds lays out the
 * grid, one of the Hash methods then fills it, and only after that can entries be read. Hashing
 * counts the items per cell, turns the counts into running sums and places each index by stepping
 * its cell's sum down, which leaves the sums as start offsets. Copies of the struct share the
 * arrays until one of them allocates new ones, so hash and read through the same variable.
 */
using System.Numerics;

namespace Ovra.Core.Spatial;

/// <summary>
/// Uniform grid that buckets item indices by cell with a counting sort into one entry array. It holds no items:
/// its user keeps the lists and rehashes whenever they change.
/// </summary>
public struct SpatialHash
{
    /// <summary>
    /// Takes its state through the context; a callback that captures variables would bring back the
    /// closure allocation.
    /// </summary>
    public delegate void EntryCallback<TContext>(ref TContext context, int item);

    private Vector2 _gridPosition;
    private Vector2 _cellSize;
    private Vector2Int _gridMax;
    private int _gridStride;
    private int _gridLength;
    private int[]? _grid;
    private int[]? _gridEntries;

    public readonly Vector2 GridPosition => _gridPosition;

    public readonly Vector2 CellSize => _cellSize;

    public readonly Vector2Int GridMax => _gridMax;

    public readonly int GridStride => _gridStride;

    public readonly int GridLength => _gridLength;

    /// <summary>Start offsets per cell after hashing; element i + 1 ends cell i, the last element is the total.</summary>
    public readonly int[]? Grid => _grid;

    /// <summary>
    /// Can be longer than needed after a smaller rehash. Only the first Grid[GridLength] elements
    /// are live; the zeros behind them are not references to item 0.
    /// </summary>
    public readonly int[]? GridEntries => _gridEntries;

    /// <summary>
    /// Needs at least one cell per axis, or the clamp in PositionToCell gets a maximum below its
    /// minimum and throws. The offsets of an earlier hash do not fit the new layout, so hash again
    /// before reading.
    /// </summary>
    public void SetBounds(Vector2 cellSize, Vector2Int gridSize, Vector2 gridCenter)
    {
        _cellSize = cellSize;
        _gridMax = new Vector2Int(gridSize.X - 1, gridSize.Y - 1);
        _gridStride = gridSize.X;
        _gridLength = gridSize.X * gridSize.Y;
        // The lowest corner of the grid: 4 by 4 cells of size 2 centred on (0, 0) start at (-4,
        // -4).
        _gridPosition = gridCenter - (cellSize * new Vector2(gridSize.X, gridSize.Y) * 0.5f);
    }

    public readonly Vector2Int PositionToCell(Vector2 position) => PositionToCell(position.X, position.Y);

    /// <summary>The cell holding the position; positions outside the grid map to the nearest border cell.</summary>
    public readonly Vector2Int PositionToCell(float x, float y)
    {
        // With that corner at -4 and cell size 2, x = 1 gives 5 / 2 = 2.5 and so column 2.
        int cellX = (int)MathF.Floor((x - _gridPosition.X) / _cellSize.X);
        int cellY = (int)MathF.Floor((y - _gridPosition.Y) / _cellSize.Y);
        return new Vector2Int(Math.Clamp(cellX, 0, _gridMax.X), Math.Clamp(cellY, 0, _gridMax.Y));
    }

    public readonly Vector2 CellToPosition(Vector2Int cell) => CellToPosition(cell.X, cell.Y);

    /// <summary>
    /// Gives the cell's lowest corner, not its centre.
    /// </summary>
    public readonly Vector2 CellToPosition(int x, int y) => _gridPosition + (_cellSize * new Vector2(x, y));

    /// <summary>
    /// Both returned cells are inclusive and clamped to the grid, as HashAreas and the Enumerate
    /// methods need them. The corners a and b may come in any order.
    /// </summary>
    public readonly (Vector2Int Min, Vector2Int Max) GetBoundingArea(Vector2 a, Vector2 b, Vector2 padding)
    {
        Vector2Int min = PositionToCell(Vector2.Min(a, b) - padding);
        Vector2Int max = PositionToCell(Vector2.Max(a, b) + padding);
        return (min, max);
    }

    public readonly int GetEntryIndexStart(Vector2Int cell) => GetEntryIndexStart(cell.X, cell.Y);

    /// <summary>
    /// Entries of the cell run from here up to, but not including, GetEntryIndexEnd; equal values
    /// mean an empty cell.
    /// </summary>
    public readonly int GetEntryIndexStart(int x, int y) => _grid![x + (y * _gridStride)];

    public readonly int GetEntryIndexEnd(Vector2Int cell) => GetEntryIndexEnd(cell.X, cell.Y);

    public readonly int GetEntryIndexEnd(int x, int y) => _grid![x + (y * _gridStride) + 1];

    public readonly int GetEntry(int position) => _gridEntries![position];

    public void HashPoints(ref ArrayList<Vector2> points)
    {
        int[] grid = PrepareGrid();
        for (int i = 0; i < points.Count; i++)
        {
            grid[CellIndex(PositionToCell(points[i]))]++;
        }

        int[] entries = PrepareEntries(grid);
        // Both passes must map each point to the same cell. Example: items 0 and 2 in cell 0 and
        // item 1 in cell 2 of three cells give counts 2, 0, 1 and sums 2, 2, 3. Stepping down
        // leaves offsets 0, 2, 2 with total 3, and entries 2, 0, 1, so higher indices come first
        // within a cell.
        for (int i = 0; i < points.Count; i++)
        {
            entries[--grid[CellIndex(PositionToCell(points[i]))]] = i;
        }
    }

    /// <summary>
    /// The cells are used unclamped and must lie inside the grid. With a stride of 4, cell (4, 0)
    /// would land in the slot of cell (0, 1).
    /// </summary>
    public void HashCells(ref ArrayList<Vector2Int> cells)
    {
        int[] grid = PrepareGrid();
        for (int i = 0; i < cells.Count; i++)
        {
            grid[CellIndex(cells[i])]++;
        }

        int[] entries = PrepareEntries(grid);
        for (int i = 0; i < cells.Count; i++)
        {
            entries[--grid[CellIndex(cells[i])]] = i;
        }
    }

    public void HashAreas(ref ArrayList<(Vector2Int Min, Vector2Int Max)> areas)
    {
        int[] grid = PrepareGrid();
        for (int i = 0; i < areas.Count; i++)
        {
            ref (Vector2Int Min, Vector2Int Max) area = ref areas[i];
            // Both ends are inclusive, so an area from (0, 0) to (1, 1) adds four entries, one per
            // cell. The second pass has to walk exactly these cells again.
            for (int y = area.Min.Y; y <= area.Max.Y; y++)
            {
                for (int x = area.Min.X; x <= area.Max.X; x++)
                {
                    grid[x + (y * _gridStride)]++;
                }
            }
        }

        int[] entries = PrepareEntries(grid);
        for (int i = 0; i < areas.Count; i++)
        {
            ref (Vector2Int Min, Vector2Int Max) area = ref areas[i];
            for (int y = area.Min.Y; y <= area.Max.Y; y++)
            {
                for (int x = area.Min.X; x <= area.Max.X; x++)
                {
                    entries[--grid[x + (y * _gridStride)]] = i;
                }
            }
        }
    }

    /// <summary>Reports every entry of the cells in the rectangle, row by row; an item in several cells is reported once per cell.</summary>
    public readonly void EnumerateEntries(Vector2Int min, Vector2Int max, Action<int> callback)
    {
        for (int y = min.Y; y <= max.Y; y++)
        {
            // Neighbouring cells of a row are adjacent in the entry array, so one slice runs from
            // the start of min.X to the end of max.X. Both corners must lie inside the grid.
            int end = _grid![max.X + (y * _gridStride) + 1];
            for (int i = _grid[min.X + (y * _gridStride)]; i < end; i++)
            {
                callback(_gridEntries![i]);
            }
        }
    }

    /// <summary>The same walk with a caller's context passed by reference, so no closure is allocated.</summary>
    public readonly void EnumerateEntriesNoAlloc<TContext>(Vector2Int min, Vector2Int max, ref TContext context, EntryCallback<TContext> callback)
    {
        for (int y = min.Y; y <= max.Y; y++)
        {
            int end = _grid![max.X + (y * _gridStride) + 1];
            for (int i = _grid[min.X + (y * _gridStride)]; i < end; i++)
            {
                callback(ref context, _gridEntries![i]);
            }
        }
    }

    private readonly int CellIndex(Vector2Int cell) => cell.X + (cell.Y * _gridStride);

    private int[] PrepareGrid()
    {
        // The array needs one element more than there are cells, for the total. A reused array
        // must be zeroed because the counts are added onto it.
        if (_grid != null && _grid.Length > _gridLength)
        {
            Array.Clear(_grid);
        }
        else
        {
            _grid = new int[_gridLength + 1];
        }

        return _grid;
    }

    /// <summary>Turns the counts into running sums and readies an entry array for the total.</summary>
    private int[] PrepareEntries(int[] grid)
    {
        int total = 0;
        for (int i = 0; i < _gridLength; i++)
        {
            total += grid[i];
            // Each sum is now the end of its cell; the placing pass turns it into the start.
            grid[i] = total;
        }

        // No cell index reaches this element, so the placing pass leaves it alone and it stays the
        // end of the last cell.
        grid[_gridLength] = total;
        if (_gridEntries != null && _gridEntries.Length >= total)
        {
            Array.Clear(_gridEntries);
        }
        else
        {
            _gridEntries = new int[total];
        }

        return _gridEntries;
    }
}
