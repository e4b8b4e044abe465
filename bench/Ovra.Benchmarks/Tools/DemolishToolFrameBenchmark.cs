/*
 * Compares an island step while the demolish tool is picking buildings with the same step while no
 * tool is active. The two global set-ups share Setup, which starts the managers, fills a town
 * through the building registry, lays the pointer's path and, for the tool variant, proves that
 * the path meets at least one building. The benchmark methods then do nothing but advance _island,
 * so all conditions of the comparison have to be in place when Setup returns.
 */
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
using Ovra.Engine.Input;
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
    /// <summary>
    /// Must stay a multiple of COLUMNS for full rows: 300 over 20 gives 15.
    /// </summary>
    private const int BUILDINGS = 300;
    private const int PATH_POINTS = 240;
    private const int COLUMNS = 20;
    private const float SPACING = 5f;
    /// <summary>
    /// Keeps the pointer's circle well inside the town, whose columns reach 47.5 to either side and
    /// whose rows reach at least 32.5.
    /// </summary>
    private const float PATH_RADIUS = 12f;

    private ToolBenchIsland _island = null!;

    [GlobalSetup(Target = nameof(DemolishFrame))]
    public void SetupTool() => Setup(true);

    /// <summary>
    /// Target ties this set-up to the baseline alone; without it the two set-ups could not each
    /// serve their own benchmark.
    /// </summary>
    [GlobalSetup(Target = nameof(FrameWithoutTool))]
    public void SetupBaseline() => Setup(false);

    [GlobalCleanup]
    public void Cleanup() => _island.Destroy(100);

    [Benchmark]
    public void DemolishFrame() => Step();

    [Benchmark(Baseline = true)]
    public void FrameWithoutTool() => Step();

    private void Step() => _island.Step();

    private void Setup(bool withTool)
    {
        _island = new ToolBenchIsland(30f);

        var guids = new GuidManagerSettings();
        BuildingSetting[] town = [TownTypes.Type("House"), TownTypes.Type("Shed"), TownTypes.Type("Well"), TownTypes.Type("Tree")];
        town[3].IsEnviromental = true;
        // The types are registered before Start, whose lambda hands this same settings object to
        // the GuidManager.
        foreach (BuildingSetting type in town)
        {
            guids.ScriptableObjectsWithGuids.Add(type);
        }

        _island.Start(() =>
        [
            new AnimationManager(),
            new GuidManager(guids),
            new InputManager(InputActionAsset.Load(TownTypes.InputAssetPath()), 0.2f, 1e10f),
            new CameraManager(_island.Camera, PresentationSettingsFactory.CreateCameraManagerSettings()),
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
        ]);

        BuildingManager registry = RootManager.GetManager<BuildingManager>();
        // Types repeat every 4 buildings and the second argument every 5, running from 8 to 12.
        // Both divide the 20 columns, so a column holds the same type and value in every row;
        // trees make up 75 of the 300.
        for (int placed = 0; placed < BUILDINGS; placed++)
        {
            int row = placed / COLUMNS;
            int column = placed % COLUMNS;
            // The row count is divided as integers first, then halved as a float: 300 / 20 / 2f =
            // 7.5. Building 45 is column 5 of row 2, at x = -22.5 and z = -27.5.
            var position = new Vector3((column - 9.5f) * SPACING, 0f, (row - (BUILDINGS / COLUMNS / 2f)) * SPACING);
            registry.Create(town[placed % town.Length], 8 + (placed % 5), 0, default, true, -1, position, Vector3.One, Vector3.Zero);
        }

        _island.LayPath(PATH_POINTS, PATH_RADIUS, 1.5f);

        if (withTool)
        {
            var tool = new DemolishTool(1 << BuildingManager.BUILDING_LAYER, null, false, 0.5f);
            RootManager.GetManager<ToolManager>().ActivateTool(tool, this);
            int picked = 0;
            for (int i = 0; i < PATH_POINTS; i++)
            {
                Step();
                // Target is read after the step, so it reflects the pick of the frame just run.
                picked += tool.Target != null ? 1 : 0;
            }

            // A single hit is enough, because the path may also cross the gaps between buildings.
            // With none at all the set-up fails instead of timing a tool that finds nothing.
            if (picked == 0)
            {
                throw new InvalidOperationException("The pointer's path never crossed a building; the frames measure no pick.");
            }
        }

        // Runs for both variants, and after activation for the tool, so the warm-up takes place in
        // the state that is measured.
        _island.WarmPath();
    }
}
