using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ovra.Core.Spatial;
using Ovra.Tools.BuildingToolValidators;

namespace Ovra.Benchmarks.Tools;

/// <summary>
/// The wall path finder in a town of 300 houses (a 20 by 15 grid of 2 x 2 footprints, 5 apart, some turned): a 40-unit
/// wall laid across the town and routed around the houses, as a moving preview asks for it every frame (corner
/// visibility cached from earlier frames), and once right after the obstacles were hashed (nothing cached).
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
    }

    [IterationSetup(Target = nameof(FirstSearchAfterHashing))]
    public void Rehash() => _finder.HashPointsAndEdges();

    /// <summary>A preview frame: the wall's ends drift a little, as a dragged preview's do.</summary>
    [Benchmark(Baseline = true)]
    public bool PreviewFrame() => Search();

    [Benchmark]
    public bool FirstSearchAfterHashing() => Search();

    private bool Search()
    {
        float drift = 0.05f * (_frame++ % FRAMES);
        var centre = new Vector3(47.5f + drift, 0f, 36f);
        var half = new Vector3(WALL_LENGTH / 2f * 0.8f, 0f, WALL_LENGTH / 2f * 0.6f);
        _path.Count = 0;
        return _finder.Pathfind(centre - half, centre + half, ref _path);
    }
}
