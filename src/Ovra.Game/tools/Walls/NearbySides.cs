using System.Numerics;
using System.Runtime.CompilerServices;
using Ovra.Core.Spatial;

namespace Ovra.Tools.BuildingToolValidators;

/// <summary>
/// The padded sides around one node of a search, filed by the direction in which they lie as seen from the node. Most
/// lines from a node are blocked by a side close to it; testing the few sides filed under a line's direction first
/// settles those lines without walking the edge grid. Only a side the line really crosses (the same crossing and
/// height test as the grid walk) counts, so a line that no filed side blocks goes on to the full test.
/// </summary>
internal struct NearbySides
{
    // Directions are split into sectors by a pseudo-angle in [0, 4), which rises with the true angle.
    private const int SECTORS = 64;
    private const int PER_SECTOR = 6;
    private const float SECTORS_PER_UNIT = SECTORS / 4f;
    private const float HALF_TURN = 2f;
    private const float FULL_TURN = 4f;

    // Cells around the node's own cell whose sides are filed.
    private const int REACH = 2;

    private int[]? _sides;
    private int[]? _counts;
    private int _node;

    /// <summary>Drops the filed sides: the nodes or the sides are about to change.</summary>
    public void Forget() => _node = -1;

    /// <summary>Whether a filed side near <paramref name="node"/> blocks the line that starts at it.</summary>
    /// <remarks>
    /// Compiled optimized at once: only a search over a fresh hashing runs this much, too rarely for the code to be
    /// promoted from its first, slow form before that search is over.
    /// </remarks>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool Blocks(in SpatialHash grid, in ArrayList<WallPathfinder.WithHeight<Line2D>> edges, float band, int node, ref Line2D line, float aHeight, float bHeight)
    {
        if (grid.Grid == null)
        {
            return false;
        }

        if (_node != node || _sides == null)
        {
            File(in grid, in edges, node, line.A);
        }

        int sector = Sector(line.B - line.A);
        if (sector < 0)
        {
            return false;
        }

        float low = MathF.Min(aHeight, bHeight) - band;
        float high = MathF.Max(aHeight, bHeight) + band;
        int start = sector * PER_SECTOR;
        int end = start + _counts![sector];
        for (int i = start; i < end; i++)
        {
            ref WallPathfinder.WithHeight<Line2D> side = ref edges[_sides![i]];
            if (low < side.Height && side.Height < high && line.Intersects(ref side.Value))
            {
                return true;
            }
        }

        return false;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void File(in SpatialHash grid, in ArrayList<WallPathfinder.WithHeight<Line2D>> edges, int node, Vector2 from)
    {
        _sides ??= new int[SECTORS * PER_SECTOR];
        _counts ??= new int[SECTORS];
        Array.Clear(_counts);
        _node = node;
        Vector2Int cell = grid.PositionToCell(from);
        int minX = Math.Max(0, cell.X - REACH);
        int maxX = Math.Min(grid.GridMax.X, cell.X + REACH);
        int minY = Math.Max(0, cell.Y - REACH);
        int maxY = Math.Min(grid.GridMax.Y, cell.Y + REACH);
        for (int y = minY; y <= maxY; y++)
        {
            int end = grid.GetEntryIndexEnd(maxX, y);
            for (int e = grid.GetEntryIndexStart(minX, y); e < end; e++)
            {
                int id = grid.GetEntry(e);
                ref Line2D side = ref edges[id].Value;
                FileSide(id, PseudoAngle(side.A - from), PseudoAngle(side.B - from));
            }
        }
    }

    /// <summary>Files the side under every sector of the shorter arc between its two ends.</summary>
    private void FileSide(int id, float a, float b)
    {
        if (float.IsNaN(a) || float.IsNaN(b))
        {
            return;
        }

        float arc = b - a;
        if (arc > HALF_TURN)
        {
            arc -= FULL_TURN;
        }
        else if (arc <= -HALF_TURN)
        {
            arc += FULL_TURN;
        }

        float from = arc >= 0f ? a : b;
        int first = SectorOf(from);
        int last = SectorOf(from + MathF.Abs(arc));
        int span = ((last - first + SECTORS) % SECTORS) + 1;
        for (int i = 0; i < span; i++)
        {
            int sector = (first + i) % SECTORS;
            int start = sector * PER_SECTOR;
            int count = _counts![sector];
            if (count == PER_SECTOR || Array.IndexOf(_sides!, id, start, count) >= 0)
            {
                continue;
            }

            _sides![start + count] = id;
            _counts[sector] = count + 1;
        }
    }

    private static int Sector(Vector2 direction)
    {
        float angle = PseudoAngle(direction);
        return float.IsNaN(angle) ? -1 : SectorOf(angle);
    }

    private static int SectorOf(float angle)
    {
        int sector = (int)MathF.Floor(angle * SECTORS_PER_UNIT) % SECTORS;
        return sector < 0 ? sector + SECTORS : sector;
    }

    /// <summary>A number in [0, 4) that rises with the direction's angle from +x; not a number for a zero direction.</summary>
    private static float PseudoAngle(Vector2 d)
    {
        float sum = MathF.Abs(d.X) + MathF.Abs(d.Y);
        if (!(sum > 0f) || !float.IsFinite(sum))
        {
            return float.NaN;
        }

        float p = d.Y / sum;
        if (d.X < 0f)
        {
            return HALF_TURN - p;
        }

        return d.Y < 0f ? FULL_TURN + p : p;
    }
}
