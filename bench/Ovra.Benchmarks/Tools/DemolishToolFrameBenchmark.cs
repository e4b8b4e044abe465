using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ovra.Buildings;
using Ovra.BurnCards;
using Ovra.Code.Core.Utility;
using Ovra.Content.Settings;
using Ovra.Core.Animation;
using Ovra.Core.AssetManagement;
using Ovra.Core.Cameras;
using Ovra.Core.Input;
using Ovra.Core.ManagerSystem;
using Ovra.Core.Rendering;
using Ovra.Engine.Hosting;
using Ovra.Engine.Input;
using Ovra.Engine.Physics;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Island;
using Ovra.Scores;
using Ovra.Tools;

namespace Ovra.Benchmarks.Tools;

/// <summary>
/// One headless frame of the demolish tool with the pointer sweeping a circle over a town of 300 buildings: the pick
/// ray through every hit, the outline following the pick and the score preview. The baseline is the same frame with
/// no tool open.
/// </summary>
[MemoryDiagnoser]
public class DemolishToolFrameBenchmark
{
    private const int BUILDINGS = 300;
    private const int PATH_POINTS = 240;
    private const int COLUMNS = 20;
    private const float SPACING = 5f;
    private const float PATH_RADIUS = 12f;
    private const int GROUND_LAYER = 27;

    private readonly Vector2[] _path = new Vector2[PATH_POINTS];
    private HeadlessHost _host = null!;
    private Camera _camera = null!;
    private int _next;

    [GlobalSetup(Target = nameof(DemolishFrame))]
    public void SetupTool() => Setup(true);

    [GlobalSetup(Target = nameof(FrameWithoutTool))]
    public void SetupBaseline() => Setup(false);

    [GlobalCleanup]
    public void Cleanup()
    {
        RootManager.StartDestroying();
        _host.RunUntil(() => RootManager.IsDestroyed, 100, "managers destroyed");
        _host.Dispose();
    }

    [Benchmark]
    public void DemolishFrame() => Step();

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
        _host = new HeadlessHost();
        var root = new SceneObject("Root").AddComponent<BenchRoot>();
        _camera = new SceneObject("Main Camera").AddComponent<Camera>();
        _camera.Transform.Position = new Vector3(0f, 30f, -30f);
        _camera.Transform.LookAt(Vector3.Zero);
        var ground = new SceneObject("Ground") { Layer = GROUND_LAYER };
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);

        var guids = new GuidManagerSettings();
        BuildingSetting[] town = [TownTypes.Type("House"), TownTypes.Type("Shed"), TownTypes.Type("Well"), TownTypes.Type("Tree")];
        town[3].IsEnviromental = true;
        foreach (BuildingSetting type in town)
        {
            guids.ScriptableObjectsWithGuids.Add(type);
        }

        root.Factory = () =>
        [
            new AnimationManager(),
            new GuidManager(guids),
            new InputManager(InputActionAsset.Load(TownTypes.InputAssetPath()), 0.2f, 1e10f),
            new CameraManager(_camera, PresentationSettingsFactory.CreateCameraManagerSettings()),
            new MousePositionManager(PresentationSettingsFactory.CreateMousePositionManagerSettings()),
            new BuildingManager(new BuildingManagerSettings()),
            new ToolManager(),
            new ScoreManager(new ScoreManagerSettings { TargetPackThresholds = [20] }),
            new BurnCardManager(new BurnCardManagerSettings()),
            new IslandPropertiesManager(new IslandPropertiesManagerSettings()),
            new OutlineManager(new OutlineManagerSettings()),
            new CursorManager(PresentationSettingsFactory.CreateCursorManagerSettings()),
            new SnapPointManager(new SnapPointManagerSettings { ColliderShrinkAmount = 0.5f, ColliderShrinkAmountPlacement = 0.4f }),
            new SubmergedIslandManager(new SubmergedIslandManagerSettings()),
            new MiscTrackerManager(),
            new SpiritManager(new SpiritManagerSettings()),
        ];
        RootManager.StartInitializing();
        _host.RunUntil(() => RootManager.IsInitialized, 100, "managers initialized");

        BuildingManager registry = RootManager.GetManager<BuildingManager>();
        for (int placed = 0; placed < BUILDINGS; placed++)
        {
            int row = placed / COLUMNS;
            int column = placed % COLUMNS;
            var position = new Vector3((column - 9.5f) * SPACING, 0f, (row - (BUILDINGS / COLUMNS / 2f)) * SPACING);
            registry.Create(town[placed % town.Length], 8 + (placed % 5), 0, default, true, -1, position, Vector3.One, Vector3.Zero);
        }

        Ovra.Engine.Physics.Physics.SyncTransforms();
        _host.Step(2);
        for (int i = 0; i < PATH_POINTS; i++)
        {
            float angle = 2f * MathF.PI * i / PATH_POINTS;
            Vector3 s = _camera.WorldToScreenPoint(new Vector3(MathF.Cos(angle) * PATH_RADIUS, 1.5f, MathF.Sin(angle) * PATH_RADIUS));
            _path[i] = new Vector2(s.X, s.Y);
        }

        if (withTool)
        {
            var tool = new DemolishTool(1 << BuildingManager.BUILDING_LAYER, null, false, 0.5f);
            RootManager.GetManager<ToolManager>().ActivateTool(tool, this);
            int picked = 0;
            for (int i = 0; i < PATH_POINTS; i++)
            {
                Step();
                picked += tool.Target != null ? 1 : 0;
            }

            if (picked == 0)
            {
                throw new InvalidOperationException("The pointer's path never crossed a building; the frames measure no pick.");
            }
        }

        // Warm the path once so every pooled list and cache has reached its size.
        for (int i = 0; i < PATH_POINTS; i++)
        {
            Step();
        }
    }

    private sealed class BenchRoot : RootManager
    {
        public Func<IEnumerable<IManager>> Factory { get; set; } = () => [];

        protected override IEnumerable<IManager> RegisterManagers() => Factory();
    }
}
