/*
 * Runs a building type that scatters small items around itself, from preview to finished spawn.
 * Meadow builds such a type with one set of spots per group and returns it with its
 * ValidateScatter rule, whose valid and invalid lists the tests read after a frame with the tool
 * open. Obstacle sets the ground or neighbours at the tested spot beforehand. For the spawn,
 * StartSpawning is called once and UpdateSpawning once per simulated frame until it reports that
 * it is done.
 */
using System.Numerics;
using Ovra.Buildings;
using Ovra.Core.AssetManagement;
using Ovra.Engine;
using Ovra.Engine.Physics;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Island.Generation;
using Ovra.Tools;
using Ovra.Tools.BuildingToolPlacements;
using Ovra.Tools.BuildingToolValidators;

namespace Ovra.Game.Tests.Tools;

/// <summary>A group type on the tool island: the spot tests, the group previews and score, and the spawn frame by frame.</summary>
public sealed class ScatterGroupTests : IDisposable
{
    private const int GRASS = ToolIsland.GROUND_LAYER;
    private const int WOOD = 28;
    private const BiomeType ISLAND_BIOMES = BiomeType.Temperate | BiomeType.Tundra | BiomeType.Tropical;

    private static readonly Vector3 Spot = new(5f, 0f, 0f);

    private readonly ToolIsland _island = new();
    private readonly ScatterPlacement _spawner = new();
    /// <summary>
    /// Starts well above the island's own counter, which begins at 500, because types made by House
    /// and by Meadow both use 1 as the second half of their guid.
    /// </summary>
    private long _nextId = 900;

    public ScatterGroupTests() => _island.Start();

    public void Dispose() => _island.Dispose();

    /// <summary>
    /// Columns are the label, the Obstacle kind, whether steep ground is allowed, and the expected
    /// valid and invalid counts. A spot can also yield neither: with no accepted ground or under an
    /// overhang, both counts are 0.
    /// </summary>
    public static TheoryData<string, int, bool, int, int> Obstacles => new()
    {
        { "open ground", 0, false, 1, 0 },
        { "ground on a layer the group does not take", 1, false, 0, 0 },
        { "under an overhang", 2, false, 0, 0 },
        { "ground tilted 6 degrees", 3, false, 0, 1 },
        { "ground tilted 6 degrees, steep allowed", 3, true, 1, 0 },
        { "ground tilted 4 degrees", 4, false, 1, 0 },
        { "a building 0.3 to the left of the probe", 5, false, 0, 1 },
        { "a building 0.3 ahead of the probe", 6, false, 0, 1 },
        { "a building 0.6 to the left of the probe", 7, false, 1, 0 },
    };

    [Theory]
    [MemberData(nameof(Obstacles))]
    public void A_spot_shows_a_valid_an_invalid_or_no_item_by_its_ground_overhang_slope_and_neighbours(string name, int obstacle, bool steep, int valid, int invalid)
    {
        // The name only labels the case in test output.
        _ = name;
        Obstacle(obstacle);
        // Brings the new block's collider into the physics scene before the tool's rays and
        // overlap tests run.
        Physics.SyncTransforms();
        (BuildingSetting meadow, ValidateScatter rule) = Meadow([[Spot]], steep: steep);
        BuildingTool tool = _island.Activate(meadow);
        _island.Host.Step();

        // An invalid item is left out on its own, while the group itself stays placeable.
        Assert.True(tool.State!.IsValid, "spots never fail the group");
        Assert.Equal(valid, rule.ValidItems(0).Count);
        Assert.Equal(invalid, rule.InvalidItems(0).Count);
        if (valid + invalid > 0)
        {
            // Height is not compared, since the tilted slabs lift the item above 0.
            Vector3 item = (valid > 0 ? rule.ValidItems(0) : rule.InvalidItems(0))[0].Building.Transform.Position;
            Assert.Equal(Spot.X, item.X, 3);
            Assert.Equal(Spot.Z, item.Z, 3);
        }
    }

    [Fact]
    public void Only_valid_items_are_outlined_and_scored_and_placement_time_and_other_biome_groups_show_nothing()
    {
        var inReach = new List<ScoreEventInfo>();
        (BuildingSetting meadow, ValidateScatter rule) = Meadow(
            [[new Vector3(4f, 0f, 0f), new Vector3(6f, 0f, 0f), new Vector3(8f, 0f, 0f)], [new Vector3(4f, 0f, 3f), new Vector3(6f, 0f, 3f)], [new Vector3(4f, 0f, -3f)]],
            itemScore: 2);
        // Both changes come before the tool opens, so the first preview frame already follows
        // them. Desert is not among ISLAND_BIOMES, so group 2 yields neither valid nor invalid
        // items.
        rule.Buildings[1].PlaceOnPlacement = true;
        rule.Buildings[2].Biome = BiomeType.Desert;
        meadow.OnScoreInReach += inReach.Add;
        BuildingTool tool = _island.Activate(meadow);
        _island.Host.Step();

        Assert.Equal(3, rule.ValidItems(0).Count);
        Assert.Empty(rule.ValidItems(1));
        Assert.Empty(rule.ValidItems(2));
        Assert.Empty(rule.InvalidItems(2));
        var outlined = new List<MeshRenderer>();
        for (int i = 0; i < tool.State!.Renderers.Count; i++)
        {
            outlined.Add(tool.State.Renderers[i]);
        }

        // Compares order as well as content, so a renderer from any other source would fail here.
        Assert.Equal(rule.ValidItems(0).SelectMany(static item => item.Renderers), outlined);
        // Drops events raised by the preview frame, leaving those of the GetScore call below:
        // three items at 2 each make 6.
        inReach.Clear();
        Assert.Equal(6, rule.GetScore(meadow));
        Assert.Equal(3, inReach.Count);
        Assert.All(inReach, static info => Assert.Equal(2, info.Score));

        // Group 1 waits for placement, so its two spots get items only once spawning starts.
        _spawner.StartSpawning(tool, 0, default);
        Assert.Equal(2, rule.ValidItems(1).Count);
    }

    /// <summary>
    /// Item count, then the length of the spawned list after each update. With 20 items the last
    /// update adds 2 items and the parent (18 + 3 = 21); with 18 the items fill two updates exactly
    /// and the parent takes a third; with 0 the parent comes at once.
    /// </summary>
    public static TheoryData<int, int[]> Spawns => new()
    {
        { 20, [9, 18, 21] },
        { 18, [9, 18, 19] },
        { 0, [1] },
    };

    [Theory]
    [MemberData(nameof(Spawns))]
    public void Nine_items_spawn_per_frame_with_the_default_limit_and_the_parent_comes_last_with_the_bonus_and_variation(int items, int[] perFrame)
    {
        var spots = new Vector3[items];
        for (int i = 0; i < items; i++)
        {
            // Rows of five, 2 apart, all on the ground west of the water at x = 20. Item 7 has
            // column 2 and row 1, so it stands at x = 7, z = -4.
            spots[i] = new Vector3(3f + (2f * (i % 5)), 0f, -6f + (2f * (i / 5)));
        }

        (BuildingSetting meadow, ValidateScatter rule) = Meadow([spots]);
        BuildingTool tool = _island.Activate(meadow);
        _island.Host.Step();
        Assert.Equal(items, rule.ValidItems(0).Count);
        var variation = new AssetGuid(77, 78);

        _spawner.StartSpawning(tool, 7, variation);
        var seen = new List<int>();
        bool done = false;
        // The cap of ten updates makes a spawn that never finishes fail the comparison below
        // instead of hanging the run.
        while (!done && seen.Count < 10)
        {
            done = _spawner.UpdateSpawning(tool);
            seen.Add(_spawner.GetSpawnedList().Count);
        }

        Assert.Equal(perFrame, seen);
        List<Building> spawned = _spawner.GetSpawnedList();
        // The parent is added after its items, so it is the last entry and the first items entries
        // are the children.
        Building parent = spawned[^1];
        Assert.Same(meadow, parent.Setting);
        Assert.Equal(7, parent.TradingPostScore);
        Assert.Equal(variation, parent.VariationGuid);
        Assert.All(spawned.Take(items), b => Assert.True(b.IsChild));
        // Children must appear in spot order; rounding absorbs small float errors from the
        // placement.
        Assert.Equal(spots.Select(static s => (s.X, s.Z)), spawned.Take(items).Select(static b => (MathF.Round(b.Transform.Position.X, 3), MathF.Round(b.Transform.Position.Z, 3))));
        Assert.False(_spawner.IsSpawning);
        _spawner.DisposeList();
    }

    [Fact]
    public void A_group_spawner_on_a_type_without_the_group_rule_says_so()
    {
        BuildingSetting hut = _island.House("Hut");
        // The hut keeps its usual ground and overlap rules, so the spawner finds no scatter rule
        // to take items from.
        hut.OverrideSpawner = _spawner;
        BuildingTool tool = _island.Activate(hut);
        _island.Host.Step();

        var error = Assert.Throws<InvalidOperationException>(() => _spawner.StartSpawning(tool, 0, default));
        Assert.Equal("Could not find a ValidateScatter on Hut", error.Message);
    }

    /// <summary>
    /// Builds the surroundings for one Obstacles row; kind 0 matches no case and leaves the ground
    /// open.
    /// </summary>
    private void Obstacle(int kind)
    {
        switch (kind)
        {
            case 1:
                _island.Block("Plank", Spot + new Vector3(0f, 0.1f, 0f), new Vector3(2f, 0.2f, 2f), WOOD);
                break;
            case 2:
                // The underside is at 6, above the ray's start at 5, so a downward ray alone would
                // not meet this block.
                _island.Block("Overhang", Spot + new Vector3(0f, 6.5f, 0f), new Vector3(2f, 1f, 2f), GRASS);
                break;
            case 3:
                // At 6 degrees the slab's lowest edge is still about 0.04 above the ground, so the
                // ray lands on the slab. Together with the 4 degree case this brackets the slope
                // limit.
                _island.Block("Slope", Spot + new Vector3(0f, 0.3f, 0f), new Vector3(3f, 0.2f, 3f), GRASS, Rotations.Euler(0f, 0f, 6f));
                break;
            case 4:
                _island.Block("Slope", Spot + new Vector3(0f, 0.3f, 0f), new Vector3(3f, 0.2f, 3f), GRASS, Rotations.Euler(0f, 0f, 4f));
                break;
            case 5:
                // Centred 0.4 away and 0.2 wide, so the near face is 0.3 from the spot; kind 7 is
                // centred 0.7 away, which puts it at 0.6.
                _island.Block("Wall", Spot + new Vector3(-0.4f, 1f, 0f), new Vector3(0.2f, 2f, 0.2f), BuildingManager.BUILDING_LAYER);
                break;
            case 6:
                _island.Block("Wall", Spot + new Vector3(0f, 1f, 0.4f), new Vector3(0.2f, 2f, 0.2f), BuildingManager.BUILDING_LAYER);
                break;
            case 7:
                _island.Block("Wall", Spot + new Vector3(-0.7f, 1f, 0f), new Vector3(0.2f, 2f, 0.2f), BuildingManager.BUILDING_LAYER);
                break;
        }
    }

    /// <summary>
    /// A group type whose preview holds one child of spots per group, then a small body with ground probes; each group
    /// scatters a small item type on grass, with a straight-down ray from 5 above each spot.
    /// </summary>
    private (BuildingSetting Type, ValidateScatter Rule) Meadow(Vector3[][] groups, bool steep = false, int itemScore = 0)
    {
        BuildingSetting item = _island.House("Bloom", itemScore);
        SceneObject root = SceneObject.CreateDetached("Meadow_01");
        root.SetActive(false);
        root.AddComponent<PrefabWithGuid>().Guid = new AssetGuid(_nextId++, 9);
        var settings = new ValidateScatter.ScatterBuilding[groups.Length];
        for (int g = 0; g < groups.Length; g++)
        {
            // Holders are added before the body and probes, so child g of the root goes with
            // settings[g].
            SceneObject holder = ToolIsland.Child(root, "Group", Vector3.Zero);
            foreach (Vector3 spot in groups[g])
            {
                ToolIsland.Child(holder, "Spot", spot);
            }

            settings[g] = new ValidateScatter.ScatterBuilding
            {
                Building = item,
                LayerMask = 1 << GRASS,
                AllowSteepPlacement = steep,
                HideOnEnviromentals = true,
                Biome = ISLAND_BIOMES,
            };
        }

        // Half of the 0.5 height, so the body stands on the art's origin; the probes below lie at
        // 0.25, inside its 0.3 half width.
        SceneObject body = ToolIsland.Child(root, "Body", new Vector3(0f, 0.25f, 0f));
        body.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.5f, 0.6f);
        body.AddComponent<MeshRenderer>().Mesh = new Mesh("Beehive");
        foreach (Vector3 corner in new[] { new Vector3(-0.25f, 0.1f, -0.25f), new Vector3(0.25f, 0.1f, -0.25f), new Vector3(-0.25f, 0.1f, 0.25f), new Vector3(0.25f, 0.1f, 0.25f) })
        {
            ToolIsland.Child(root, "Probe", corner).AddComponent<GroundPoint>();
        }

        var rule = new ValidateScatter
        {
            Buildings = settings,
            Shape = new ValidateScatter.ScatterShape { Shape = ValidateScatter.ShapeType.Free, Height = 5f, Distance = 10f },
        };
        var type = new BuildingSetting { Guid = new AssetGuid(_nextId++, 1), BaseScore = 1, RotationSteps = 4 };
        ((Ovra.Engine.Assets.DataAsset)type).Name = "Meadow";
        type.ArtPrefabs = [root];
        type.PlacementRules = [_island.Grounded, _island.Overlap, rule];
        type.OverrideSpawner = _spawner;
        _island.GuidSettings.ScriptableObjectsWithGuids.Add(type);
        return (type, rule);
    }
}
