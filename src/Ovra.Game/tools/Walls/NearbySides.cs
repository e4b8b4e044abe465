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

    private Filed[]? _sides;
    private int[]? _counts;

    // Per side id, the filing that last took it: a side hashed in several cells is filed once.
    private int[]? _filedIn;
    private int _filing;
    private int _node;

    /// <summary>Drops the filed sides: the nodes or the sides are about to change.</summary>
    public void Forget() => _node = -1;

    /// <summary>Whether the sides around that node are filed, so that asking them costs no filing.</summary>
    public readonly bool IsFiledFor(int node) => _node == node && _sides != null;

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
        Vector2 a = line.A;
        Vector2 b = line.B;
        for (int i = start; i < end; i++)
        {
            // The crossing test of the two segments, with the node's side of the filed side worked out when filed.
            ref Filed side = ref _sides![i];
            if (low < side.Height && side.Height < high
                && side.NodeOnLeft != Line2D.Ccw(b, side.A, side.B)
                && Line2D.Ccw(a, b, side.A) != Line2D.Ccw(a, b, side.B))
            {
                return true;
            }
        }

        return false;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void File(in SpatialHash grid, in ArrayList<WallPathfinder.WithHeight<Line2D>> edges, int node, Vector2 from)
    {
        _sides ??= new Filed[SECTORS * PER_SECTOR];
        _counts ??= new int[SECTORS];
        if (_filedIn == null || _filedIn.Length < edges.Count)
        {
            _filedIn = new int[edges.Count];
            _filing = 0;
        }

        Array.Clear(_counts);
        _node = node;
        _filing++;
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
                if (_filedIn![id] == _filing)
                {
                    continue;
                }

                _filedIn[id] = _filing;
                ref WallPathfinder.WithHeight<Line2D> side = ref edges[id];
                var filed = new Filed
                {
                    A = side.Value.A,
                    B = side.Value.B,
                    Height = side.Height,
                    NodeOnLeft = Line2D.Ccw(from, side.Value.A, side.Value.B),
                };
                FileSide(in filed, PseudoAngle(side.Value.A - from), PseudoAngle(side.Value.B - from));
            }
        }
    }

    /// <summary>Files the side under every sector of the shorter arc between its two ends.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private readonly void FileSide(in Filed side, float a, float b)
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
            if (count == PER_SECTOR)
            {
                continue;
            }

            _sides![start + count] = side;
            _counts[sector] = count + 1;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Sector(Vector2 direction)
    {
        float angle = PseudoAngle(direction);
        return float.IsNaN(angle) ? -1 : SectorOf(angle);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int SectorOf(float angle)
    {
        int sector = (int)MathF.Floor(angle * SECTORS_PER_UNIT) % SECTORS;
        return sector < 0 ? sector + SECTORS : sector;
    }

    /// <summary>A number in [0, 4) that rises with the direction's angle from +x; not a number for a zero direction.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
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

    /// <summary>A filed side: its ends and height, and whether the node lies on its left.</summary>
    private struct Filed
    {
        public Vector2 A;
        public Vector2 B;
        public float Height;
        public bool NodeOnLeft;
    }
}
