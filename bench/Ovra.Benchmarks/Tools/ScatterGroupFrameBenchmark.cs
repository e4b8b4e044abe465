/*
 * Measures what a held scatter building adds to a headless frame by running the same island step
 * with and without a BuildingTool. Each benchmark has its own global setup, and both go through
 * Setup, which builds the types, starts the managers, lays the pointer path and walks it once
 * before timing. Meadow also fills _rule, which Setup reads at the end to check the spots. Each
 * timed call then moves the pointer one path point on, wrapping after the last.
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
using Ovra.Engine.Assets;
using Ovra.Engine.Hosting;
using Ovra.Engine.Input;
using Ovra.Engine.Physics;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Island;
using Ovra.Island.Generation;
using Ovra.Scores;
using Ovra.Tools;
using Ovra.Tools.BuildingToolPlacements;
using Ovra.Tools.BuildingToolValidators;

namespace Ovra.Benchmarks.Tools;

/// <summary>
/// One headless frame of the building tool holding a meadow of 40 spots, dragged round a small circle: each spot's
/// ground, overhang and side rays, the item previews moved into place, the outline check and the group's score. The
/// baseline is the same frame with no tool open.
/// </summary>
[MemoryDiagnoser]
public class ScatterGroupFrameBenchmark
{
    private const int SPOTS = 40;
    private const int COLUMNS = 8;
    private const float SPACING = 0.9f;
    private const int PATH_POINTS = 120;
    private const float PATH_RADIUS = 2f;
    /// <summary>
    /// Must equal the ground layer of ToolBenchIsland: the scatter mask is built from it as 1
    /// &lt;&lt; 27, and with another number it would leave out the ground box.
    /// </summary>
    private const int GRASS_LAYER = 27;

    private ToolBenchIsland _island = null!;
    private ValidateScatter _rule = null!;

    [GlobalSetup(Target = nameof(ScatterGroupFrame))]
    public void SetupTool() => Setup(true);

    [GlobalSetup(Target = nameof(FrameWithoutTool))]
    public void SetupBaseline() => Setup(false);

    [GlobalCleanup]
    public void Cleanup() => _island.Destroy(100);

    [Benchmark]
    public void ScatterGroupFrame() => _island.Step();

    [Benchmark(Baseline = true)]
    public void FrameWithoutTool() => _island.Step();

    private void Setup(bool withTool)
    {
        _island = new ToolBenchIsland(30f);
        BuildingSetting bloom = TownTypes.Type("Bloom");
        bloom.BaseScore = 1;
        BuildingSetting meadow = Meadow(bloom);
        var guids = new GuidManagerSettings();
        guids.ScriptableObjectsWithGuids.Add(bloom);
        guids.ScriptableObjectsWithGuids.Add(meadow);
        // Both types are in guids before the managers start. The path has to follow the start and
        // precede the hold, because HoldAtPathStart drags the pointer to the first path point.
        _island.Start(() => _island.BuildingToolManagers(guids));
        _island.LayPath(PATH_POINTS, PATH_RADIUS, 0f);
        if (withTool)
        {
            // The lift of 0.25 is the centre height of the meadow's body box, so the press aims at
            // its collider and not at the origin on the ground.
            _island.HoldAtPathStart(new BuildingTool(ToolBenchIsland.ToolSettings(), meadow), 0.25f);
        }

        _island.WarmPath();
        // Spots without an item would change the work being timed while the benchmark still ran,
        // so any count but 40 stops the set-up. The baseline holds no preview and skips the check.
        if (withTool && _rule.ValidItems(0).Count != SPOTS)
        {
            throw new InvalidOperationException("Only " + _rule.ValidItems(0).Count + " of the " + SPOTS + " spots hold an item; the frames do not measure a full meadow.");
        }
    }

    /// <summary>A meadow whose preview holds one group of 40 spots on a grid round a small body with ground probes.</summary>
    private BuildingSetting Meadow(BuildingSetting item)
    {
        SceneObject art = SceneObject.CreateDetached("Meadow_01");
        art.SetActive(false);
        art.AddComponent<PrefabWithGuid>().Guid = new AssetGuid(4242, 7);
        SceneObject group = TownTypes.Child(art, "Flowers", Vector3.Zero);
        for (int i = 0; i < SPOTS; i++)
        {
            int row = i / COLUMNS;
            int column = i % COLUMNS;
            // Five rows of eight. Columns run from x = -3.15 to 3.15. Rows 0 and 1 lie at z = -1.8
            // and -0.9, and the extra spacing puts rows 2 to 4 at 0.9, 1.8 and 2.7, leaving z = 0
            // free for the body.
            TownTypes.Child(group, "Spot", new Vector3((column - 3.5f) * SPACING, 0f, ((row - 2f) * SPACING) + (row >= 2 ? SPACING : 0f)));
        }

        SceneObject body = TownTypes.Child(art, "Body", new Vector3(0f, 0.25f, 0f));
        body.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.5f, 0.6f);
        body.AddComponent<ChangeLayer>().Layer = BuildingManager.BUILDING_LAYER;
        body.AddComponent<MeshRenderer>().Mesh = new Mesh("Beehive");
        foreach (Vector3 corner in new[] { new Vector3(-0.25f, 0.1f, -0.25f), new Vector3(0.25f, 0.1f, -0.25f), new Vector3(-0.25f, 0.1f, 0.25f), new Vector3(0.25f, 0.1f, 0.25f) })
        {
            TownTypes.Child(art, "Probe", corner).AddComponent<GroundPoint>();
        }

        // Kept in the field as well as in PlacementRules, so that Setup can ask this instance for
        // its valid items.
        _rule = new ValidateScatter
        {
            Buildings =
            [
                new ValidateScatter.ScatterBuilding
                {
                    Building = item,
                    LayerMask = 1 << GRASS_LAYER,
                    AlignToNormals = true,
                    HideOnEnviromentals = true,
                    RandomizeRotation = true,
                    Biome = BiomeType.Temperate,
                },
            ],
            Shape = new ValidateScatter.ScatterShape { Shape = ValidateScatter.ShapeType.Sphere, Radius = 3f },
        };
        var type = new BuildingSetting { Guid = new AssetGuid(4243, 1), BaseScore = 2, RotationSteps = 4, ArtPrefabs = [art], OverrideSpawner = new ScatterPlacement() };
        ((DataAsset)type).Name = "Meadow";
        type.PlacementRules = [new ValidateGrounded(), new ValidateAgainstBuildings { BuildingMask = 1 << BuildingManager.BUILDING_LAYER }, _rule];
        return type;
    }
}
