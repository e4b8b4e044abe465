/*
 * Covers how a marker placed by a scatter generator is resolved against the active island
 * property: it turns into a building, stays as a marker, or is switched off. The first tests check
 * the matching rule and the random choice of the next property alone. The others start a world,
 * then run a small hand-made level through the same generation and look at copies, buildings and
 * saved level assets. The property has to be set after the world starts and before that level is
 * generated. The private helpers build the markers, scatter settings, level and building type.
 */
using System.Numerics;
using Ovra.Buildings;
using Ovra.Core.AssetManagement;
using Ovra.Core.ManagerSystem;
using Ovra.Core.Utility;
using Ovra.Engine;
using Ovra.Engine.Physics;
using Ovra.Engine.Scenes;
using Ovra.Environment;
using Ovra.Island;
using Ovra.Island.Generation;
using Range = Ovra.Core.Utility.Range;

namespace Ovra.Game.Tests.Islands;

/// <summary>The markers of island-property buildings and the switched-off hideables of scatter copies, in a running game.</summary>
public sealed class PropertyMarkerTests
{
    /// <summary>
    /// The rule is not symmetric. A None marker also stands on Aurora and Stellar islands, but a
    /// marker with a property of its own needs exactly that property, so a Leyline marker is
    /// refused on a None island.
    /// </summary>
    [Theory]
    [InlineData(IslandProperties.None, IslandProperties.None, true)]
    [InlineData(IslandProperties.None, IslandProperties.Aurora, true)]
    [InlineData(IslandProperties.None, IslandProperties.Stellar, true)]
    [InlineData(IslandProperties.None, IslandProperties.Leyline, false)]
    [InlineData(IslandProperties.None, IslandProperties.SacredRock, false)]
    [InlineData(IslandProperties.Leyline, IslandProperties.Leyline, true)]
    [InlineData(IslandProperties.Leyline, IslandProperties.None, false)]
    [InlineData(IslandProperties.SacredRock, IslandProperties.Leyline, false)]
    public void A_marker_belongs_on_islands_of_its_property_and_None_covers_Aurora_and_Stellar(IslandProperties marker, IslandProperties active, bool valid)
    {
        Assert.Equal(valid, IslandPropertiesReference.Matches(marker, active));
    }

    /// <summary>
    /// Special properties the level allows come first, without the active one. With both allowed
    /// and Leyline active, SacredRock is left for either draw; with only Leyline allowed and
    /// already active, the choice falls back to Stellar or Aurora, and there too the active one is
    /// left out.
    /// </summary>
    [Theory]
    [InlineData(true, true, IslandProperties.Leyline, IslandProperties.SacredRock, IslandProperties.SacredRock)]
    [InlineData(true, true, IslandProperties.None, IslandProperties.Leyline, IslandProperties.SacredRock)]
    [InlineData(true, false, IslandProperties.Leyline, IslandProperties.Stellar, IslandProperties.Aurora)]
    [InlineData(false, false, IslandProperties.Stellar, IslandProperties.Aurora, IslandProperties.Aurora)]
    [InlineData(false, false, IslandProperties.Aurora, IslandProperties.Stellar, IslandProperties.Stellar)]
    public void The_offered_property_follows_the_draw_and_is_never_the_active_one_nor_None(
        bool leylines, bool sacredRock, IslandProperties active, IslandProperties above, IslandProperties atOrBelow)
    {
        LevelGeneration level = SceneObject.CreateDetached("Level").AddComponent<LevelGeneration>();
        level.Leylines = leylines;
        level.SacredRock = sacredRock;
        var seen = new HashSet<bool>();
        // Tries seeds until draws on both sides of 0.5 have come up, so both expected columns are
        // checked whichever seeds produce them.
        for (int seed = 0; seen.Count < 2; seed++)
        {
            GlobalRandom.InitState(seed);
            bool high = GlobalRandom.Value > 0.5f;
            seen.Add(high);
            // Peeking at the value used up a draw. Seeding again makes the method see the same
            // number, which works as long as its first draw is the deciding one.
            GlobalRandom.InitState(seed);
            Assert.Equal(high ? above : atOrBelow, level.GetRandomProperties(active));
        }
    }

    [Theory]
    [InlineData(IslandProperties.Leyline, true)]
    [InlineData(IslandProperties.Stellar, false)]
    public void Markers_become_their_buildings_where_they_belong_and_vanish_elsewhere(IslandProperties active, bool belongs)
    {
        using var world = new IslandWorld();
        world.Start();
        RootManager.GetManager<IslandPropertiesManager>().SetActiveProperty(active);
        BuildingSetting stone = StoneType(world);
        int created = 0;
        // Subscribed after the start, so buildings made while the world was starting are not
        // counted.
        RootManager.GetManager<BuildingManager>().OnBuildingCreated += (_, _) => created++;

        // Order matters: Near refers to Stones by name and must come after it. Its copies have to
        // stay 1000 units away from the stones, which is impossible in a box 30 units wide, so
        // they can stand only if the stones do not count.
        LevelGeneration level = Level(
            ("Stones", Marker("Stone", IslandProperties.Leyline, stone), Array.Empty<IslandDistanceLimit>()),
            ("Untyped", Marker("Untyped", IslandProperties.Leyline, null), Array.Empty<IslandDistanceLimit>()),
            ("Near", IslandFixture.Asset("Near"), [new IslandDistanceLimit { DistanceType = DistanceType.Outside, Distance = 1000f, TargetIslandName = "Stones" }]));
        IslandFixture.RunGeneration(world.Host, level, 7);

        List<SceneObject> stones = IslandFixture.Copies("Stone");
        Assert.Equal(3, stones.Count);
        // Inactive in both cases: a marker that belongs here is replaced by its building, and one
        // that does not is simply switched off.
        Assert.All(stones, s => Assert.False(s.ActiveSelf));
        List<Building> built = RootManager.GetManager<BuildingManager>().Buildings.Where(b => b.Setting == stone).ToList();
        Assert.Equal(belongs ? 3 : 0, built.Count);
        Assert.Equal(built.Count, created);
        // Buildings are created in the order of their markers, so equal indexes must share a
        // position.
        for (int i = 0; i < built.Count; i++)
        {
            Assert.Equal(stones[i].Transform.Position, built[i].Transform.Position);
        }

        // A marker whose building type is still to come stands, and is saved, where it belongs.
        List<SceneObject> untyped = IslandFixture.Copies("Untyped");
        Assert.All(untyped, u => Assert.Equal(belongs, u.ActiveSelf));
        Assert.Equal(belongs ? 3 : 0, world.Levels.LevelAssets.Count(a => a.Object.Name == "Untyped"));
        // The building takes the marker's place, so the marker must not be saved with the level as
        // well.
        Assert.DoesNotContain(world.Levels.LevelAssets, a => a.Object.Name == "Stone");

        // Stones that are not there do not hold their neighbours away.
        IslandGeneration stonesGenerator = level.SceneObject.Transform.GetChild(0).SceneObject.GetComponent<IslandGeneration>()!;
        // Switched-off stones make their generator count as not spawned, which is what releases
        // Near from its distance rule. The counts therefore swap: 3 stones and no neighbours, or
        // no stones and 3 neighbours.
        Assert.Equal(!belongs, stonesGenerator.DidNotSpawn);
        Assert.Equal(belongs ? 0 : 3, IslandFixture.Copies("Near").Count(n => n.ActiveSelf));
    }

    [Fact]
    public void A_generator_that_switches_hideables_off_puts_its_copies_on_the_building_layer()
    {
        using var world = new IslandWorld();
        world.Start();
        SceneObject bush = IslandFixture.Asset("Bush");
        SceneObject leaf = SceneObject.CreateDetached("Leaf");
        // The child is there for the layer check at the end, which looks at the leaf and not at
        // the bush, so a change that reached only the root would fail.
        leaf.Transform.SetParent(bush.Transform, false);
        bush.AddComponent<Hideable>();
        var data = Scatter(bush);
        data.DisableHideable = true;
        var (level, _) = IslandFixture.Level(data);

        IslandFixture.RunGeneration(world.Host, level, 3);

        List<SceneObject> bushes = IslandFixture.Copies("Bush");
        Assert.Equal(3, bushes.Count);
        Assert.All(bushes, b => Assert.True(b.GetComponent<Hideable>()!.Disabled));
        Assert.All(bushes, b => Assert.Equal(BuildingManager.BUILDING_LAYER, b.Transform.GetChild(0).SceneObject.Layer));
    }

    /// <summary>
    /// A null type gives a marker whose building is not known yet, the case in which the marker
    /// itself has to remain standing.
    /// </summary>
    private static SceneObject Marker(string name, IslandProperties property, BuildingSetting? type)
    {
        SceneObject asset = IslandFixture.Asset(name);
        IslandPropertiesReference reference = asset.AddComponent<IslandPropertiesReference>();
        reference.IslandProperty = property;
        reference.BuildingReference = type;
        return asset;
    }

    /// <summary>
    /// Equal start and end indexes fix the amount at three, the count the tests rely on. Three
    /// copies 3 units apart fit easily into the 30 by 30 box.
    /// </summary>
    private static IslandGenerationData Scatter(SceneObject asset) => new()
    {
        EnviromentSelection = { asset },
        Amount = new Range { StartIndex = 3, EndIndex = 3 },
        DistanceX = new MinMax(-15f, 15f),
        DistanceZ = new MinMax(-15f, 15f),
        MinDistFromSelf = 3f,
    };

    /// <summary>
    /// The generators become children in the order given, and each child's name is what a distance
    /// rule refers to.
    /// </summary>
    private static LevelGeneration Level(params (string Name, SceneObject Asset, IslandDistanceLimit[] Rules)[] generators)
    {
        var root = new SceneObject("Level");
        LevelGeneration level = root.AddComponent<LevelGeneration>();
        level.IslandGenerationSize = 1f;
        foreach ((string name, SceneObject asset, IslandDistanceLimit[] rules) in generators)
        {
            var child = new SceneObject(name);
            child.Transform.SetParent(root.Transform, false);
            IslandGenerationData data = Scatter(asset);
            data.MinDistanceFromIslands = rules;
            child.AddComponent<IslandGeneration>().Data = data;
        }

        return level;
    }

    /// <summary>
    /// Builds the smallest building type that can be placed: inactive art with its own GUID and a
    /// child that carries the collider, both on the building layer.
    /// </summary>
    private static BuildingSetting StoneType(IslandWorld world)
    {
        SceneObject art = SceneObject.CreateDetached("LeylineStone_01");
        art.SetActive(false);
        art.Layer = BuildingManager.BUILDING_LAYER;
        art.AddComponent<PrefabWithGuid>().Guid = new AssetGuid(901, 7);
        SceneObject body = SceneObject.CreateDetached("Body");
        body.Layer = BuildingManager.BUILDING_LAYER;
        body.Transform.SetParent(art.Transform, false);
        body.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 1f);
        var type = new BuildingSetting { Guid = new AssetGuid(902, 1), ArtPrefabs = [art] };
        ((Ovra.Engine.Assets.DataAsset)type).Name = "LeylineStone";
        // Adds the type to the world's GUID list; the prefab and the setting carry different GUIDs
        // and must not be mixed up.
        world.GuidSettings.ScriptableObjectsWithGuids.Add(type);
        return type;
    }
}
