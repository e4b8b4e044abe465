using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ovra.Buildings;
using Ovra.Content.Settings;
using Ovra.Core.Animation;
using Ovra.Core.AssetManagement;
using Ovra.Core.Cameras;
using Ovra.Core.Input;
using Ovra.Core.ManagerSystem;
using Ovra.Core.Rendering;
using Ovra.Code.Core.Utility;
using Ovra.Core.SaveLoad;
using Ovra.BurnCards;
using Ovra.Engine.Assets;
using Ovra.Engine.Hosting;
using Ovra.Engine.Input;
using Ovra.Engine.Physics;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Island;
using Ovra.Scores;
using Ovra.Tools;
using Ovra.Tools.BuildingToolPlacements;
using Ovra.Tools.BuildingToolValidators;

namespace Ovra.Benchmarks.Tools;

/// <summary>
/// One headless frame of the building tool with its preview held and dragged round a circle that cuts through a
/// town of 300, 1,000 or 5,000 buildings: validation with the slide search, snap points, the score with 30-odd neighbours in reach
/// and the outline update. The baseline is the same frame with no tool open.
/// </summary>
[MemoryDiagnoser]
public class BuildingToolFrameBenchmark
{
    private const int PATH_POINTS = 240;
    private const int COLUMNS = 20;
    private const float SPACING = 5f;
    private const float PATH_RADIUS = 4f;
    private const int GROUND_LAYER = 27;

    private readonly Vector2[] _path = new Vector2[PATH_POINTS];
    private HeadlessHost _host = null!;
    private Camera _camera = null!;
    private BuildingTool? _tool;
    private Vector3 _cameraPosition;
    private int _next;

    /// <summary>Whether an invalid preview searches for a close valid spot every frame (the costliest case).</summary>
    [Params(false, true)]
    public bool SlideWhileInvalid { get; set; }

    [Params(300, 1000, 5000)]
    public int Buildings { get; set; }

    [GlobalSetup(Target = nameof(ToolFrame))]
    public void SetupTool() => Setup(true);

    [GlobalSetup(Target = nameof(FrameWithoutTool))]
    public void SetupBaseline() => Setup(false);

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_camera.Transform.Position != _cameraPosition)
        {
            throw new InvalidOperationException("The camera moved while the preview was dragged; the frames were not alike.");
        }

        RootManager.StartDestroying();
        _host.RunUntil(() => RootManager.IsDestroyed, 100 + Buildings, "managers destroyed");
        _host.Dispose();
    }

    [Benchmark]
    public void ToolFrame() => Step();

    [Benchmark(Baseline = true)]
    public void FrameWithoutTool() => Step();

    private void Step()
    {
        _host.Devices.MousePosition = _path[_next];
        _next = (_next + 1) % PATH_POINTS;
        _host.Step();
    }

    private void Setup(bool withTool)
    {
        PlayerPreferences.SetInt(OutlineManager.BUILDING_OUTLINE_KEY, (int)OutlineMode.Affected);
        _host = new HeadlessHost();
        var root = new SceneObject("Root").AddComponent<BenchRoot>();
        _camera = new SceneObject("Main Camera").AddComponent<Camera>();
        _camera.Transform.Position = new Vector3(0f, 30f, -30f);
        _camera.Transform.LookAt(Vector3.Zero);
        var ground = new SceneObject("Ground") { Layer = GROUND_LAYER };
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);

        var guids = new GuidManagerSettings();
        var grounded = new ValidateGrounded();
        var overlap = new ValidateAgainstBuildings { BuildingMask = 1 << BuildingManager.BUILDING_LAYER };
        var curve = new ScriptableCurve { Curve = Curve.Linear(0f, 1f, 1f, 0f) };
        BuildingSetting[] town = [TownTypes.Type("House"), TownTypes.Type("Shed"), TownTypes.Type("Well"), TownTypes.Type("Tree"), TownTypes.Type("Wall")];
        town[3].IsEnviromental = true;
        BuildingSetting hall = TownTypes.Type("Hall");
        hall.BaseScore = 3;
        hall.UseUniqueScoring = true;
        hall.UniqueBonus = 2;
        hall.UniqueRepeatBonus = 1;
        hall.MaxDistanceClose = 12f;
        hall.ScoreCurveClose = curve;
        hall.ScoreAreas = [new ScoreArea { Type = ScoreAreaType.Radius, Radius = 12f }];
        hall.ScoreMatrix =
        [
            new ScoreMatrixEntry { Building = town[0], Type = ScoreMatrixType.InRange, Score = 2 },
            new ScoreMatrixEntry { Building = town[1], Type = ScoreMatrixType.LineOfSight, Score = 3 },
            new ScoreMatrixEntry { Building = town[2], Type = ScoreMatrixType.DistancePreferClose, Score = 5 },
            new ScoreMatrixEntry { Building = town[4], Type = ScoreMatrixType.InRange, Score = -4 },
        ];
        foreach (BuildingSetting type in town.Append(hall))
        {
            type.PlacementRules = [grounded, overlap];
            guids.ScriptableObjectsWithGuids.Add(type);
        }

        var settings = new BuildingToolSettings
        {
            DefaultPlacement = new DefaultPlacement(),
            BuildingMask = 1 << BuildingManager.BUILDING_LAYER,
            MaterialValid = new Material(DefaultShaders.STANDARD, "Valid"),
            MaterialInvalid = new Material(DefaultShaders.STANDARD, "Invalid"),
            DoTweening = false,
            BuildingNeedToBeValidBeforeSnapping = !SlideWhileInvalid,
        };
        MousePositionManagerSettings pick = PresentationSettingsFactory.CreateMousePositionManagerSettings();
        pick.UseScreenSpaceSnapping = false;
        root.Factory = () =>
        [
            new AnimationManager(),
            new GuidManager(guids),
            new InputManager(InputActionAsset.Load(TownTypes.InputAssetPath()), 0.2f, 1e10f),
            new CameraManager(_camera, PresentationSettingsFactory.CreateCameraManagerSettings()),
            new MousePositionManager(pick),
            new BuildingManager(new BuildingManagerSettings()),
            new ToolManager(),
            new ScoreManager(new ScoreManagerSettings { TargetPackThresholds = [20] }),
            new BurnCardManager(new BurnCardManagerSettings()),
            new IslandPropertiesManager(new IslandPropertiesManagerSettings()),
            new OutlineManager(new OutlineManagerSettings()),
            new ScoreCoinVisualManager(new ScoreCoinManagerSettings()),
            new CursorManager(PresentationSettingsFactory.CreateCursorManagerSettings()),
            new SnapPointManager(new SnapPointManagerSettings { ColliderShrinkAmount = 0.5f, ColliderShrinkAmountPlacement = 0.4f }),
            new SubmergedIslandManager(new SubmergedIslandManagerSettings()),
            new MiscTrackerManager(),
            new SpiritManager(new SpiritManagerSettings()),
            new BuildingToolMobileControlsManager(new BuildingToolMobileControlsManagerSettings
            {
                buildingToolCollisionMask = (1 << 13) | (1 << BuildingManager.BUILDING_LAYER),
            }),
        ];
        RootManager.StartInitializing();
        _host.RunUntil(() => RootManager.IsInitialized, 100, "managers initialized");

        BuildingManager registry = RootManager.GetManager<BuildingManager>();
        int placed = 0;
        for (int row = 0; placed < Buildings; row++)
        {
            for (int column = 0; column < COLUMNS && placed < Buildings; column++)
            {
                var position = new Vector3((column - 9.5f) * SPACING, 0f, (row - (Buildings / COLUMNS / 2f)) * SPACING);
                BuildingSetting type = placed % 15 == 0 ? hall : town[placed % town.Length];
                registry.Create(type, 0, 0, default, true, -1, position, Vector3.One, new Vector3(0f, 90f * (placed % 4), 0f));
                placed++;
            }
        }

        Ovra.Engine.Physics.Physics.SyncTransforms();
        _host.Step(2);
        for (int i = 0; i < PATH_POINTS; i++)
        {
            float angle = 2f * MathF.PI * i / PATH_POINTS;
            _path[i] = ScreenOf(new Vector3(MathF.Cos(angle) * PATH_RADIUS, 0f, MathF.Sin(angle) * PATH_RADIUS));
        }

        if (withTool)
        {
            _tool = new BuildingTool(settings, hall);
            RootManager.GetManager<ToolManager>().ActivateTool(_tool, this);
            _host.Step(2);
            _host.Devices.MousePosition = ScreenOf(_tool.State!.Transform!.Position + new Vector3(0f, 1.5f, 0f));
            _host.Step();
            _host.Devices.MouseDown(MouseButton.Left);
            _host.Step();
            Vector2 from = _host.Devices.MousePosition;
            for (int i = 1; i <= 30; i++)
            {
                _host.Devices.MousePosition = Vector2.Lerp(from, _path[0], i / 30f);
                _host.Step();
            }

            if (!_tool.IsMovingBuilding)
            {
                throw new InvalidOperationException("The preview was not grabbed.");
            }
        }

        // Warm the path once so every pooled list and cache has reached its size.
        for (int i = 0; i < PATH_POINTS; i++)
        {
            Step();
        }

        _cameraPosition = _camera.Transform.Position;
    }

    private Vector2 ScreenOf(Vector3 world)
    {
        Vector3 s = _camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    private sealed class BenchRoot : RootManager
    {
        public Func<IEnumerable<IManager>> Factory { get; set; } = () => [];

        protected override IEnumerable<IManager> RegisterManagers() => Factory();
    }
}
