/*
 * Fills a quadtree with 2000 small rectangles and times a fixed batch of 64 area queries against
 * it. The tree and the query areas are built once in Setup and only read while measuring.
 */
using BenchmarkDotNet.Attributes;
using Ovra.Core.Spatial;
using Ovra.Engine;

namespace Ovra.Benchmarks.Core;

[MemoryDiagnoser]
public class QuadTreeQueryBenchmark
{
    private const int OBJECTS = 2000;
    private const float WORLD = 400f;

    private QuadTreeNode<int>? _tree;
    private Rect[] _queries = [];

    [GlobalSetup]
    public void Setup()
    {
        // The fixed seed gives the same tree and queries in each run.
        var random = new Random(1);
        _tree = new QuadTreeNode<int>(new Rect(0, 0, WORLD, WORLD), 16);
        for (int i = 0; i < OBJECTS; i++)
        {
            // Sides run from 0.5 to 3.5; subtracting the size from WORLD below keeps each
            // rectangle inside the root's bounds.
            float size = 0.5f + ((float)random.NextDouble() * 3f);
            _tree.Insert(i, new Rect((float)random.NextDouble() * (WORLD - size), (float)random.NextDouble() * (WORLD - size), size, size));
        }

        _queries = new Rect[64];
        for (int i = 0; i < _queries.Length; i++)
        {
            _queries[i] = new Rect((float)random.NextDouble() * (WORLD - 12f), (float)random.NextDouble() * (WORLD - 12f), 12f, 12f);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _tree!.Dispose();

    /// <summary>64 queries of a 12 x 12 area, the size of a placement's snap search.</summary>
    [Benchmark(OperationsPerInvoke = 64)]
    public int Query()
    {
        int found = 0;
        foreach (Rect area in _queries)
        {
            // Each result is disposed before the next query, so that cost is part of the figure.
            using var result = _tree!.Query(area);
            found += result.Count;
        }

        return found;
    }
}
