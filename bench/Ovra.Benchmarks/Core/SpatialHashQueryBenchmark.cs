/*
 * Hashes 5000 random points and times two things: a batch of 64 area queries, and hashing the
 * whole set again. Setup must set the bounds before it hashes the points, and both benchmarks then
 * work on that same hash and list.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ovra.Core.Spatial;

namespace Ovra.Benchmarks.Core;

[MemoryDiagnoser]
public class SpatialHashQueryBenchmark
{
    private const int POINTS = 5000;

    /// <summary>
    /// This field and the point list are used from their default values and changed in place;
    /// readonly would make changing calls act on a copy.
    /// </summary>
    private SpatialHash _hash;
    private ArrayList<Vector2> _points;
    private (Vector2 A, Vector2 B)[] _queries = [];

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(2);
        _hash.SetBounds(new Vector2(4, 4), new Vector2Int(100, 100), Vector2.Zero);
        for (int i = 0; i < POINTS; i++)
        {
            _points.Add(new Vector2(((float)random.NextDouble() * 400f) - 200f, ((float)random.NextDouble() * 400f) - 200f));
        }

        _hash.HashPoints(ref _points);
        _queries = new (Vector2, Vector2)[64];
        for (int i = 0; i < _queries.Length; i++)
        {
            // First corners lie between -190 and 190, so the second, 10 further, stays within the
            // points' range of -200 to 200.
            var a = new Vector2(((float)random.NextDouble() * 380f) - 190f, ((float)random.NextDouble() * 380f) - 190f);
            _queries[i] = (a, a + new Vector2(10, 10));
        }
    }

    /// <summary>64 queries of the points within a 10 x 10 area, one cell of padding around it.</summary>
    [Benchmark(OperationsPerInvoke = 64)]
    public int Query()
    {
        int found = 0;
        foreach ((Vector2 a, Vector2 b) in _queries)
        {
            var (min, max) = _hash.GetBoundingArea(a, b, new Vector2(4, 4));
            // The count travels by ref through a static lambda, so no closure is allocated.
            _hash.EnumerateEntriesNoAlloc(min, max, ref found, static (ref int count, int item) => count++);
        }

        return found;
    }

    [Benchmark]
    public void Rehash() => _hash.HashPoints(ref _points);
}
