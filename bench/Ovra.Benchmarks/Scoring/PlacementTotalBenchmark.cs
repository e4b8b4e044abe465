using BenchmarkDotNet.Attributes;
using Ovra.Buildings;

namespace Ovra.Benchmarks.Scoring;

/// <summary>
/// The full total of one placement preview with 200 or 1,000 buildings within its radius area, as the building
/// tool computes it every frame.
/// </summary>
[MemoryDiagnoser]
public class PlacementTotalBenchmark
{
    private ScoringTown _town = null!;

    [Params(200, 1000)]
    public int Neighbours { get; set; }

    [GlobalSetup]
    public void Setup() => _town = new ScoringTown(Neighbours);

    [GlobalCleanup]
    public void Cleanup() => _town.Dispose();

    [Benchmark]
    public int TotalOfOnePlacement() => PlacementScoring.ComputeTotal(_town.Placed, _town.State);
}
