/*
 * Measures one frame of the score-area preview with a held building and a fixed set of sight
 * lines. Setup builds a small scene on a headless host, hands the manager list to BenchRoot, waits
 * until the managers are ready, then places the neighbours and activates the building tool. It
 * also fills the line array that PreviewFrame replays on each call: every line goes to the preview
 * manager first, then one Update follows. Cleanup takes the managers down while the host can still
 * step, and disposes the host last.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ovra.Buildings;
using Ovra.Content.Scenes;
using Ovra.Content.Settings;
using Ovra.Core.Animation;
using Ovra.Core.AssetManagement;
using Ovra.Core.Cameras;
using Ovra.Core.Input;
using Ovra.Core.ManagerSystem;
using Ovra.Core.Rendering;
using Ovra.Code.Core.Utility;
using Ovra.BurnCards;
using Ovra.Engine.Assets;
using Ovra.Engine.Hosting;
using Ovra.Engine.Input;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Island;
using Ovra.Scores;
using Ovra.Tools;
using Ovra.Tools.BuildingToolPlacements;

namespace Ovra.Benchmarks.Scores;

/// <summary>
/// One frame of the score-area previews for a held building with 200 neighbours in reach, each seen along a sight
/// line: the disc follows the preview and 200 lines are drawn from the pool.
/// </summary>
[MemoryDiagnoser]
public class ScoreShapePreviewBenchmark
{
    private const int NEIGHBOURS = 200;
    /// <summary>
    /// In radians, about 137.5 degrees between one neighbour and the next.
    /// </summary>
    private const float GOLDEN_ANGLE = 2.39996f;

    /// <summary>
    /// Filled once in Setup and only read afterwards, so building the events is not part of the
    /// measured frame.
    /// </summary>
    private readonly ScoreLineEventInfo[] _lines = new ScoreLineEventInfo[NEIGHBOURS];
    private HeadlessHost _host = null!;
    private ScoreShapePreviewManager _previews = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var root = new SceneObject("Root").AddComponent<BenchRoot>();
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 40f, -40f);
        camera.Transform.LookAt(Vector3.Zero);
        var ground = new SceneObject("Ground") { Layer = 27 };
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        // One metre thick and centred at y = -0.5, so the top face lies at y = 0, the height at
        // which the neighbours are created.
        ground.AddComponent<Ovra.Engine.Physics.BoxCollider>().Size = new Vector3(400f, 1f, 400f);

        var guids = new GuidManagerSettings();
        BuildingSetting neighbour = Type("Shed", 1);
        BuildingSetting held = Type("Hall", 2);
        // The neighbours lie between about 3.8 and 19 from the origin, so a radius of 20 centred
        // there covers them all.
        held.ScoreAreas = [new ScoreArea { Type = ScoreAreaType.Radius, Radius = 20f }];
        held.ScoreMatrix = [new ScoreMatrixEntry { Building = neighbour, Type = ScoreMatrixType.LineOfSight, Score = 2 }];
        guids.ScriptableObjectsWithGuids.Add(neighbour);
        guids.ScriptableObjectsWithGuids.Add(held);
        var settings = new BuildingToolSettings
        {
            DefaultPlacement = new DefaultPlacement(),
            BuildingMask = 1 << BuildingManager.BUILDING_LAYER,
            DoTweening = false,
        };
        MousePositionManagerSettings pick = PresentationSettingsFactory.CreateMousePositionManagerSettings();
        pick.UseScreenSpaceSnapping = false;
        // Must be set before StartInitializing: RegisterManagers calls whatever is here, and the
        // default yields no managers. The lambda captures the settings objects above, which are
        // complete by then.
        root.Factory = () =>
        [
            new AnimationManager(),
            new GuidManager(guids),
            new InputManager(InputActionAsset.Load(InputAssetPath()), 0.2f, 1e10f),
            new CameraManager(camera, PresentationSettingsFactory.CreateCameraManagerSettings()),
            new MousePositionManager(pick),
            new BuildingManager(new BuildingManagerSettings()),
            new ToolManager(),
            new ScoreManager(new ScoreManagerSettings { TargetPackThresholds = [20] }),
            new BurnCardManager(new BurnCardManagerSettings()),
            new IslandPropertiesManager(new IslandPropertiesManagerSettings()),
            new OutlineManager(new OutlineManagerSettings()),
            new ScoreCoinVisualManager(new ScoreCoinManagerSettings()),
            new SnapPointManager(new SnapPointManagerSettings { ColliderShrinkAmount = 0.5f, ColliderShrinkAmountPlacement = 0.4f }),
            new MiscTrackerManager(),
            new SpiritManager(new SpiritManagerSettings()),
            new ScoreShapePreviewManager(ScoreShapePreviewBuilder.Build(new ScoreShapePreviewManagerSettings())),
        ];
        RootManager.StartInitializing();
        // The GetManager calls and the placements below rely on managers that have finished
        // initializing.
        ManagerFrames.UntilInitialized(_host, 100);

        BuildingManager registry = RootManager.GetManager<BuildingManager>();
        // Added to both ends of each line, so the lines run level at half the height of the 3-high
        // bodies.
        var start = new Vector3(0f, 1.5f, 0f);
        for (int i = 0; i < NEIGHBOURS; i++)
        {
            // A sunflower spiral fills the area evenly.
            float distance = 3f + (16f * MathF.Sqrt((i + 0.5f) / NEIGHBOURS));
            // For i = 0 the distance is 3 + 16 * sqrt(0.0025) = 3.8, which gives (0, 0, 3.8); for
            // i = 199 it is about 18.98.
            var position = new Vector3(MathF.Sin(i * GOLDEN_ANGLE) * distance, 0f, MathF.Cos(i * GOLDEN_ANGLE) * distance);
            registry.Create(neighbour, 0, 0, default, true, -1, position, Vector3.One, Vector3.Zero);
            // The remainder cycles the ray type through the values 0 to 3, so 200 lines hold 50 of
            // each.
            _lines[i] = new ScoreLineEventInfo { Start = start, End = position + start, IsGood = true, RayType = (RayType)(i % 4) };
        }

        // The buildings were created since the last step; this brings their colliders up to date
        // before the tool starts.
        Ovra.Engine.Physics.Physics.SyncTransforms();
        RootManager.GetManager<ToolManager>().ActivateTool(new BuildingTool(settings, held), this);
        _previews = RootManager.GetManager<ScoreShapePreviewManager>();
        _host.Step(2);
        if (_previews.ActivePreviews.Count != 1)
        {
            // Without the disc the benchmark would still run but time less work, so set-up fails
            // instead.
            throw new InvalidOperationException("The held building's disc was not built.");
        }

        // Warm the line pool to its size.
        for (int i = 0; i < 3; i++)
        {
            PreviewFrame();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Destruction needs further host steps to complete, so the host is disposed only after it.
        RootManager.StartDestroying();
        ManagerFrames.UntilDestroyed(_host, 100);
        _host.Dispose();
    }

    /// <summary>
    /// Returns the active line count so that the result is consumed and the work cannot be
    /// optimised away.
    /// </summary>
    [Benchmark]
    public int PreviewFrame()
    {
        foreach (ScoreLineEventInfo line in _lines)
        {
            _previews.OnScoreLineCheck(line);
        }

        // Runs after the loop, so it sees all the lines reported for this frame.
        _previews.Update();
        return _previews.ActiveLines.Count;
    }

    /// <summary>
    /// Builds a building type with one inactive, detached art object as its template. The id keeps
    /// the guids distinct: Shed (1) gets 801 and Hall (2) gets 802, with a second number of 1 for
    /// the type and 7 for its art.
    /// </summary>
    private static BuildingSetting Type(string name, long id)
    {
        SceneObject art = SceneObject.CreateDetached(name + "_01");
        art.SetActive(false);
        art.AddComponent<PrefabWithGuid>().Guid = new AssetGuid(800 + id, 7);
        SceneObject body = SceneObject.CreateDetached("Body");
        body.Transform.SetParent(art.Transform, false);
        // Half the collider's height of 3, so the box stands on the art's origin and spans y = 0
        // to 3.
        body.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);
        body.AddComponent<Ovra.Engine.Physics.BoxCollider>().Size = new Vector3(1f, 3f, 1f);
        body.AddComponent<ChangeLayer>().Layer = BuildingManager.BUILDING_LAYER;
        body.AddComponent<MeshRenderer>().Mesh = new Mesh(name);
        var type = new BuildingSetting { Guid = new AssetGuid(800 + id, 1), RotationSteps = 4, ArtPrefabs = [art] };
        ((DataAsset)type).Name = name;
        return type;
    }

    /// <summary>
    /// Walks up from the directory of the running binaries and returns the nearest match, so it
    /// works from any build output depth below the content folder. The loop ends when the root has
    /// no parent, and then it throws.
    /// </summary>
    private static string InputAssetPath()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content", "input", "OvraInputActions.json");
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        throw new FileNotFoundException("content/input/OvraInputActions.json was not found above " + AppContext.BaseDirectory);
    }

    private sealed class BenchRoot : RootManager
    {
        public Func<IEnumerable<IManager>> Factory { get; set; } = () => [];

        /// <summary>
        /// Evaluated on each call, so the managers are constructed only when the root asks for
        /// them.
        /// </summary>
        protected override IEnumerable<IManager> RegisterManagers() => Factory();
    }
}
