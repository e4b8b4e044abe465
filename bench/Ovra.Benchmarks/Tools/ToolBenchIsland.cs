using System.Numerics;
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
using Ovra.Tools.BuildingToolPlacements;

namespace Ovra.Benchmarks.Tools;

/// <summary>
/// The headless island the tool benchmarks run on: a camera looking down at a wide ground box, the managers a
/// benchmark names, and a pointer that steps round a circle on the ground one point a frame.
/// </summary>
internal sealed class ToolBenchIsland
{
    private const int GROUND_LAYER = 27;

    private readonly BenchRoot _root;
    private Vector2[] _path = [];
    private int _next;

    /// <summary>The camera sits <paramref name="cameraDistance"/> up and as far back, looking at the origin.</summary>
    public ToolBenchIsland(float cameraDistance)
    {
        Host = new HeadlessHost();
        _root = new SceneObject("Root").AddComponent<BenchRoot>();
        Camera = new SceneObject("Main Camera").AddComponent<Camera>();
        Camera.Transform.Position = new Vector3(0f, cameraDistance, -cameraDistance);
        Camera.Transform.LookAt(Vector3.Zero);
        var ground = new SceneObject("Ground") { Layer = GROUND_LAYER };
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
    }

    public HeadlessHost Host { get; }

    public Camera Camera { get; }

    /// <summary>The first point of the pointer's circle.</summary>
    public Vector2 PathStart => _path[0];

    public void Start(Func<IEnumerable<IManager>> managers)
    {
        _root.Factory = managers;
        RootManager.StartInitializing();
        Host.RunUntil(() => RootManager.IsInitialized, 100, "managers initialized");
    }

    /// <summary>Tool settings that place at once, with the two tints and the building layer as the radius mask.</summary>
    public static BuildingToolSettings ToolSettings() => new()
    {
        DefaultPlacement = new DefaultPlacement(),
        BuildingMask = 1 << BuildingManager.BUILDING_LAYER,
        MaterialValid = new Material(DefaultShaders.STANDARD, "Valid"),
        MaterialInvalid = new Material(DefaultShaders.STANDARD, "Invalid"),
        DoTweening = false,
    };

    /// <summary>Every manager the building tool calls, on this island's camera, with the pointer's screen-space snapping off.</summary>
    public IEnumerable<IManager> BuildingToolManagers(GuidManagerSettings guids)
    {
        MousePositionManagerSettings pick = PresentationSettingsFactory.CreateMousePositionManagerSettings();
        pick.UseScreenSpaceSnapping = false;
        return
        [
            new AnimationManager(),
            new GuidManager(guids),
            new InputManager(InputActionAsset.Load(TownTypes.InputAssetPath()), 0.2f, 1e10f),
            new CameraManager(Camera, PresentationSettingsFactory.CreateCameraManagerSettings()),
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
    }

    /// <summary>
    /// Activates the tool, presses on its preview <paramref name="grabLift"/> above the preview's origin and drags it
    /// to the path's start, still held.
    /// </summary>
    public void HoldAtPathStart(BuildingTool tool, float grabLift)
    {
        RootManager.GetManager<ToolManager>().ActivateTool(tool, this);
        Host.Step(2);
        Host.Devices.MousePosition = ScreenOf(tool.State!.Transform!.Position + new Vector3(0f, grabLift, 0f));
        Host.Step();
        Host.Devices.MouseDown(MouseButton.Left);
        Host.Step();
        Vector2 from = Host.Devices.MousePosition;
        for (int i = 1; i <= 30; i++)
        {
            Host.Devices.MousePosition = Vector2.Lerp(from, PathStart, i / 30f);
            Host.Step();
        }

        if (!tool.IsMovingBuilding)
        {
            throw new InvalidOperationException("The preview was not grabbed.");
        }
    }

    /// <summary>Lets the placed buildings settle, then lays the pointer's circle of <paramref name="points"/> at <paramref name="height"/>.</summary>
    public void LayPath(int points, float radius, float height)
    {
        Ovra.Engine.Physics.Physics.SyncTransforms();
        Host.Step(2);
        _path = new Vector2[points];
        for (int i = 0; i < points; i++)
        {
            float angle = 2f * MathF.PI * i / points;
            _path[i] = ScreenOf(new Vector3(MathF.Cos(angle) * radius, height, MathF.Sin(angle) * radius));
        }
    }

    /// <summary>Moves the pointer to the next point of the circle and runs one frame.</summary>
    public void Step()
    {
        Host.Devices.MousePosition = _path[_next];
        _next = (_next + 1) % _path.Length;
        Host.Step();
    }

    /// <summary>Walks the circle once so every pooled list and cache has reached its size.</summary>
    public void WarmPath()
    {
        for (int i = 0; i < _path.Length; i++)
        {
            Step();
        }
    }

    public Vector2 ScreenOf(Vector3 world)
    {
        Vector3 s = Camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    public void Destroy(int maxFrames)
    {
        RootManager.StartDestroying();
        Host.RunUntil(() => RootManager.IsDestroyed, maxFrames, "managers destroyed");
        Host.Dispose();
    }

    private sealed class BenchRoot : RootManager
    {
        public Func<IEnumerable<IManager>> Factory { get; set; } = () => [];

        protected override IEnumerable<IManager> RegisterManagers() => Factory();
    }
}
