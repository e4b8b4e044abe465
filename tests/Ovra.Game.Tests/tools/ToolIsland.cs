using System.Numerics;
using Ovra.Buildings;
using Ovra.Content.Settings;
using Ovra.Core;
using Ovra.Core.Animation;
using Ovra.Core.AssetManagement;
using Ovra.Core.Cameras;
using Ovra.Core.GameObjectLinking;
using Ovra.Core.Input;
using Ovra.Core.ManagerSystem;
using Ovra.Core.Rendering;
using Ovra.Core.SaveLoad;
using Ovra.Code.Core.Utility;
using Ovra.BurnCards;
using Ovra.Engine;
using Ovra.Engine.Hosting;
using Ovra.Engine.Input;
using Ovra.Engine.Physics;
using Ovra.Engine.Platform;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Game.Tests.Core.ManagerSystem;
using Ovra.Game.Tests.Presentation;
using Ovra.Island;
using Ovra.Sandbox;
using Ovra.Scores;
using Ovra.Tools;
using Ovra.Tools.BuildingToolPlacements;
using Ovra.Tools.BuildingToolValidators;
using Ovra.UI.AutoSaving;
using Ovra.UI.General;
using Ovra.UI.MainMenus;

namespace Ovra.Game.Tests.Tools;

/// <summary>
/// A headless island for the building tool: flat ground (top at 0) with a water gap along x in 20..30, a camera
/// looking down at the origin, the managers the tool calls, and house types whose art has four ground probes.
/// </summary>
public sealed class ToolIsland : IDisposable
{
    public const int GROUND_LAYER = 27;
    public const int WATER_LAYER = 31;
    public const int ART_LAYER = 0;

    private long _nextId = 500;
    private Vector2 _finger;

    public ToolIsland()
    {
        InputManager.ResetProcessState();
        PlayerPreferences.Reset();
        GuidManager.ClearTables();
        GameState.Reset();
        IMainMenuView.Current = null;
        BuildingTool.RotationStep = 0;
        Host = new HeadlessHost();

        // The island is played by touch unless a test moves the mouse, which hands the pointer to it.
        Host.Devices.TouchscreenPresent = true;
        Root = new SceneObject("Root").AddComponent<TestRoot>();
        Camera = new SceneObject("Main Camera").AddComponent<Camera>();
        Camera.Transform.Position = new Vector3(0f, 30f, -30f);
        Camera.Transform.LookAt(Vector3.Zero);

        Block("Ground West", new Vector3(-90f, -0.5f, 0f), new Vector3(220f, 1f, 400f), GROUND_LAYER);
        Block("Ground East", new Vector3(130f, -0.5f, 0f), new Vector3(200f, 1f, 400f), GROUND_LAYER);
        Block("Water", new Vector3(0f, -3f, 0f), new Vector3(600f, 1f, 600f), WATER_LAYER);

        Settings = new BuildingToolSettings
        {
            DefaultPlacement = new DefaultPlacement(),
            BuildingMask = 1 << BuildingManager.BUILDING_LAYER,
            MaterialValid = new Material(DefaultShaders.STANDARD, "Valid"),
            MaterialInvalid = new Material(DefaultShaders.STANDARD, "Invalid"),
            DoTweening = false,
        };
        Grounded = new ValidateGrounded();
        Overlap = new ValidateAgainstBuildings { BuildingMask = 1 << BuildingManager.BUILDING_LAYER };
        PickSettings.UseScreenSpaceSnapping = false;
        Root.Factory = () => new IManager[]
        {
            new AnimationManager(),
            new GuidManager(GuidSettings),
            new InputManager(GameInputAsset.Load(), 0.2f, 1e10f),
            new CameraManager(Camera, PresentationSettingsFactory.CreateCameraManagerSettings()),
            new MousePositionManager(PickSettings),
            new BuildingManager(RegistrySettings),
            new ToolManager(),
            new UIManager(new UIManagerSettings()),
            new ScoreManager(ScoreSettings),
            new BurnCardManager(new BurnCardManagerSettings()),
            new IslandPropertiesManager(new IslandPropertiesManagerSettings()),
            new OutlineManager(new OutlineManagerSettings()),
            new ScoreCoinVisualManager(new ScoreCoinManagerSettings()),
            new CursorManager(PresentationSettingsFactory.CreateCursorManagerSettings()),
            new SnapPointManager(SnapSettings),
            new SubmergedIslandManager(new SubmergedIslandManagerSettings()),
            new AutoSaveManager(new AutoSaveManagerSettings()),
            new MiscTrackerManager(),
            new SpiritManager(new SpiritManagerSettings()),
            new SandboxManager(new SandboxManagerSettings()),
            new BuildingToolMobileControlsManager(new BuildingToolMobileControlsManagerSettings
            {
                buildingToolCollisionMask = (1 << 13) | (1 << BuildingManager.BUILDING_LAYER),
            }),
        };
    }

    public HeadlessHost Host { get; }

    public ScriptedDevices Devices => Host.Devices;

    public TestRoot Root { get; }

    public Camera Camera { get; }

    public GuidManagerSettings GuidSettings { get; } = new();

    public BuildingManagerSettings RegistrySettings { get; } = new();

    public ScoreManagerSettings ScoreSettings { get; } = new() { TargetPackThresholds = [20], GlobalAndPackScoreUILink = new ScriptableGameObjectLink() };

    public MousePositionManagerSettings PickSettings { get; } = PresentationSettingsFactory.CreateMousePositionManagerSettings();

    public SnapPointManagerSettings SnapSettings { get; } = new() { ColliderShrinkAmount = 0.5f, ColliderShrinkAmountPlacement = 0.4f };

    public BuildingToolSettings Settings { get; }

    public ValidateGrounded Grounded { get; }

    public ValidateAgainstBuildings Overlap { get; }

    public ToolManager Tools => RootManager.GetManager<ToolManager>();

    public BuildingManager Registry => RootManager.GetManager<BuildingManager>();

    public ScoreManager Scores => RootManager.GetManager<ScoreManager>();

    public MousePositionManager Pointer => RootManager.GetManager<MousePositionManager>();

    public OutlineRenderPass Outlines => RootManager.GetManager<OutlineManager>().OutlineRenderPass!;

    public void Start()
    {
        RootManager.StartInitializing();
        Host.RunUntil(() => RootManager.IsInitialized, 60, "managers initialized");
        Physics.SyncTransforms();
    }

    public SceneObject Block(string name, Vector3 centre, Vector3 size, int layer, Quaternion? rotation = null)
    {
        var block = new SceneObject(name) { Layer = layer };
        block.Transform.Position = centre;
        block.Transform.Rotation = rotation ?? Quaternion.Identity;
        block.AddComponent<BoxCollider>().Size = size;
        return block;
    }

    /// <summary>
    /// A house type: a 2 x 3 x 2 box body on the default layer (moved to the building layer when placed) standing on
    /// the art's origin, with a ground probe near each corner, the ground and overlap rules and a mesh renderer.
    /// </summary>
    public BuildingSetting House(string name, int baseScore = 5, params Vector3[] snapPoints)
    {
        SceneObject root = SceneObject.CreateDetached(name + "_01");
        root.SetActive(false);
        root.AddComponent<PrefabWithGuid>().Guid = new AssetGuid(_nextId++, 7);
        SceneObject body = Child(root, "Body", new Vector3(0f, 1.5f, 0f));
        body.AddComponent<BoxCollider>().Size = new Vector3(2f, 3f, 2f);
        body.AddComponent<ChangeLayer>().Layer = BuildingManager.BUILDING_LAYER;
        body.AddComponent<MeshRenderer>().Mesh = new Mesh("House");
        foreach (Vector3 corner in new[] { new Vector3(-0.9f, 0.1f, -0.9f), new Vector3(0.9f, 0.1f, -0.9f), new Vector3(-0.9f, 0.1f, 0.9f), new Vector3(0.9f, 0.1f, 0.9f) })
        {
            Child(root, "Probe", corner).AddComponent<GroundPoint>();
        }

        foreach (Vector3 point in snapPoints)
        {
            Child(root, "Snap", point).AddComponent<SnapPoint>();
        }

        var type = new BuildingSetting { Guid = new AssetGuid(_nextId++, 1), BaseScore = baseScore, RotationSteps = 4 };
        ((Ovra.Engine.Assets.DataAsset)type).Name = name;
        type.ArtPrefabs = [root];
        type.PlacementRules = [Grounded, Overlap];
        GuidSettings.ScriptableObjectsWithGuids.Add(type);
        return type;
    }

    public Building Place(BuildingSetting type, Vector3 position, float yaw = 0f)
    {
        Building building = Registry.Create(type, 0, 0, default, true, -1, position, Vector3.One, new Vector3(0f, yaw, 0f));
        Physics.SyncTransforms();
        return building;
    }

    public BuildingTool Activate(BuildingSetting type, object? owner = null)
    {
        var tool = new BuildingTool(Settings, type);
        Tools.ActivateTool(tool, owner ?? this);
        return tool;
    }

    public Vector2 ScreenOf(Vector3 world)
    {
        Vector3 s = Camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Puts the mouse over a world point and runs a frame.</summary>
    public void PointAt(Vector3 world, int frames = 1)
    {
        Devices.MousePosition = ScreenOf(world);
        Host.Step(frames);
    }

    /// <summary>Grabs the preview where it stands: a finger goes down on it.</summary>
    public void Grab(BuildingTool tool)
    {
        _finger = ScreenOf(tool.State!.Transform!.Position + new Vector3(0f, 1.5f, 0f));
        Devices.TouchDown(0, _finger);
        Host.Step();
    }

    /// <summary>
    /// With the preview held, moves the finger over a few frames, past the tap window, to where its pick (lifted
    /// above the finger so the finger does not cover it) lands on the ground point.
    /// </summary>
    public void DragTo(Vector3 world, int frames = 30)
    {
        Vector2 from = _finger;
        Vector2 to = ScreenOf(world) - new Vector2(0f, TouchLift());
        for (int i = 1; i <= frames; i++)
        {
            _finger = Vector2.Lerp(from, to, i / (float)frames);
            Devices.TouchDown(0, _finger);
            Host.Step();
            Physics.SyncTransforms();
        }
    }

    public void Release()
    {
        Devices.TouchUp(0);
        Host.Step();
    }

    /// <summary>A short tap of a finger at a screen point: down for one frame, then up.</summary>
    public void Tap(Vector2 screen)
    {
        _finger = screen;
        Devices.TouchDown(0, screen);
        Host.Step();
        Devices.TouchUp(0);
        Host.Step();
    }

    /// <summary>A click of the mouse at a screen point: the pointer arrives and rests, the button goes down and up.</summary>
    public void Click(Vector2 screen)
    {
        Devices.MousePosition = screen;
        Host.Step(2);
        Devices.MouseDown(MouseButton.Left);
        Host.Step();
        Devices.MouseUp(MouseButton.Left);
        Host.Step();
    }

    /// <summary>How far above a real finger the pointer picks (the pointer manager's lift).</summary>
    public static float TouchLift() =>
        RootManager.GetManager<CameraManager>().ZoomScaleFactorForOnScreenMobileControls() * (Screen.Height / 5);

    public void Dispose()
    {
        if (RootManager.HasInstance && RootManager.IsInitialized)
        {
            // An open tool listens to class-wide events (the save's); closing it keeps the next test's save from
            // finishing this test's spawn.
            Tools.DeactivateCurrentTool();
            RootManager.StartDestroying();
            Host.RunUntil(() => RootManager.IsDestroyed, 60, "managers destroyed");
        }

        Host.Dispose();
        GuidManager.ClearTables();
        GameState.Reset();
        PlayerPreferences.Reset();
        InputManager.ResetProcessState();
    }

    /// <summary>An empty child at a local position.</summary>
    public static SceneObject Child(SceneObject parent, string name, Vector3 local)
    {
        SceneObject child = SceneObject.CreateDetached(name);
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = local;
        return child;
    }
}
