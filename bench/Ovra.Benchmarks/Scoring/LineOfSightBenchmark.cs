using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ovra.Buildings;

namespace Ovra.Benchmarks.Scoring;

/// <summary>
/// The line-of-sight relation alone: one ray from the preview to each neighbour it scores (50 of 200 buildings in
/// reach, 250 of 1,000), through the town's other buildings. The figure is per ray, so a flat one means the rays do
/// not get dearer as the town densifies.
/// </summary>
[MemoryDiagnoser]
public class LineOfSightBenchmark
{
    private ScoringTown _town = null!;
    private Vector3[] _positions = [];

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

    [Benchmark]
    public double ScorePerRay()
    {
        BuildingSetting placed = _town.Placed;
        Vector3 preview = _town.State.Transform!.Position;
        int sum = 0;
        for (int i = 0; i < _positions.Length; i++)
        {
            sum += placed.GetScore(_town.LineOfSight, placed, _town.Sights[i], _positions[i], preview, 1f, 0);
        }

        _town.Tracking.Clear();
        return sum / (double)_positions.Length;
    }
}
