using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ovra.Buildings;

namespace Ovra.Benchmarks.Scoring;

/// <summary>
/// The line-of-sight relation alone: rays from the preview to the neighbours it scores (50 of 200 buildings in
/// reach, 250 of 1,000), through the town's other buildings. Each call casts <see cref="RAYS"/> rays, taking the
/// neighbours in turn, and the figure is per ray, so a flat one means the rays do not get dearer as the town
/// densifies.
/// </summary>
[MemoryDiagnoser]
public class LineOfSightBenchmark
{
    private const int RAYS = 50;

    private ScoringTown _town = null!;
    private Vector3[] _positions = [];
    private int _next;

    [Params(200, 1000)]
    public int Neighbours { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _town = new ScoringTown(Neighbours);
        _positions = _town.Sights.Select(static s => s.Transform.Position).ToArray();
    }

    [GlobalCleanup]
    public void Cleanup() => _town.Dispose();

    [Benchmark(OperationsPerInvoke = RAYS)]
    public int ScorePerRay()
    {
        BuildingSetting placed = _town.Placed;
        Vector3 preview = _town.State.Transform!.Position;
        int sum = 0;
        for (int r = 0; r < RAYS; r++)
        {
            int i = _next;
            _next = i + 1 == _positions.Length ? 0 : i + 1;
            sum += placed.GetScore(_town.LineOfSight, placed, _town.Sights[i], _positions[i], preview, 1f, 0);
        }

        _town.Tracking.Clear();
        return sum;
    }
}
