using System.Numerics;
using Ovra.Benchmarks.Core;
using Ovra.Buildings;
using Ovra.Content.Loading;
using Ovra.Content.Scenes;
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
/// A placement preview at the origin with a number of buildings of four types within its 40 m radius area:
/// in-range, line-of-sight and distance relations, an environmental type, unique scoring and twins. The neighbours
/// are 1 x 2 x 1 boxes, or with <c>content</c> the content's own buildings (their art, colliders and hierarchy).
/// </summary>
internal sealed class ScoringTown : IDisposable
{
    /// <summary>The content types of the neighbours: in range, in line of sight, preferred close, environmental.</summary>
    public static readonly string[] CONTENT_TYPES = ["Cottage", "Pyre", "Farm", "Flower"];

    private readonly HeadlessHost _host;
    private readonly int _neighbours;

    public ScoringTown(int neighbours, bool content = false)
    {
        _neighbours = neighbours;
        _host = new HeadlessHost();
        if (content && !GameContent.IsLoaded)
        {
            GameContent.Load(BootedHost.FindContent());
        }

        new SceneObject("Root").AddComponent<BenchRoot>().Content = content;
        RootManager.StartInitializing();
        ManagerFrames.UntilInitialized(_host, 100);

        var curve = new ScriptableCurve { Curve = Curve.Linear(0f, 1f, 1f, 0f) };
        BuildingSetting[] types = content
            ? CONTENT_TYPES.Select(static name => GameContent.Database.Find<BuildingSetting>(name) ?? throw new InvalidOperationException("No content type " + name)).ToArray()
            : [Type("House"), Type("Shed"), Type("Well"), Type("Tree")];
        types[3].IsEnviromental = true;
        Placed = Type("Hall");
        Placed.BaseScore = 3;
        Placed.UseUniqueScoring = true;
        Placed.UniqueBonus = 2;
        Placed.UniqueRepeatBonus = 1;
        Placed.TotalPlacedBuildingScore = 1;
        Placed.MaxDistanceClose = 40f;
        Placed.ScoreCurveClose = curve;
        Placed.ScoreAreas = [new ScoreArea { Type = ScoreAreaType.Radius, Radius = 40f }];
        LineOfSight = new ScoreMatrixEntry { Building = types[1], Type = ScoreMatrixType.LineOfSight, Score = 3 };
        Placed.ScoreMatrix =
        [
            new ScoreMatrixEntry { Building = types[0], Type = ScoreMatrixType.InRange, Score = 2 },
            LineOfSight,
            new ScoreMatrixEntry { Building = types[2], Type = ScoreMatrixType.DistancePreferClose, Score = 5 },
            new ScoreMatrixEntry { Building = Placed, Type = ScoreMatrixType.InRange, Score = -1 },
        ];

        BuildingManager registry = RootManager.GetManager<BuildingManager>();
        for (int i = 0; i < neighbours; i++)
        {
            float angle = i * 2.39996f;
            // A sunflower spiral keeps every neighbour within the 40 m area however many there are.
            float distance = 4f + (34f * MathF.Sqrt(i / (float)neighbours));
            var position = new Vector3(MathF.Sin(angle) * distance, 0f, MathF.Cos(angle) * distance);
            BuildingSetting type = i % 20 == 0 ? Placed : types[i % 4];
            Building building = registry.Create(type, 0, 0, default, false, -1, position, Vector3.One, Vector3.Zero);
            if (ReferenceEquals(type, types[1]))
            {
                Sights.Add(building.ArtInstance.GetComponent<BuildingReference>()!);
            }
        }

        var preview = new SceneObject("Preview") { Layer = BuildingManager.BUILDING_LAYER };
        State = new BuildingToolState { Building = preview, Transform = preview.Transform };
        State.Colliders.Add(preview.AddComponent<BoxCollider>());
        Placed.SetScoreTrackingList(Tracking);
        _host.Step(1);
        Ovra.Engine.Physics.Physics.SyncTransforms();
    }

    /// <summary>The type being placed.</summary>
    public BuildingSetting Placed { get; }

    public BuildingToolState State { get; }

    /// <summary>The placed type's line-of-sight relation.</summary>
    public ScoreMatrixEntry LineOfSight { get; }

    /// <summary>The neighbours that the line-of-sight relation scores: one ray each.</summary>
    public List<BuildingReference> Sights { get; } = new();

    /// <summary>The tool's tracking list of scoring neighbours.</summary>
    public List<(Building Building, int Score)> Tracking { get; } = new();

    public void Dispose()
    {
        RootManager.StartDestroying();
        // The registry destroys a few buildings a frame.
        ManagerFrames.UntilDestroyed(_host, 100 + (_neighbours / 10));
        _host.Dispose();
    }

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
        public bool Content { get; set; }

        protected override IEnumerable<IManager> RegisterManagers() =>
        [
            new GuidManager(Content ? GameContent.Database.GetSingle<GuidManagerSettings>() : new GuidManagerSettings()),
            new BuildingManager(Content ? GameContent.Database.GetSingle<BuildingManagerSettings>() : new BuildingManagerSettings()),
            new ScoreManager(new ScoreManagerSettings { TargetPackThresholds = [20] }),
            new MiscTrackerManager(),
        ];
    }
}
