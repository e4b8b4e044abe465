using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ovra.Buildings;
using Ovra.Core.AssetManagement;
using Ovra.Code.Core.Utility;
using Ovra.Core.ManagerSystem;
using Ovra.Engine.Assets;
using Ovra.Engine.Hosting;
using Ovra.Engine.Physics;
using Ovra.Engine.Scenes;
using Ovra.Scores;
using Ovra.Tools;

namespace Ovra.Benchmarks.Scoring;

/// <summary>
/// The full total of one placement preview with 200 or 1,000 buildings of four types within its radius area: in-range,
/// line-of-sight and distance relations, unique scoring and twins, as the building tool computes it every frame.
/// </summary>
[MemoryDiagnoser]
public class PlacementTotalBenchmark
{
    private readonly List<(Building Building, int Score)> _tracking = new();
    private HeadlessHost? _host;
    private BuildingSetting _placed = null!;
    private BuildingToolState _state = null!;

    [Params(200, 1000)]
    public int Neighbours { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        new SceneObject("Root").AddComponent<BenchRoot>();
        RootManager.StartInitializing();
        ManagerFrames.UntilInitialized(_host, 100);

        var curve = new ScriptableCurve { Curve = Curve.Linear(0f, 1f, 1f, 0f) };
        BuildingSetting[] neighbours = { Type("House"), Type("Shed"), Type("Well"), Type("Tree") };
        neighbours[3].IsEnviromental = true;
        _placed = Type("Hall");
        _placed.BaseScore = 3;
        _placed.UseUniqueScoring = true;
        _placed.UniqueBonus = 2;
        _placed.UniqueRepeatBonus = 1;
        _placed.TotalPlacedBuildingScore = 1;
        _placed.MaxDistanceClose = 40f;
        _placed.ScoreCurveClose = curve;
        _placed.ScoreAreas = [new ScoreArea { Type = ScoreAreaType.Radius, Radius = 40f }];
        _placed.ScoreMatrix =
        [
            new ScoreMatrixEntry { Building = neighbours[0], Type = ScoreMatrixType.InRange, Score = 2 },
            new ScoreMatrixEntry { Building = neighbours[1], Type = ScoreMatrixType.LineOfSight, Score = 3 },
            new ScoreMatrixEntry { Building = neighbours[2], Type = ScoreMatrixType.DistancePreferClose, Score = 5 },
            new ScoreMatrixEntry { Building = _placed, Type = ScoreMatrixType.InRange, Score = -1 },
        ];

        BuildingManager registry = RootManager.GetManager<BuildingManager>();
        for (int i = 0; i < Neighbours; i++)
        {
            float angle = i * 2.39996f;
            // A sunflower spiral keeps every neighbour within the 40 m area however many there are.
            float distance = 4f + (34f * MathF.Sqrt(i / (float)Neighbours));
            var position = new Vector3(MathF.Sin(angle) * distance, 0f, MathF.Cos(angle) * distance);
            BuildingSetting type = i % 20 == 0 ? _placed : neighbours[i % 4];
            registry.Create(type, 0, 0, default, false, -1, position, Vector3.One, Vector3.Zero);
        }

        var preview = new SceneObject("Preview") { Layer = BuildingManager.BUILDING_LAYER };
        _state = new BuildingToolState { Building = preview, Transform = preview.Transform };
        _state.Colliders.Add(preview.AddComponent<BoxCollider>());
        _placed.SetScoreTrackingList(_tracking);
        _host.Step(1);
        Ovra.Engine.Physics.Physics.SyncTransforms();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        RootManager.StartDestroying();
        ManagerFrames.UntilDestroyed(_host!, 100);
        _host!.Dispose();
    }

    [Benchmark]
    public int TotalOfOnePlacement() => PlacementScoring.ComputeTotal(_placed, _state);

    private static BuildingSetting Type(string name)
    {
        SceneObject art = SceneObject.CreateDetached(name + "_01");
        art.SetActive(false);
        art.Layer = BuildingManager.BUILDING_LAYER;
        SceneObject body = SceneObject.CreateDetached("Body");
        body.Layer = BuildingManager.BUILDING_LAYER;
        body.Transform.SetParent(art.Transform, false);
        body.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 1f);
        var type = new BuildingSetting { ArtPrefabs = [art] };
        ((DataAsset)type).Name = name;
        return type;
    }

    private sealed class BenchRoot : RootManager
    {
        protected override IEnumerable<IManager> RegisterManagers() =>
        [
            new GuidManager(new GuidManagerSettings()),
            new BuildingManager(new BuildingManagerSettings()),
            new ScoreManager(new ScoreManagerSettings { TargetPackThresholds = [20] }),
            new MiscTrackerManager(),
        ];
    }
}
