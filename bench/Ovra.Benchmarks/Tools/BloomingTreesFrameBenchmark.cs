/*
 * Times one island step with the tree-replacing card active and one without, on otherwise equal
 * islands. Each benchmark has its own global set-up, and both go through Setup, which builds the
 * island, starts the managers, creates the trees and lays the pointer's path; the tool variant
 * then also activates the card and checks that it holds the whole grove. Both benchmark methods
 * call the same Step, so what sets them apart is the state Setup leaves behind in _island.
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
/// One headless frame of the Blooming Trees tool with 50 trees under its sphere and the pointer circling a little
/// inside the grove: the sphere cast, the pending and preview bookkeeping, the outlines and the score popups. The
/// baseline is the same frame with no tool open.
/// </summary>
[MemoryDiagnoser]
public class BloomingTreesFrameBenchmark
{
    /// <summary>
    /// Fifty trees in ten columns make five rows. The offsets 4.5 and 2 in Setup centre exactly
    /// that grid, so a change to either count needs new offsets too.
    /// </summary>
    private const int TREES = 50;
    private const int COLUMNS = 10;
    private const float SPACING = 0.6f;
    /// <summary>
    /// Has to reach every tree wherever the pointer is: a corner tree stands at (2.7, 1.2), about
    /// 2.96 from the centre, and a pointer 0.3 off the centre raises the need to about 3.26.
    /// </summary>
    private const float SPHERE_RADIUS = 4f;
    private const int PATH_POINTS = 120;
    private const float PATH_RADIUS = 0.3f;

    private ToolBenchIsland _island = null!;
    private BloomingTrees _card = null!;

    [GlobalSetup(Target = nameof(BloomingTreesFrame))]
    public void SetupTool() => Setup(true);

    [GlobalSetup(Target = nameof(FrameWithoutTool))]
    public void SetupBaseline() => Setup(false);

    [GlobalCleanup]
    public void Cleanup() => _island.Destroy(100);

    [Benchmark]
    public void BloomingTreesFrame() => Step();

    [Benchmark(Baseline = true)]
    public void FrameWithoutTool() => Step();

    private void Step() => _island.Step();

    private void Setup(bool withTool)
    {
        _island = new ToolBenchIsland(20f);

        BuildingSetting tree = TownTypes.Type("Tree");
        tree.IsEnviromental = true;
        BuildingSetting bloom = TownTypes.Type("BloomTree");
        bloom.IsEnviromental = true;
        bloom.ArtPrefabs[0].AddComponent<BloomingTreePrefab>().BuildingSettings = bloom;
        var guids = new GuidManagerSettings();
        guids.ScriptableObjectsWithGuids.Add(tree);
        guids.ScriptableObjectsWithGuids.Add(bloom);
        // The null-forgiving operator checks nothing at run time, so both prefabs must already
        // carry a PrefabWithGuid.
        guids.PrefabsWithGuids.Add(tree.ArtPrefabs[0].GetComponent<PrefabWithGuid>()!);
        guids.PrefabsWithGuids.Add(bloom.ArtPrefabs[0].GetComponent<PrefabWithGuid>()!);
        // The cast limit of 128 leaves room for all 50 trees, and the mask has the building
        // layer's bit alone. The replacement's default art comes from the same setting the grove
        // is created from below.
        _card = new BloomingTrees
        {
            Type = BurnCardType.CustomTool,
            ScorePerTree = 2,
            SphereCastRadius = SPHERE_RADIUS,
            SphereCastMax = 128,
            SphereCastMask = 1 << BuildingManager.BUILDING_LAYER,
            Replacements = [new BloomingTreesReplacement { Default = tree.ArtPrefabs[0], Upgraded = bloom.ArtPrefabs[0] }],
        };

        // The managers are constructed when the lambda runs, not when it is written, so guids has
        // to be filled before this call.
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
            new ScorePreviewManager(new ScorePreviewManagerSettings()),
            new IslandPropertiesManager(new IslandPropertiesManagerSettings()),
            new OutlineManager(new OutlineManagerSettings()),
            new ScoreCoinVisualManager(new ScoreCoinManagerSettings()),
            new CursorManager(PresentationSettingsFactory.CreateCursorManagerSettings()),
            new SnapPointManager(new SnapPointManagerSettings { ColliderShrinkAmount = 0.5f, ColliderShrinkAmountPlacement = 0.4f }),
            new SubmergedIslandManager(new SubmergedIslandManagerSettings()),
            new MiscTrackerManager(),
            new SpiritManager(new SpiritManagerSettings()),
        ]);

        BuildingManager registry = RootManager.GetManager<BuildingManager>();
        for (int i = 0; i < TREES; i++)
        {
            // The row is an integer division taken before the offset is subtracted. Tree 23 is
            // column 3 of row 2 and lands at x = (3 - 4.5) * 0.6 = -0.9, z = 0.
            var position = new Vector3(((i % COLUMNS) - 4.5f) * SPACING, 0f, ((i / COLUMNS) - 2f) * SPACING);
            registry.Create(tree, 0, 0, default, true, -1, position, Vector3.One, Vector3.Zero);
        }

        _island.LayPath(PATH_POINTS, PATH_RADIUS, 0f);

        if (withTool)
        {
            RootManager.GetManager<ToolManager>().ActivateTool(_card, _card);
            // One step per path point lets the card gather its pending trees before they are
            // counted.
            for (int i = 0; i < PATH_POINTS; i++)
            {
                Step();
            }

            // Only an exact match passes: 49 pending trees abort the set-up, so a partly covered
            // grove yields no figures.
            if (_card.PendingCount != TREES)
            {
                throw new InvalidOperationException("The sphere holds " + _card.PendingCount + " of the " + TREES + " trees; the frames do not measure a full grove.");
            }
        }

        _island.WarmPath();
    }
}
