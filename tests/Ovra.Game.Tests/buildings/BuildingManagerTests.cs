/*
 * Exercises the building registry through a headless world: ids, removal, undo, replacement,
 * clearing, saving and facade unlocks. Tests define types, start the world, place buildings
 * through it and then read the registry, scores and counters back. Saved data comes either from
 * the world's own Save or from buffers put together by Entry, which allow contents a running game
 * would not write. Destroyed art lives on until the host steps, so the order of steps and asserts
 * matters. Facade preferences are static and are reset by the test that uses them.
 */
using System.Numerics;
using Google.FlatBuffers;
using Ovra.Buildings;
using Ovra.Code.Core.Utility;
using Ovra.Core;
using Ovra.Core.AssetManagement;
using Ovra.Core.SaveLoad;
using Ovra.Core.SaveLoad.GameState;
using Ovra.Engine.Scenes;
using Ovra.Tools;

namespace Ovra.Game.Tests.Buildings;

public sealed class BuildingManagerTests : IDisposable
{
    private readonly BuildingWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Adds its name to a log shared with the other handlers, so one list shows the order in which
    /// events and callbacks ran.
    /// </summary>
    private sealed class RecordingEvent(List<string> log, string name) : BuildingEvent
    {
        public override void Invoke(Building building) => log.Add(name);
    }

    [Fact]
    public void Ids_are_placement_order_and_shift_down_when_a_building_in_the_middle_goes()
    {
        BuildingSetting house = _world.Type("House");
        _world.Start();
        var placed = Enumerable.Range(0, 5).Select(i => _world.Place(house, new Vector3(i * 4, 0, 0))).ToList();

        // Five buildings have ids 0 to 4. With id 2 gone, the old 3 becomes 2 and the old 4
        // becomes 3, so 3 is now the last valid index and 4 is out of range.
        _world.Registry.Remove(placed[2]);

        Assert.Equal(2, _world.Registry.GetBuildingIndex(placed[3]));
        Assert.Equal(-1, _world.Registry.GetIndexOfBuilding(placed[2]));
        Assert.Equal(4, _world.Save().BuildingManager!.Value.BuildingsLength);
        Assert.False(_world.Registry.TryToGetBuildingAt(-1, out _));
        Assert.False(_world.Registry.TryToGetBuildingAt(4, out _));
        Assert.True(_world.Registry.TryToGetBuildingAt(3, out Building? last));
        Assert.Same(placed[4], last);
        Assert.Equal(4, _world.Registry.GetBuildingCountOfType(house));
    }

    [Fact]
    public void Removal_runs_children_first_with_the_art_still_standing_and_destroys_it_at_frame_end()
    {
        BuildingSetting meadow = _world.Type("Meadow");
        BuildingSetting flower = _world.Type("Flower");
        _world.Start();
        Building parent = _world.Place(meadow, Vector3.Zero);
        var children = Enumerable.Range(1, 3).Select(i => _world.Place(flower, new Vector3(i, 0, 0))).ToList();
        children.ForEach(parent.AddChildBuilding);
        var log = new List<string>();
        // The index and the state of the art are read while the handler runs, so the log shows
        // what a listener sees: the building still has its id and its art still stands.
        _world.Registry.OnBuildingRemoved += b => log.Add(b.Setting.AssetName + _world.Registry.GetBuildingIndex(b) + (b.ArtInstance.IsAlive ? "+art" : "-art"));

        _world.Registry.Remove(parent);

        // The parent has id 0 and the flowers 1 to 3. Children go last first, so no removal shifts
        // the id of a building still waiting, and the parent follows once they are gone.
        Assert.Equal(new[] { "Flower3+art", "Flower2+art", "Flower1+art", "Meadow0+art" }, log);
        Assert.Empty(_world.Registry.Buildings);
        // Removal only marks the art for destruction. It stays alive until the host finishes the
        // frame, which is why the same check turns false after one step.
        Assert.True(parent.ArtInstance.IsAlive);
        _world.Host.Step(1);
        Assert.False(parent.ArtInstance.IsAlive);
        Assert.All(children, c => Assert.False(c.ArtInstance.IsAlive));
    }

    [Fact]
    public void Undo_runs_its_steps_in_order_and_takes_back_the_score_and_the_counters()
    {
        var log = new List<string>();
        BuildingSetting temple = _world.Type("Temple");
        temple.UndoEvents = [new RecordingEvent(log, "event1"), new RecordingEvent(log, "event2")];
        _world.Start();
        _world.Registry.OnUndoBuilding += _ => log.Add("undo");
        _world.Registry.OnBuildingRemoved += _ => log.Add("removed");
        // Returning 0 keeps this callback out of the score sum, so it only records when the
        // calculation is asked for.
        _world.Registry.AddUndoScoreCalculation(_ => { log.Add("extra"); return 0; });

        Building buffered = _world.Place(temple, Vector3.Zero, score: 5);
        buffered.SetNatureInteractions(3);
        // The counter holds 2 while the building brought 3, so plain subtraction would give -1.
        // The assert below expects 0.
        _world.Counters.Set(MiscTrackerManager.NATURE_INTERACTIONS, 2);
        // A score that is not instant waits in the add buffer, so the undo must clear it from
        // there without pushing the global score below zero.
        _world.Scores.ModifyScore(5, instant: false);
        _world.Registry.UndoLastBuilding();

        Assert.Equal(new[] { "extra", "event1", "event2", "undo", "removed" }, log);
        Assert.Equal((0, 0, 0), (_world.Scores.CurrentGlobalScore, _world.Scores._scoreBufferAdd, _world.Scores._scoreBufferRemove));
        Assert.Equal(0, _world.Counters.GetInt(MiscTrackerManager.NATURE_INTERACTIONS));

        _world.Place(temple, Vector3.Zero, score: 5);
        // The second round books the score at once, so this undo has to take the 5 from the global
        // score instead of the buffer.
        _world.Scores.ModifyScore(5, instant: true);
        _world.Registry.UndoLastBuilding();

        Assert.Equal(0, _world.Scores.CurrentGlobalScore);
        Assert.Empty(_world.Registry.Buildings);
    }

    [Fact]
    public void Replace_keeps_the_index_and_every_other_id()
    {
        BuildingSetting tree = _world.Type("Tree");
        BuildingSetting blooming = _world.Type("BloomingTree");
        _world.Start();
        var placed = Enumerable.Range(0, 3).Select(i => _world.Place(tree, new Vector3(i * 3, 0, 0), score: 4)).ToList();
        var created = new List<Building>();
        // Subscribed only after the three trees stand, so the list could hold nothing but the
        // replacement. It stays empty because replacing does not raise the created event.
        _world.Registry.OnBuildingCreated += (b, _) => created.Add(b);

        // The building at index 1 stands at x = 3 with score 4. The new one takes over its index,
        // position and score, leaving two trees of the old type.
        Building replacement = _world.Registry.ReplaceBuilding(1, blooming, default);

        Assert.Same(replacement, _world.Registry.Buildings[1]);
        Assert.Equal(new[] { 0, 2 }, new[] { placed[0], placed[2] }.Select(_world.Registry.GetBuildingIndex));
        Assert.Equal(new Vector3(3, 0, 0), replacement.Transform.Position);
        Assert.Equal(4, replacement.Score);
        Assert.Empty(created);
        Assert.Equal(2, _world.Registry.GetBuildingCountOfType(tree));
        Assert.True(_world.Registry.HaveBuildingsOfType(blooming));
    }

    [Fact]
    public void Destroying_all_buildings_works_in_batches_of_thirty_and_keeps_the_seed_trackers()
    {
        BuildingSetting hut = _world.Type("Hut");
        _world.Start();
        // Clearing runs from the last index down and pauses at multiples of thirty. With 61
        // buildings that gives 60 alone, then 59 to 30, then 29 to 0.
        for (int i = 0; i < 61; i++)
        {
            _world.Place(hut, new Vector3(i, 0, 0));
        }

        BuildingSeedTracker tracker = _world.Registry.GetSeedTrackerForType(hut);
        var arts = _world.Registry.Buildings.Select(b => b.ArtInstance).ToList();
        // Not awaited, because the asserts look at the state between batches. The call itself
        // already handles index 60 before it first waits.
        Task clearing = _world.Registry.DestroyAllBuildings();

        Assert.True(arts[60].IsDestroyPending);
        Assert.False(arts[59].IsDestroyPending);
        _world.Host.Step(1);
        Assert.False(arts[30].IsAlive);
        Assert.False(arts[29].IsDestroyPending);
        // The list keeps its full count while art is being destroyed and is emptied only at the
        // end, so indices stay put during the batches.
        Assert.Equal(61, _world.Registry.Buildings.Count);
        _world.Host.RunUntil(() => clearing.IsCompleted, 20, "all buildings cleared");
        Assert.All(arts, a => Assert.False(a.IsAlive));
        Assert.Empty(_world.Registry.Buildings);
        // The very same tracker object must survive, so the seeds of a type carry on after its
        // buildings are cleared.
        Assert.Same(tracker, _world.Registry.GetSeedTrackerForType(hut));
        Assert.Empty(_world.Registry.ActiveBuildingTypes);
    }

    [Fact]
    public void Save_and_load_give_the_same_buildings_variants_parents_and_children()
    {
        BuildingSetting meadow = _world.Type("Meadow", "Meadow_01", "Meadow_02");
        BuildingSetting flower = _world.Type("Flower");
        _world.Start();
        // The second variant is chosen on purpose, as falling back to the first art on load would
        // otherwise go unnoticed.
        AssetGuid second = meadow.ArtPrefabs[1].GetComponent<PrefabWithGuid>()!.Guid;
        Building parent = _world.Registry.Create(meadow, 7, 2, second, true, -1, new Vector3(1, 2, 3), Vector3.One, new Vector3(0, 90, 0));
        parent.SetNatureInteractions(3);
        var children = Enumerable.Range(1, 3).Select(i => _world.Place(flower, new Vector3(i, 0, 5))).ToList();
        children.ForEach(parent.AddChildBuilding);
        // Using a pick sets the undo seed, which gives the tracker a value worth saving and
        // comparing after the load.
        _world.Registry.GetSeedTrackerForType(meadow).BuildingPrefabUsed();
        uint undoSeed = _world.Registry.GetSeedTrackerForType(meadow).UndoSeed;

        SerializedGameState save = _world.Save();
        var restoredEvents = new List<bool>();
        _world.Restart(save);
        _world.Registry.OnBuildingCreated += (_, fromSave) => restoredEvents.Add(fromSave);

        List<Building> loaded = _world.Registry.Buildings;
        Assert.Equal(new[] { "Meadow", "Flower", "Flower", "Flower" }, loaded.Select(b => b.Setting.AssetName));
        Building restored = loaded[0];
        Assert.Equal(second, restored.VariationGuid);
        Assert.Equal("Meadow_02", restored.ArtInstance.Name);
        Assert.Equal((7, 2, 3), (restored.Score, restored.TradingPostScore, restored.NatureInteractions));
        Assert.Equal(new Vector3(1, 2, 3), restored.Transform.Position);
        Assert.Equal(90f, restored.Transform.EulerAngles.Y, 3);
        Assert.True(restored.PlayerPlaced);
        // The restored parent lists its children last first, the reverse of their order in the
        // registry.
        Assert.Equal(loaded.Skip(1).Reverse(), restored.GetChildedBuildings()!);
        Assert.All(loaded.Skip(1), c => Assert.True(c.IsChild));
        Assert.Equal(undoSeed, _world.Registry.GetSeedTrackerForType(meadow).UndoSeed);

        // Removing the parent must take the three flowers along, which shows that the restored
        // links work and are not just listed.
        _world.Registry.Remove(restored);
        Assert.Empty(_world.Registry.Buildings);
    }

    [Fact]
    public void An_unknown_type_is_skipped_and_later_references_still_meet_their_own_buildings()
    {
        BuildingSetting house = _world.Type("House");
        BuildingSetting flower = _world.Type("Flower");
        _world.Start();

        // Saved: 0 House, 1 unknown type, 2 House whose children are 3 and two indices that name no building.
        var builder = new FlatBufferBuilder(256);
        var unknown = new AssetGuid(999, 999);
        // Each x position equals the saved index, so the positions tell after the load which
        // entries came through.
        Offset<SerializedBuilding>[] entries =
        [
            Entry(builder, house.Guid, 0, []),
            Entry(builder, unknown, 1, []),
            Entry(builder, house.Guid, 2, [3, 99, -1]),
            Entry(builder, flower.Guid, 3, []),
        ];
        VectorOffset vector = SerializedBuildingManager.CreateBuildingsVector(builder, entries);
        Offset<SerializedBuildingManager> table = SerializedBuildingManager.CreateSerializedBuildingManager(builder, vector);
        SerializedGameState.StartSerializedGameState(builder);
        SerializedGameState.AddBuildingManager(builder, table);
        SerializedGameState.FinishSerializedGameStateBuffer(builder, SerializedGameState.EndSerializedGameState(builder));

        _world.Restart(SerializedGameState.GetRootAsSerializedGameState(new ByteBuffer(builder.SizedByteArray())));

        List<Building> loaded = _world.Registry.Buildings;
        // Saved index 1 is dropped, so saved 2 and 3 now sit at 1 and 2 in the list. Child
        // references must be translated from saved to loaded indices: saved child 3 has to become
        // loaded[2], while 99 and -1 are ignored.
        Assert.Equal(new[] { 0f, 2f, 3f }, loaded.Select(b => b.Transform.Position.X));
        Assert.Equal(new[] { loaded[2] }, loaded[1].GetChildedBuildings()!);
        // An empty child list comes back as null, not as an empty collection.
        Assert.Null(loaded[0].GetChildedBuildings());
        Assert.True(_world.Registry.TryGetBuildingFromSavedIndex(3, out Building? flowerBuilding));
        Assert.Same(loaded[2], flowerBuilding);
        // Index 1 was saved but skipped and index 4 lies past the end. Both report false instead
        // of returning a neighbour.
        Assert.False(_world.Registry.TryGetBuildingFromSavedIndex(1, out _));
        Assert.False(_world.Registry.TryGetBuildingFromSavedIndex(4, out _));
    }

    [Fact]
    public void An_unknown_kind_of_specialized_data_fails_the_load_only_on_a_known_type()
    {
        BuildingSetting house = _world.Type("House");
        _world.Start();

        // An unknown type is skipped before its data is looked at, whatever tag it carries.
        _world.Registry.Deserialize(Saved(house.Guid, new AssetGuid(999, 999), (SpecializedBuildingData)3));
        // Only the plain house at x = 0 was built, and the entry with the unknown type left
        // nothing behind.
        Assert.Equal(new[] { 0f }, _world.Registry.Buildings.Select(b => b.Transform.Position.X));

        Assert.Throws<ArgumentOutOfRangeException>(() => _world.Registry.Deserialize(Saved(house.Guid, house.Guid, (SpecializedBuildingData)3)));
    }

    /// <summary>A plain building of the first type, then one of the second type with the given data tag.</summary>
    private static SerializedBuildingManager Saved(AssetGuid first, AssetGuid second, SpecializedBuildingData tag)
    {
        var builder = new FlatBufferBuilder(128);
        Offset<SerializedBuilding>[] entries = [Entry(builder, first, 0, []), Entry(builder, second, 1, [], tag)];
        VectorOffset vector = SerializedBuildingManager.CreateBuildingsVector(builder, entries);
        Offset<SerializedBuildingManager> table = SerializedBuildingManager.CreateSerializedBuildingManager(builder, vector);
        // Here the building table is itself the root of the buffer, without a game state around
        // it, so it can go straight to Deserialize.
        builder.Finish(table.Value);
        return SerializedBuildingManager.GetRootAsSerializedBuildingManager(new ByteBuffer(builder.SizedByteArray()));
    }

    [Fact]
    public void Facade_unlocks_follow_the_batch_preferences()
    {
        BuildingSetting lighthouse = _world.Type("FacadeTestLighthouse");
        _world.Settings.ArtVariantBuildingUnlockBatches =
        [
            new BuildingArtVariantUnlockBatch { IslandIndex = 19, UnlockBatchPreference = "facade_test_batch", BuildingArtVariantUnlocks = [new BuildingArtVariantUnlock { Building = lighthouse }] },
        ];
        _world.Start();
        // Preferences are static and outlive the world. Setting both keys to 0 first makes the
        // result independent of earlier values.
        PlayerPreferences.SetInt("facade_test_batch", 0);
        PlayerPreferences.SetInt("FacadeTestLighthouse", 0);

        Assert.True(_world.Registry.HaveBuildingVariantsToUnlockOnCompletingIslandIndex(19));
        Assert.False(_world.Registry.HaveUnlockedFacade(lighthouse));
        _world.Registry.UnlockBuildingArtVariantsForIslandIndex(19);

        Assert.True(_world.Registry.HaveUnlockedFacade(lighthouse));
        // The unlock is stored under the building's own asset name, next to the batch's
        // preference.
        Assert.Equal(1, PlayerPreferences.GetInt("FacadeTestLighthouse", 0));
        // The same island offers nothing the second time, since its batch now counts as unlocked.
        Assert.False(_world.Registry.HaveBuildingVariantsToUnlockOnCompletingIslandIndex(19));
        Assert.Null(_world.Registry.GetBuildingArtVariantUnlockBatchForIslandIndex(3));
        PlayerPreferences.DeleteKey("facade_test_batch");
        PlayerPreferences.DeleteKey("FacadeTestLighthouse");
    }

    private static Offset<SerializedBuilding> Entry(FlatBufferBuilder builder, AssetGuid type, float x, int[] children, SpecializedBuildingData tag = SpecializedBuildingData.NONE)
    {
        // FlatBuffers cannot write a vector while a table is open, so the children come before the
        // start call. The guid, position and scale are inline structs and have to be written
        // inside it.
        VectorOffset childVector = SerializedBuilding.CreateChildedBuildingsVector(builder, children);
        SerializedBuilding.StartSerializedBuilding(builder);
        SerializedBuilding.AddAssetGuid(builder, type.Serialize(builder));
        SerializedBuilding.AddPosition(builder, new Vector3(x, 0, 0).Serialize(builder));
        SerializedBuilding.AddScale(builder, Vector3.One.Serialize(builder));
        SerializedBuilding.AddChildedBuildings(builder, childVector);
        // The tag is written only when there is one. An absent field reads back as its schema
        // default.
        if (tag != SpecializedBuildingData.NONE)
        {
            SerializedBuilding.AddSpecializedDataType(builder, tag);
        }

        return SerializedBuilding.EndSerializedBuilding(builder);
    }
}
