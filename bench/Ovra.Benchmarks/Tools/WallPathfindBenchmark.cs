using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ovra.Benchmarks.Core;
using Ovra.Buildings;
using Ovra.Content.Loading;
using Ovra.Core.AssetManagement;
using Ovra.Core.ManagerSystem;
using Ovra.Core.Spatial;
using Ovra.Tools.BuildingToolValidators;

namespace Ovra.Benchmarks.Tools;

/// <summary>
/// The wall path finder of the content's wall rule over a town of 1,000 of the content's own buildings, their
/// colliders taken as obstacles by the rule's own hashing: a wall line laid across the town on the ground and routed
/// around the buildings, as a moving preview asks for it every frame (corner visibility cached from earlier frames),
/// and once right after the obstacles were hashed (nothing cached). The line has the rule's start length, as the
/// game lays it, and ends at a street crossing or in a building (where the search finds no route and spends its
/// budget), or runs about 40 m, longer than the game lays one, where the search sees the most corners. The set-up
/// times both kinds of search one by one and prints the goal that no search takes over 4 ms, the first after
/// hashing included.
/// </summary>
[MemoryDiagnoser]
public class WallPathfindBenchmark
{
    private const int BUILDINGS = 1000;
    private const int FRAMES = 16;
    private const double SEARCH_GOAL_MS = 4.0;

    // Each line starts at a street crossing of the town, on free ground, with buildings in its way: it runs to
    // another crossing, into a building (no route: the search spends what it may), or 40 m to a far crossing.
    private static readonly (Vector2 From, Vector2 Towards) ToCrossing = (new(0f, 0f), new(5f, 6.25f));
    private static readonly (Vector2 From, Vector2 Towards) IntoBuilding = (new(0f, 0f), new(7.5f, 2.5f));
    private static readonly (Vector2 From, Vector2 Towards) FarCrossing = (new(-15f, -10f), new(20f, 10f));

    private ToolBenchIsland _island = null!;
    private ValidateWall _rule = null!;
    private (Vector3 Start, Vector3 End)[] _ends = [];
    private ArrayList<Vector2> _path;
    private int _frame;

    public enum WallLine
    {
        /// <summary>The rule's start length, to a street crossing.</summary>
        Routed,

        /// <summary>The rule's start length, its end in a building.</summary>
        EndInBuilding,

        /// <summary>About 40 m, longer than the game lays a line, to a far crossing.</summary>
        Long,
    }

    [Params(WallLine.Routed, WallLine.EndInBuilding, WallLine.Long)]
    public WallLine Line { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        AssetDatabase database = ContentTown.Database();
        _island = new ToolBenchIsland(30f);
        _island.Start(() => _island.BuildingToolManagers(database.GetSingle<GuidManagerSettings>()));
        ContentTown.Build(RootManager.GetManager<BuildingManager>(), ContentTown.Types(), BUILDINGS, Vector3.Zero, 0f);
        Ovra.Engine.Physics.Physics.SyncTransforms();
        _island.Host.Step(2);
        _rule = database.Find<ValidateWall>(nameof(ValidateWall)) ?? throw new InvalidOperationException("The content has no wall rule.");
        _rule.RebuildBuildingsHash();
        if (_rule.Pathfinder.Points.Count == 0)
        {
            throw new InvalidOperationException("The town's buildings gave the wall rule no obstacles.");
        }

        // The ends of each frame's line, dropped on the ground as the rule drops them, so a frame times the search alone.
        (Vector2 from, Vector2 towards) = Line switch
        {
            WallLine.Routed => ToCrossing,
            WallLine.EndInBuilding => IntoBuilding,
            _ => FarCrossing,
        };
        float length = Line == WallLine.Long ? Vector2.Distance(from, towards) : _rule.StartLength;
        Vector2 along = Vector2.Normalize(towards - from) * length;
        _ends = new (Vector3, Vector3)[FRAMES];
        for (int f = 0; f < FRAMES; f++)
        {
            Vector2 start = from + new Vector2(0.02f * f, 0f);
            _ends[f] = (_rule.RaycastTerrain(start, 0f), _rule.RaycastTerrain(start + along, 0f));
        }

        // The process has run no search of a town yet: this one runs as the game's first search of a session does,
        // after the warm-up that the tool manager starts as the island is ready (waited for here; in the game the
        // island's first seconds pass before a wall tool opens).
        WallPathfinder.WarmUpInBackground().Wait();
        _rule.RebuildBuildingsHash();
        double firstInProcess = TimeOneSearch();
        for (int i = 1; i < FRAMES; i++)
        {
            Search();
        }

        PrintGoals(length, firstInProcess);
    }

    [GlobalCleanup]
    public void Cleanup() => _island.Destroy(100 + BUILDINGS);

    [IterationSetup(Target = nameof(FirstSearchAfterHashing))]
    public void Rehash() => _rule.RebuildBuildingsHash();

    /// <summary>A preview frame: the wall's ends drift a little, as a dragged preview's do.</summary>
    [Benchmark(Baseline = true)]
    public bool PreviewFrame() => Search();

    [Benchmark]
    public bool FirstSearchAfterHashing() => Search();

    private void PrintGoals(float length, double firstInProcess)
    {
        // Warm first, so that these figures are of code compiled optimized, as in a game that has searched a while.
        for (int r = Program.IsDryRun ? 0 : 40; r > 0; r--)
        {
            _rule.RebuildBuildingsHash();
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
            _rule.RebuildBuildingsHash();
            first[r] = TimeOneSearch();
            for (int f = 0; f < FRAMES; f++)
            {
                frames[(r * FRAMES) + f] = TimeOneSearch();
            }
        }

        Array.Sort(first);
        Array.Sort(frames);
        string line = FormattableString.Invariant($"{Line} line of {length:0.#} m");
        string result = Search() ? $"found, {_path.Count} points" : "not found";
        Console.WriteLine(FormattableString.Invariant($"// wall search, {line} over {BUILDINGS:N0} buildings ({_rule.Pathfinder.Points.Count:N0} corners, {_rule.Pathfinder.Edges.Count:N0} sides), route {result}; first after hashing: median {first[rounds / 2]:F3} ms, longest {first[^1]:F3} ms; preview frames: median {frames[frames.Length / 2]:F3} ms, longest {frames[^1]:F3} ms"));
        Goals.AtMost($"first search in the process, {line}, ms", firstInProcess, SEARCH_GOAL_MS, "F3");
        Goals.AtMost($"first search after hashing, {line}, longest, ms", first[^1], SEARCH_GOAL_MS, "F3");
        Goals.AtMost($"any search, {line}, longest, ms", Math.Max(first[^1], frames[^1]), SEARCH_GOAL_MS, "F3");
    }

    private double TimeOneSearch()
    {
        long start = Stopwatch.GetTimestamp();
        Search();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    private bool Search()
    {
        (Vector3 start, Vector3 end) = _ends[_frame++ % FRAMES];
        _path.Count = 0;
        return _rule.Pathfinder.Pathfind(start, end, ref _path);
    }
}
