using System.Globalization;
using BenchmarkDotNet.Attributes;
using Ovra.Benchmarks.Core;
using Ovra.Buildings;

namespace Ovra.Benchmarks.Scoring;

/// <summary>
/// The full total of one placement preview with 200, 1,000 or 5,000 buildings within its radius area, as the
/// building tool computes it every frame, among box buildings or the content's own buildings. The set-up of the
/// 5,000 case also times all three sizes in one process and prints the goals: the cost per neighbour at 5,000 within
/// 1.25 times the cost at 200, and the total at 5,000 within 2.5 ms.
/// </summary>
[MemoryDiagnoser]
public class PlacementTotalBenchmark
{
    private const int LARGEST = 5000;
    private const double RATIO_GOAL = 1.25;
    private const double TOTAL_GOAL_MS = 2.5;

    // Neighbours scored in each warm round, so every size warms about as long.
    private const int WARM_NEIGHBOURS = 200_000;
    private static readonly int[] Sizes = [200, 1000, LARGEST];

    private ScoringTown _town = null!;

    [Params(200, 1000, LARGEST)]
    public int Neighbours { get; set; }

    [Params(false, true)]
    public bool ContentBuildings { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        if (Neighbours == LARGEST)
        {
            PrintGoals(ContentBuildings);
        }

        _town = new ScoringTown(Neighbours, ContentBuildings);
    }

    [GlobalCleanup]
    public void Cleanup() => _town.Dispose();

    [Benchmark]
    public int TotalOfOnePlacement() => PlacementScoring.ComputeTotal(_town.Placed, _town.State);

    private static void PrintGoals(bool content)
    {
        int rounds = Program.IsDryRun ? 3 : 31;
        var perNeighbour = new double[Sizes.Length];
        double largestTotal = 0;
        for (int i = 0; i < Sizes.Length; i++)
        {
            using var town = new ScoringTown(Sizes[i], content);
            Func<int> total = () => PlacementScoring.ComputeTotal(town.Placed, town.State);
            int calls = Math.Max(1, 20000 / Sizes[i]);
            // The figures are of settled code: a few warm calls leave the largest town's total on code the runtime
            // has yet to recompile, which reads several times slower and differs from run to run.
            int warmCalls = Program.IsDryRun ? calls : Math.Max(30, WARM_NEIGHBOURS / Sizes[i]);
            FrameFigures.Settle(() =>
            {
                for (int c = 0; c < warmCalls; c++)
                {
                    total();
                }
            });
            double ms = Goals.MedianMilliseconds(() => total(), rounds, calls);
            perNeighbour[i] = ms * 1000.0 / Sizes[i];
            largestTotal = ms;
        }

        string kind = content ? "content buildings" : "box buildings";
        string figures = string.Join(", ", Sizes.Select((n, i) => $"{n}: {perNeighbour[i].ToString("F3", CultureInfo.InvariantCulture)} us"));
        Console.WriteLine($"// placement total per neighbour, {kind}: {figures}");
        Goals.AtMost($"per-neighbour ratio {LARGEST}/{Sizes[0]}, {kind},", perNeighbour[^1] / perNeighbour[0], RATIO_GOAL);
        Goals.AtMost($"total at {LARGEST} in reach, {kind}, ms", largestTotal, TOTAL_GOAL_MS);
    }
}
