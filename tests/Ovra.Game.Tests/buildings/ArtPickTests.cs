/*
 * Tests how a building's art is chosen, both by the seeded draw of BuildingSeedTracker and by the
 * stored facade preference. The tracker works in two steps: GetBuildingPrefab proposes an art and
 * BuildingPrefabUsed commits it, which updates the prefix streak. The tests therefore call them in
 * pairs, and leave out the second where a pick is to be seen without its commit. Each test has its
 * own BuildingWorld, which supplies the types and, once started, the managers.
 */
using System.Numerics;
using Google.FlatBuffers;
using Ovra.Buildings;
using Ovra.Core.AssetManagement;
using Ovra.Core.SaveLoad.GameState;
using Ovra.Engine.Scenes;

namespace Ovra.Game.Tests.Buildings;

public sealed class ArtPickTests : IDisposable
{
    private readonly BuildingWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void No_more_picks_in_a_row_share_a_prefix_than_the_streak_limit()
    {
        BuildingSetting house = _world.Type("House", "Stone_01", "Stone_02", "Wood_01", "Wood_02");
        var tracker = new BuildingSeedTracker(house);

        var prefixes = new List<string>();
        for (int i = 0; i < 300; i++)
        {
            prefixes.Add(tracker.GetBuildingPrefab(out _).Name.Split('_')[0]);
            tracker.BuildingPrefabUsed();
        }

        // Two in a row are allowed, a third is not: after Stone, Stone the next must be Wood. Each
        // pick is compared with the two before it, hence the start at 2.
        for (int i = 2; i < prefixes.Count; i++)
        {
            Assert.False(prefixes[i] == prefixes[i - 1] && prefixes[i] == prefixes[i - 2], $"three in a row at {i}");
        }
    }

    [Fact]
    public void When_every_art_shares_the_streak_prefix_the_first_pick_is_taken_anyway()
    {
        BuildingSetting hut = _world.Type("Hut", "Hut_01", "Hut_02");
        var tracker = new BuildingSeedTracker(hut);
        tracker.GetBuildingPrefab(out _);
        tracker.BuildingPrefabUsed();
        tracker.GetBuildingPrefab(out _);
        tracker.BuildingPrefabUsed();
        uint seed = tracker.NextSeed;

        // Two commits have brought the streak to Hut, 2, so both arts share the barred prefix and
        // the expected index is the plain first draw from the seed. This pick is not committed, so
        // seed and streak stay as they were.
        tracker.GetBuildingPrefab(out int index);

        Assert.Equal(BuildingSeedTracker.PickIndex(BuildingSeedTracker.Xorshift(seed), 2), index);
        Assert.Equal(seed, tracker.NextSeed);
        Assert.Equal(("Hut", 2), (tracker.StreakPrefix, tracker.StreakCount));
    }

    [Fact]
    public void A_name_without_a_numbered_suffix_clears_the_streak()
    {
        BuildingSetting tower = _world.Type("Tower", "Tower");
        var tracker = new BuildingSeedTracker(tower);
        tracker.GetBuildingPrefab(out _);
        tracker.BuildingPrefabUsed();

        // Without a numbered suffix there is no prefix to compare, yet the committed pick still
        // counts as 1.
        Assert.Null(tracker.StreakPrefix);
        Assert.Equal(1, tracker.StreakCount);
    }

    [Fact]
    public void After_an_undo_the_next_pick_repeats_the_undone_art_then_draws_afresh()
    {
        BuildingSetting house = _world.Type("House", "A_01", "A_02", "B_01", "B_02", "C_01");
        var tracker = new BuildingSeedTracker(house);
        tracker.GetBuildingPrefab(out int placed);
        tracker.BuildingPrefabUsed();
        // The repeated pick must leave this seed alone, so that the draw after it carries on from
        // here.
        uint next = tracker.NextSeed;
        tracker.EnterUndoState();

        tracker.GetBuildingPrefab(out int repeated);
        tracker.BuildingPrefabUsed();

        Assert.Equal(placed, repeated);
        Assert.False(tracker.UseUndoSeed);
        Assert.Equal(next, tracker.NextSeed);
    }

    [Fact]
    public void A_saved_tracker_comes_back_and_a_saved_zero_seed_takes_a_clock_seed_at_the_next_pick()
    {
        BuildingSetting house = _world.Type("House", "A_01", "B_01");
        _world.Start();
        var builder = new FlatBufferBuilder(64);
        // FlatBuffers cannot create a string while a table is open, so the prefix comes first.
        StringOffset prefix = builder.CreateString("A");
        SerializedBuildingSeedTracker.StartSerializedBuildingSeedTracker(builder);
        SerializedBuildingSeedTracker.AddTypeGuid(builder, SerializedAssetGuid.CreateSerializedAssetGuid(builder, house.Guid.A, house.Guid.B));
        SerializedBuildingSeedTracker.AddUndoSeed(builder, 77);
        SerializedBuildingSeedTracker.AddStreakCount(builder, 2);
        SerializedBuildingSeedTracker.AddStreakPrefix(builder, prefix);
        builder.Finish(SerializedBuildingSeedTracker.EndSerializedBuildingSeedTracker(builder).Value);
        var saved = SerializedBuildingSeedTracker.GetRootAsSerializedBuildingSeedTracker(new ByteBuffer(builder.SizedByteArray()));

        var tracker = new BuildingSeedTracker(saved, Ovra.Core.ManagerSystem.RootManager.GetManager<GuidManager>());
        Assert.Same(house, tracker.Type);
        // No next seed was written, and FlatBuffers reads an absent number as its default, here 0.
        Assert.Equal((0u, 77u, "A", 2), (tracker.NextSeed, tracker.UndoSeed, tracker.StreakPrefix, tracker.StreakCount));

        // The loaded streak of two A picks bars A_01, so B_01 comes out whatever seed the clock
        // gives.
        Assert.Equal("B_01", tracker.GetBuildingPrefab(out _).Name);
        Assert.NotEqual(0u, tracker.NextSeed);
    }

    [Fact]
    public void The_facade_preference_picks_the_look_of_new_buildings()
    {
        BuildingSetting inn = _world.Type("FacadeTestInn");
        SceneObject art = inn.ArtPrefabs[0];
        SceneObject plain = SceneObject.CreateDetached("Default");
        SceneObject facade = SceneObject.CreateDetached("Facade");
        plain.Transform.SetParent(art.Transform, false);
        facade.Transform.SetParent(art.Transform, false);
        ArtVariant variant = art.AddComponent<ArtVariant>();
        variant.Variants = [plain, facade];
        variant.BuildingSettings = inn;
        _world.Start();
        Ovra.Core.SaveLoad.PlayerPreferences.SetInt("FacadeTestInn", 1);

        Building shown = _world.Place(inn, Vector3.Zero);
        // The explicit variant 0 wins over the stored preference of 1, so this building keeps the
        // plain look.
        Building chosen = _world.Registry.Create(inn, 0, 0, default, true, 0, Vector3.One, Vector3.One, Vector3.Zero);

        Assert.True(shown.IsUsingFacade);
        Assert.True(shown.ArtInstance.Transform.GetChild(2).SceneObject.ActiveSelf);
        Assert.False(chosen.IsUsingFacade);
        Assert.True(inn.HaveFacadeVariation);
        Ovra.Core.SaveLoad.PlayerPreferences.DeleteKey("FacadeTestInn");
    }
}
