using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ovra.Benchmarks.Core;
using Ovra.Core.Spatial;
using Ovra.Tools.BuildingToolValidators;

namespace Ovra.Benchmarks.Tools;

/// <summary>
/// The wall path finder in a town of 300 houses (a 20 by 15 grid of 2 x 2 footprints, 5 apart, some turned): a 40-unit
/// wall laid across the town and routed around the houses, as a moving preview asks for it every frame (corner
/// visibility cached from earlier frames), and once right after the obstacles were hashed (nothing cached). The set-up
/// times both kinds of search one by one and prints the goal that no search takes over 4 ms, the first after hashing
/// included.
/// </summary>
[MemoryDiagnoser]
public class WallPathfindBenchmark
{
    private const int COLUMNS = 20;
    private const int ROWS = 15;
    private const float SPACING = 5f;
    private const float WALL_LENGTH = 40f;
    private const float EDGE_PADDING = 0.4f;
    private const float POINT_PADDING = 0.7f;
    private const int FRAMES = 16;
    private const double SEARCH_GOAL_MS = 4.0;

    private WallPathfinder _finder;
    private ArrayList<Vector2> _path;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _finder = default;
        for (int x = 0; x < COLUMNS; x++)
        {
            for (int z = 0; z < ROWS; z++)
            {
                float yaw = (x + z) % 3 == 0 ? 0.5f : 0f;
                var forward = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
                _finder.RegisterCollider(new Vector3(x * SPACING, 1.5f, z * SPACING), new Vector3(1f, 1.5f, 1f), forward, EDGE_PADDING, POINT_PADDING);
            }
        }

        _finder.SetBounds(new Vector2(4f, 4f), new Vector2Int(64, 64), new Vector2((COLUMNS - 1) * SPACING / 2f, (ROWS - 1) * SPACING / 2f), 3f);
        _finder.HashPointsAndEdges();
        for (int i = 0; i < FRAMES; i++)
        {
            Search();
        }

        PrintGoals();
    }

    [IterationSetup(Target = nameof(FirstSearchAfterHashing))]
    public void Rehash() => _finder.HashPointsAndEdges();

    /// <summary>A preview frame: the wall's ends drift a little, as a dragged preview's do.</summary>
    [Benchmark(Baseline = true)]
    public bool PreviewFrame() => Search();

    [Benchmark]
    public bool FirstSearchAfterHashing() => Search();

    private void PrintGoals()
    {
        // Warm first, so that the figures are of compiled code (the game ships it precompiled), not of the first calls.
        for (int r = Program.IsDryRun ? 0 : 40; r > 0; r--)
        {
            _finder.HashPointsAndEdges();
            for (int f = 0; f <= FRAMES; f++)
            {
                Search();
            }
        }

        int rounds = Program.IsDryRun ? 3 : 60;
        var first = new double[rounds];
        var frames = new double[rounds * FRAMES];
        for (int r = 0; r < rounds; r++)
        {
            _finder.HashPointsAndEdges();
            first[r] = TimeOneSearch();
            for (int f = 0; f < FRAMES; f++)
            {
                frames[(r * FRAMES) + f] = TimeOneSearch();
            }
        }

        Array.Sort(first);
        Array.Sort(frames);
        Console.WriteLine(FormattableString.Invariant($"// wall search, first after hashing: median {first[rounds / 2]:F3} ms, longest {first[^1]:F3} ms; preview frames: median {frames[frames.Length / 2]:F3} ms, longest {frames[^1]:F3} ms"));
        Goals.AtMost("first search after hashing, longest, ms", first[^1], SEARCH_GOAL_MS, "F3");
        Goals.AtMost("any search, longest, ms", Math.Max(first[^1], frames[^1]), SEARCH_GOAL_MS, "F3");
    }

    private double TimeOneSearch()
    {
        long start = Stopwatch.GetTimestamp();
        Search();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    private bool Search()
    {
        float drift = 0.05f * (_frame++ % FRAMES);
        var centre = new Vector3(47.5f + drift, 0f, 36f);
        var half = new Vector3(WALL_LENGTH / 2f * 0.8f, 0f, WALL_LENGTH / 2f * 0.6f);
        _path.Count = 0;
        return _finder.Pathfind(centre - half, centre + half, ref _path);
    }
}
