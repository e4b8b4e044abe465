using System.Numerics;
using System.Runtime.CompilerServices;
using Ovra.Core.Spatial;

namespace Ovra.Tools.BuildingToolValidators;

/// <summary>
/// Routes a wall around standing buildings in the ground plane (x, z): A* with a fixed budget over a visibility graph
/// whose nodes are the padded corners of the obstacle footprints plus the two wall ends. Corner-to-corner visibility
/// is cached until the obstacles are hashed again.
/// </summary>
public struct WallPathfinder
{
    public const int SEARCH_BUDGET = 100;
    public const float CANDIDATE_PADDING = 10f;
    private const int WARM_UP_ROWS = 6;

    private const float CLEARLY_LONGER = 1.0001f;
    private const int PAIRS_PER_WORD = 16;
    private const uint PAIR_MASK = 3u;
    private const uint UNKNOWN = 0u;
    private const uint FREE = 1u;
    private const uint BLOCKED = 2u;

    private static readonly Lazy<Task> WarmUpTask = new(() => Task.Run(WarmUp));

    private static bool _useCache = true;

    /// <summary>The obstacle corner nodes; a node's id is its index. The two wall ends are appended during a search.</summary>
    public ArrayList<WithHeight<Vector2>> Points;

    /// <summary>The padded obstacle sides.</summary>
    public ArrayList<WithHeight<Line2D>> Edges;

    /// <summary>The unpadded obstacle footprints.</summary>
    public ArrayList<WithHeight<Box2D>> Boxes;

    private ArrayList<(Vector2Int Min, Vector2Int Max)> _edgeAreas;
    private ArrayList<(Vector2Int Min, Vector2Int Max)> _boxAreas;
    private ArrayList<Vector2Int> _pointCells;
    private ArrayList<WithHeight<Vector2>> _tempPoints;
    private ArrayList<WithHeight<Line2D>> _tempEdges;
    private SpatialHash _edgeHash;
    private SpatialHash _pointHash;
    private SpatialHash _boxHash;
    private ArrayList<int> _neighbourIds;
    private WallOpenList _openIds;
    private int[]? _idToPreviousId;
    private float[]? _idToGScore;
    private float[]? _idToFScore;
    private (Vector2Int Min, Vector2Int Max) _neighbourArea;
    // Visibility of each pair of obstacle nodes, two bits a pair (unknown, free, blocked): a free pair's length is
    // its straight distance, so only the answer needs keeping.
    private uint[]? _cachedNeighbours;
    private int _cachedNodeCount;
    private float _maxHeightDifference;
    // Per candidate, one row of bits over the candidate list: clear where the pair is known to be blocked, so an
    // expansion passes over those at once. Valid while the same candidates are searched over the same hashing.
    private ulong[]? _maybeVisible;
    private int _rowWords;
    private int[]? _candidateIndex;
    private int _hashVersion;
    private int _candidatesVersion;
    private (Vector2Int Min, Vector2Int Max) _candidatesArea;
    private NearbySides _nearby;

    /// <summary>Whether corner-to-corner visibility is cached (process-wide).</summary>
    public static bool UseCache => _useCache;

    /// <summary>The cell rectangle of the last search's candidates.</summary>
    public readonly (Vector2Int Min, Vector2Int Max) NeighbourArea => _neighbourArea;

    public static void ToggleWallPathFinderPointCache() => _useCache = !_useCache;

    /// <summary>
    /// Starts <see cref="WarmUp"/> on a worker, once a process: the tool manager calls it as an island is ready and as
    /// a tool opens, so that the search's code is compiled before a wall tool first asks for a route.
    /// </summary>
    public static Task WarmUpInBackground() => WarmUpTask.Value;

    /// <summary>
    /// Routes a wall through a small made-up town on a finder of its own, once to a free spot and once into a box.
    /// The search's hot methods are compiled optimized on their first call, which would otherwise fall in the first
    /// search of a session and cost it several times its own time.
    /// </summary>
    public static void WarmUp()
    {
        var finder = default(WallPathfinder);
        for (int x = 0; x < WARM_UP_ROWS; x++)
        {
            for (int z = 0; z < WARM_UP_ROWS; z++)
            {
                finder.RegisterCollider(new Vector3(x * 5f, 1f, z * 5f), new Vector3(1.5f, 1f, 1.5f), Vector3.UnitZ, 0.4f, 0.7f);
            }
        }

        finder.SetBounds(new Vector2(4f, 4f), new Vector2Int(16, 16), new Vector2(12.5f, 12.5f), 3f);
        finder.HashPointsAndEdges();
        ArrayList<Vector2> path = default;
        finder.Pathfind(new Vector3(-2.5f, 0f, -2.5f), new Vector3(22.5f, 0f, 17.5f), ref path);
        path.Count = 0;
        finder.Pathfind(new Vector3(-2.5f, 0f, -2.5f), new Vector3(10f, 0f, 10f), ref path);
    }

    public void SetBounds(Vector2 cellSize, Vector2Int gridSize, Vector2 gridCenter, float maxHeightDifference)
    {
        _edgeHash.SetBounds(cellSize, gridSize, gridCenter);
        _pointHash.SetBounds(cellSize, gridSize, gridCenter);
        _boxHash.SetBounds(cellSize, gridSize, gridCenter);
        _maxHeightDifference = maxHeightDifference;
    }

    /// <summary>
    /// Adds one obstacle box (centre, half extents, forward direction): four corner nodes pushed out along the
    /// diagonals by <paramref name="pointPadding"/>, four sides between the corners pushed out by
    /// <paramref name="edgePadding"/>, and the unpadded footprint, all at the height of the box's bottom.
    /// </summary>
    public void RegisterCollider(Vector3 m, Vector3 e, Vector3 f, float edgePadding, float pointPadding)
    {
        var forward = new Vector2(f.X, f.Z);
        var right = new Vector2(f.Z, -f.X);
        var centre = new Vector2(m.X, m.Z);
        Vector2 c1 = (-e.Z * forward) + (e.X * right);
        Vector2 c2 = (-e.Z * forward) - (e.X * right);
        Vector2 c3 = (e.Z * forward) + (e.X * right);
        Vector2 c4 = (e.Z * forward) - (e.X * right);
        float h = m.Y - e.Y;

        Points.Add(new WithHeight<Vector2>(Pushed(centre, c1, pointPadding), h));
        Points.Add(new WithHeight<Vector2>(Pushed(centre, c2, pointPadding), h));
        Points.Add(new WithHeight<Vector2>(Pushed(centre, c3, pointPadding), h));
        Points.Add(new WithHeight<Vector2>(Pushed(centre, c4, pointPadding), h));

        Vector2 p1 = Pushed(centre, c1, edgePadding);
        Vector2 p2 = Pushed(centre, c2, edgePadding);
        Vector2 p3 = Pushed(centre, c3, edgePadding);
        Vector2 p4 = Pushed(centre, c4, edgePadding);
        Edges.Add(new WithHeight<Line2D>(new Line2D(p1, p3), h));
        Edges.Add(new WithHeight<Line2D>(new Line2D(p3, p4), h));
        Edges.Add(new WithHeight<Line2D>(new Line2D(p4, p2), h));
        Edges.Add(new WithHeight<Line2D>(new Line2D(p2, p1), h));
        Boxes.Add(new WithHeight<Box2D>(new Box2D(centre + c1, centre + c2, centre + c4, centre + c3), h));
    }

    /// <summary>
    /// Drops the corners and sides buried in another footprint of similar height, hashes what is left and clears
    /// the visibility cache.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void HashPointsAndEdges()
    {
        _boxAreas.Count = 0;
        for (int i = 0; i < Boxes.Count; i++)
        {
            ref Box2D box = ref Boxes[i].Value;
            Vector2 min = Vector2.Min(Vector2.Min(box.A, box.B), Vector2.Min(box.C, box.D));
            Vector2 max = Vector2.Max(Vector2.Max(box.A, box.B), Vector2.Max(box.C, box.D));
            _boxAreas.Add(_boxHash.GetBoundingArea(min, max, Vector2.Zero));
        }

        _boxHash.HashAreas(ref _boxAreas);

        _pointCells.Count = 0;
        _tempPoints.Count = 0;
        for (int i = 0; i < Points.Count; i++)
        {
            WithHeight<Vector2> node = Points[i];
            Vector2Int cell = _boxHash.PositionToCell(node.Value);
            if (BuriedInBox(cell, cell, node.Value, node.Value, node.Height))
            {
                continue;
            }

            _tempPoints.Add(node);
            _pointCells.Add(_pointHash.PositionToCell(node.Value));
        }

        (Points, _tempPoints) = (_tempPoints, Points);
        _pointHash.HashCells(ref _pointCells);

        _edgeAreas.Count = 0;
        _tempEdges.Count = 0;
        for (int i = 0; i < Edges.Count; i++)
        {
            WithHeight<Line2D> side = Edges[i];
            (Vector2Int min, Vector2Int max) = _boxHash.GetBoundingArea(side.Value.A, side.Value.B, Vector2.Zero);
            if (BuriedInBox(min, max, side.Value.A, side.Value.B, side.Height))
            {
                continue;
            }

            _tempEdges.Add(side);
            _edgeAreas.Add(_edgeHash.GetBoundingArea(side.Value.A, side.Value.B, Vector2.Zero));
        }

        (Edges, _tempEdges) = (_tempEdges, Edges);
        _edgeHash.HashAreas(ref _edgeAreas);

        _cachedNodeCount = Points.Count;
        _hashVersion++;
        _nearby.Forget();
        long pairs = (long)_cachedNodeCount * _cachedNodeCount;
        int words = (int)((pairs + PAIRS_PER_WORD - 1) / PAIRS_PER_WORD);
        if (_cachedNeighbours == null || _cachedNeighbours.Length < words)
        {
            _cachedNeighbours = new uint[words];
        }
        else
        {
            Array.Clear(_cachedNeighbours, 0, words);
        }
    }

    /// <summary>
    /// Appends the route to <paramref name="path"/>, from the end back to the start. On failure the route runs from
    /// the node that came closest to the end; true only when the end was reached.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool Pathfind(Vector3 start, Vector3 end, ref ArrayList<Vector2> path)
    {
        _nearby.Forget();
        int s = Points.Add(new WithHeight<Vector2>(new Vector2(start.X, start.Z), start.Y));
        int t = Points.Add(new WithHeight<Vector2>(new Vector2(end.X, end.Z), end.Y));
        PrepareArray(ref _idToPreviousId, -1);
        PrepareArray(ref _idToGScore, float.PositiveInfinity);
        PrepareArray(ref _idToFScore, float.PositiveInfinity);
        GatherCandidates(s, t);
        KeepOrResetVisibilityRows();

        _openIds.Clear(Points.Count);
        AddOpenId(s, 0f, DistanceToEnd(s), -1);
        int best = s;
        float bestHeuristic = DistanceToEnd(s);
        bool success = false;
        int budget = SEARCH_BUDGET;
        while (true)
        {
            int current = PopOpenId();
            if (current == t)
            {
                success = true;
                break;
            }

            if (budget < 0)
            {
                break;
            }

            float g = _idToGScore![current];
            Vector2 from = Points[current].Value;
            int row = _useCache && current < _cachedNodeCount ? _candidateIndex![current] : -1;
            int candidates = _neighbourIds.Count;
            if (row < 0)
            {
                for (int index = 0; index < candidates; index++)
                {
                    Step(current, row, index, g, from, ref best, ref bestHeuristic);
                }
            }
            else
            {
                // Only the candidates not known to be hidden from the current node, in list order.
                int rowStart = row * _rowWords;
                for (int w = 0; w < _rowWords; w++)
                {
                    ulong bits = _maybeVisible![rowStart + w];
                    while (bits != 0)
                    {
                        int index = (w * 64) + BitOperations.TrailingZeroCount(bits);
                        bits &= bits - 1;
                        Step(current, row, index, g, from, ref best, ref bestHeuristic);
                    }
                }
            }

            budget--;
            if (_openIds.Count == 0)
            {
                break;
            }
        }

        // Each step of the chain lowers the cost, so it ends at the start; the bound only guards the loop.
        int steps = 0;
        for (int id = success ? t : best; id != -1 && steps < Points.Count; id = _idToPreviousId![id], steps++)
        {
            path.Add(Points[id].Value);
        }

        Points.Count -= 2;
        return success && path.Count > 0;
    }

    /// <summary>
    /// Relaxes the candidate at that place in the list from the current node. A step is never shorter than the straight
    /// distance (a blocked one is endless), so a step clearly too long to improve the node needs no visibility test;
    /// near the limit the exact sum decides. A pair found blocked is struck from both candidates' rows.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Step(int current, int row, int index, float g, Vector2 from, ref int best, ref float bestHeuristic)
    {
        int k = _neighbourIds.Elements![index];
        float gk = _idToGScore![k];
        if (k == current || gk <= g)
        {
            return;
        }

        float squared = Vector2.DistanceSquared(from, Points.Elements![k].Value);
        float room = gk - g;
        if (float.IsFinite(room) && squared > room * room * CLEARLY_LONGER)
        {
            return;
        }

        float tentative = g + MathF.Sqrt(squared);
        if (tentative >= gk)
        {
            return;
        }

        if (IsVisible(current, k))
        {
            float h = DistanceToEnd(k);
            AddOpenId(k, tentative, tentative + h, current);
            if (h < bestHeuristic)
            {
                bestHeuristic = h;
                best = k;
            }
        }
        else if (row >= 0 && k < _cachedNodeCount)
        {
            _maybeVisible![(row * _rowWords) + (index >> 6)] &= ~(1UL << (index & 63));
            _maybeVisible[(index * _rowWords) + (row >> 6)] &= ~(1UL << (row & 63));
        }
    }

    /// <summary>The 2D distance from the node to the last node (the end during a search).</summary>
    public readonly float DistanceToEnd(int currentId) => Vector2.Distance(Points[currentId].Value, Points[Points.Count - 1].Value);

    /// <summary>The 2D length of the segment between two nodes, or +infinity when a padded side blocks it.</summary>
    public float DistanceToNeighbour(int currentId, int neighbourId) =>
        IsVisible(currentId, neighbourId) ? Vector2.Distance(Points[currentId].Value, Points[neighbourId].Value) : float.PositiveInfinity;

    /// <summary>
    /// No padded side blocks the segment between two nodes. The answer for two obstacle nodes is cached until the next
    /// hashing; pairs with a wall end change every search and are not kept.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool IsVisible(int currentId, int neighbourId)
    {
        bool obstaclePair = _useCache && _cachedNeighbours != null && currentId < _cachedNodeCount && neighbourId < _cachedNodeCount;
        int word = 0;
        int shift = 0;
        if (obstaclePair)
        {
            long key = Math.Max(currentId, neighbourId) + ((long)_cachedNodeCount * Math.Min(currentId, neighbourId));
            word = (int)(key / PAIRS_PER_WORD);
            shift = (int)(key % PAIRS_PER_WORD) * 2;
            uint known = (_cachedNeighbours![word] >> shift) & PAIR_MASK;
            if (known != UNKNOWN)
            {
                return known == FREE;
            }
        }

        WithHeight<Vector2> a = Points[currentId];
        WithHeight<Vector2> b = Points[neighbourId];
        var line = new Line2D(a.Value, b.Value);
        // The sides near the node are asked first for the many lines of a first search (obstacle pairs) and of the
        // start, which sees every candidate each search, and whenever they are filed already; a frame over a warm
        // cache tests little else than the lines to the wall's end, for which filing would cost more than it saves.
        bool nearbyFirst = obstaclePair || (_useCache && (currentId == Points.Count - 2 || _nearby.IsFiledFor(currentId)));
        bool blockedNearby = nearbyFirst && _nearby.Blocks(in _edgeHash, in Edges, _maxHeightDifference, currentId, ref line, a.Height, b.Height);
        bool free = !blockedNearby && IsValidLine(ref line, a.Height, b.Height);
        if (obstaclePair)
        {
            _cachedNeighbours![word] |= (free ? FREE : BLOCKED) << shift;
        }

        return free;
    }

    private static Vector2 Pushed(Vector2 centre, Vector2 corner, float padding)
    {
        float length = corner.Length();
        Vector2 unit = length > 0f ? corner / length : Vector2.Zero;
        return centre + (unit * (length + padding));
    }

    private static void PrepareArray<T>(ref T[]? array, T defaultValue, int length)
    {
        if (array == null || array.Length < length)
        {
            array = new T[length];
        }

        Array.Fill(array, defaultValue);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private readonly bool BuriedInBox(Vector2Int min, Vector2Int max, Vector2 a, Vector2 b, float height)
    {
        if (_boxHash.Grid == null)
        {
            return false;
        }

        for (int y = min.Y; y <= max.Y; y++)
        {
            int end = _boxHash.GetEntryIndexEnd(max.X, y);
            for (int e = _boxHash.GetEntryIndexStart(min.X, y); e < end; e++)
            {
                ref WithHeight<Box2D> box = ref Boxes[_boxHash.GetEntry(e)];
                if (MathF.Abs(height - box.Height) < _maxHeightDifference && box.Value.ContainsPoint(a) && box.Value.ContainsPoint(b))
                {
                    return true;
                }
            }
        }

        return false;
    }

    private void PrepareArray<T>(ref T[]? array, T defaultValue) => PrepareArray(ref array, defaultValue, Points.Count);

    /// <summary>The end first, then every hashed node of the square around the two ends, padded, row by row.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void GatherCandidates(int s, int t)
    {
        _neighbourIds.Count = 0;
        _neighbourIds.Add(t);
        Vector2 a = Points[s].Value;
        Vector2 b = Points[t].Value;
        Vector2 middle = (a + b) * 0.5f;
        var half = new Vector2(Vector2.Distance(a, b) * 0.5f);
        _neighbourArea = _pointHash.GetBoundingArea(middle - half, middle + half, new Vector2(CANDIDATE_PADDING));
        if (_pointHash.Grid == null)
        {
            return;
        }

        (Vector2Int min, Vector2Int max) = _neighbourArea;
        for (int y = min.Y; y <= max.Y; y++)
        {
            int end = _pointHash.GetEntryIndexEnd(max.X, y);
            for (int e = _pointHash.GetEntryIndexStart(min.X, y); e < end; e++)
            {
                _neighbourIds.Add(_pointHash.GetEntry(e));
            }
        }
    }

    /// <summary>Inserts before the first entry with a smaller f: the list runs from the largest f to the smallest.</summary>
    private void AddOpenId(int id, float g, float f, int previousId)
    {
        _idToGScore![id] = g;
        _idToFScore![id] = f;
        _idToPreviousId![id] = previousId;
        _openIds.Insert(id, f, _idToFScore);
    }

    private int PopOpenId() => _openIds.Pop();

    /// <summary>
    /// Keeps the candidates' visibility rows when the same candidates are searched over the same hashing as last time;
    /// otherwise every pair starts out possibly visible.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void KeepOrResetVisibilityRows()
    {
        if (_candidatesVersion == _hashVersion && _candidatesArea == _neighbourArea && _maybeVisible != null)
        {
            return;
        }

        _candidatesVersion = _hashVersion;
        _candidatesArea = _neighbourArea;
        int count = _neighbourIds.Count;
        if (_candidateIndex == null || _candidateIndex.Length < _cachedNodeCount)
        {
            _candidateIndex = new int[_cachedNodeCount];
        }

        Array.Fill(_candidateIndex, -1);
        for (int index = 0; index < count; index++)
        {
            int id = _neighbourIds[index];
            if (id < _cachedNodeCount)
            {
                _candidateIndex[id] = index;
            }
        }

        _rowWords = (count + 63) / 64;
        int words = count * _rowWords;
        if (_maybeVisible == null || _maybeVisible.Length < words)
        {
            _maybeVisible = new ulong[words];
        }

        ulong last = (count & 63) == 0 ? ulong.MaxValue : (1UL << (count & 63)) - 1;
        for (int row = 0; row < count; row++)
        {
            Array.Fill(_maybeVisible, ulong.MaxValue, row * _rowWords, _rowWords);
            _maybeVisible[(row * _rowWords) + _rowWords - 1] = last;
        }
    }

    /// <summary>
    /// Blocked when the line crosses a side whose height lies within the band around the two heights. Each row of the
    /// line's cell rectangle is searched only across the cells the line passes in that row (one more on each side),
    /// where any crossing point must lie; the border rows, which hold everything beyond the grid, are searched whole.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private readonly bool IsValidLine(ref Line2D line, float aHeight, float bHeight)
    {
        if (_edgeHash.Grid == null)
        {
            return true;
        }

        float low = MathF.Min(aHeight, bHeight) - _maxHeightDifference;
        float high = MathF.Max(aHeight, bHeight) + _maxHeightDifference;
        (Vector2Int min, Vector2Int max) = _edgeHash.GetBoundingArea(line.A, line.B, Vector2.Zero);
        Vector2 a = line.A;
        Vector2 d = line.B - line.A;
        float cellZ = _edgeHash.CellSize.Y;

        // Rows from both ends inwards, the first end's first: a blocked line is mostly blocked next to one of its
        // ends, by the sides of the obstacle that the node stands at.
        int first = d.Y >= 0f ? min.Y : max.Y;
        int last = d.Y >= 0f ? max.Y : min.Y;
        int step = d.Y >= 0f ? 1 : -1;
        int rows = max.Y - min.Y + 1;
        for (int r = 0; r < rows; r++)
        {
            int y = (r & 1) == 0 ? first + (step * (r >> 1)) : last - (step * (r >> 1));
            int fromX = min.X;
            int toX = max.X;
            if (y > 0 && y < _edgeHash.GridMax.Y && MathF.Abs(d.Y) > 0f)
            {
                float bandLow = _edgeHash.GridPosition.Y + (y * cellZ);
                float t0 = Math.Clamp((bandLow - a.Y) / d.Y, 0f, 1f);
                float t1 = Math.Clamp((bandLow + cellZ - a.Y) / d.Y, 0f, 1f);
                float x0 = a.X + (d.X * t0);
                float x1 = a.X + (d.X * t1);
                fromX = Math.Max(min.X, _edgeHash.PositionToCell(MathF.Min(x0, x1), bandLow).X - 1);
                toX = Math.Min(max.X, _edgeHash.PositionToCell(MathF.Max(x0, x1), bandLow).X + 1);
            }

            if (fromX > toX)
            {
                continue;
            }

            int end = _edgeHash.GetEntryIndexEnd(toX, y);
            for (int e = _edgeHash.GetEntryIndexStart(fromX, y); e < end; e++)
            {
                ref WithHeight<Line2D> side = ref Edges[_edgeHash.GetEntry(e)];
                if (low < side.Height && side.Height < high && line.Intersects(ref side.Value))
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>A shape with the height of the bottom of the obstacle it comes from, or a wall end with its terrain height.</summary>
    public struct WithHeight<T>
    {
        public T Value;
        public float Height;

        public WithHeight(T value, float height)
        {
            Value = value;
            Height = height;
        }
    }
}
