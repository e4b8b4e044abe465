/*
 * Checks that save and preference tables written with FlatBufferBuilder read back with the same
 * values, and that SaveFileVerifier accepts sound buffers and refuses damaged ones. The earlier
 * tests go through ReadFixture, which builds, verifies and opens one full game state, and compare
 * its sub-tables with literal values. The later ones build small buffers through Finish, or wrap a
 * record in a whole save through VerifyInGameState. The builder fills its buffer from the end
 * towards the front, and two rules follow from that: children are finished before their parent is
 * opened, and vectors filled element by element read back reversed.
 */
using System.Numerics;
using Google.FlatBuffers;
using Ovra.Core.AssetManagement;
using Ovra.Core.SaveLoad;
using Ovra.Core.SaveLoad.GameState;
using Ovra.Core.SaveLoad.PlayerPreference;
using Ovra.Core.Spatial;
using Ovra.Engine;
using static Ovra.Game.Tests.Persistence.SaveFixture;

namespace Ovra.Game.Tests.Persistence;

public class SaveSchemaTests
{
    /// <summary>
    /// Verifies before opening, because GetRootAsSerializedGameState just follows the root offset
    /// and checks nothing. A malformed fixture therefore fails here, rather than as a puzzling
    /// value in one of the tests that share it.
    /// </summary>
    private static SerializedGameState ReadFixture()
    {
        byte[] bytes = BuildFullGameState();
        Assert.True(SaveFileVerifier.IsValidGameState(bytes));
        return SerializedGameState.GetRootAsSerializedGameState(new ByteBuffer(bytes));
    }

    /// <summary>
    /// Unwraps through the extension method that accepts null and gives zero for it. An assertion
    /// that expects Vector3.Zero through V therefore passes for a missing struct as well as for a
    /// stored zero.
    /// </summary>
    private static Vector3 V(SerializedFloat3? value) => value.Deserialize();

    /// <summary>
    /// Same null rule as V: a missing guid struct comes back as default(AssetGuid) and does not
    /// throw.
    /// </summary>
    private static AssetGuid G(SerializedAssetGuid? value) => value.Deserialize();

    [Fact]
    public void Root_and_metadata_round_trip()
    {
        var root = ReadFixture();
        var meta = root.GameMetaData!.Value;
        Assert.Equal("Saves/fixture", meta.Name);
        Assert.Equal("06/01/2026 12:00:00", meta.Date);
        Assert.Equal(1, meta.GameMode);
        Assert.True(meta.GameOver);
        Assert.Equal(0, meta.GameModeOrigin);
        Assert.Equal("abc123", meta.Hash);
        Assert.Equal("4", meta.Version);
        Assert.True(meta.IsRetail);

        // Added first to last, the thumbnail stands byte-reversed.
        Assert.Equal(new sbyte[] { 3, 2, 1 }, Enumerable.Range(0, meta.ThumbnailBytesLength).Select(i => meta.ThumbnailBytes(i)));

        // A sub-table accessor returns null when the table's slot was not written, so these lines
        // prove presence alone; the other fixture tests compare the contents.
        Assert.NotNull(root.BuildingManager);
        Assert.NotNull(root.ScoreManager);
        Assert.NotNull(root.BuildingRewardManager);
        Assert.NotNull(root.LevelGenerationManager);
        Assert.NotNull(root.BurnCardManager);
        Assert.NotNull(root.PropertiesBuildingManager);
        Assert.Equal(3, root.IslandPropertiesManager!.Value.ActiveProperty);
        Assert.NotNull(root.WeatherEffects);
        Assert.NotNull(root.TutorialManager);
        Assert.NotNull(root.SubmergedIslandsManager);
        Assert.NotNull(root.MiscTrackerManager);
        Assert.NotNull(root.SpiritManager);
    }

    [Fact]
    public void Building_tables_round_trip_with_their_vector_orders()
    {
        var manager = ReadFixture().BuildingManager!.Value;
        Assert.Equal(2, manager.BuildingsLength);

        var wall = manager.Buildings(0)!.Value;
        Assert.Equal(TypeA, G(wall.AssetGuid));
        Assert.Equal(new Vector3(10, 20, 30), V(wall.Position));
        Assert.Equal(Vector3.One, V(wall.Scale));
        Assert.Equal(new Vector3(0, 90, 359.5f), V(wall.Rotation));
        Assert.Equal(42, wall.Score);
        Assert.Equal(-3, wall.TradingPostScore);
        Assert.Equal(TypeB, G(wall.VariationGuid));
        // The array accessor returns the elements in stored order, so this descending row pins how
        // the vector was filled. Changing the writer from adding elements one by one to a
        // Create...Vector call, or back, would flip it.
        Assert.Equal(new[] { 7, 6, 5 }, wall.GetChildedBuildingsArray());
        Assert.Equal(0.25f, wall.ColliderModifier);
        Assert.Equal(4, wall.NatureInteractions);
        Assert.True(wall.PlayerPlaced);
        Assert.True(wall.UsingFacade);
        // The tag is checked before the value is read, since the As... accessor views the union as
        // the named table without consulting the tag. With a wrong tag it would misread another
        // table's bytes as wall points.
        Assert.Equal(SpecializedBuildingData.SerializedWallPath, wall.SpecializedDataType);
        var path = wall.SpecializedDataAsSerializedWallPath();
        Assert.Equal(
            new[] { new Vector3(1, 2, 3), new Vector3(4, 5, 6), new Vector3(7, 8, 9) },
            Enumerable.Range(0, path.PointsLength).Select(i => V(path.Points(i))));

        var chain = manager.Buildings(1)!.Value;
        Assert.Equal(SpecializedBuildingData.SerializedChainScore, chain.SpecializedDataType);
        Assert.Equal(new[] { 0, 2 }, chain.SpecializedDataAsSerializedChainScore().GetBuildingsArray());
        // The length is 0 for a missing vector and for an empty one alike. The array accessor
        // tells them apart, as it returns null when the vector is missing, so the next assertion
        // proves that an empty vector was really written.
        Assert.Equal(0, chain.ChildedBuildingsLength);
        Assert.NotNull(chain.GetChildedBuildingsArray());

        var tracker = manager.SeedTrackers(0)!.Value;
        Assert.Equal(TypeA, G(tracker.TypeGuid));
        // 4,000,000,000 lies above int.MaxValue (2,147,483,647), so it survives only in an
        // unsigned field; read as a signed int it would turn negative.
        Assert.Equal(4_000_000_000u, tracker.NextSeed);
        Assert.Equal(7u, tracker.UndoSeed);
        Assert.True(tracker.UseUndoSeed);
        Assert.Equal("Tower", tracker.StreakPrefix);
        Assert.Equal(2, tracker.StreakCount);
    }

    [Fact]
    public void Leyline_and_spirit_tables_round_trip()
    {
        var root = ReadFixture();
        var properties = root.PropertiesBuildingManager!.Value;
        Assert.Equal(100, properties.LeylineScoreLimit);
        var leyline = properties.Leyline!.Value;
        Assert.Equal((40, 0, 5, false, true, 0.4f, 0.5f), (leyline.Score, leyline.BuildingId, leyline.LastScoreGained, leyline.HaveFinished, leyline.HadInput, leyline.CurrentValue, leyline.DesiredValue));
        var rock = properties.SacredRocks(0)!.Value;
        Assert.Equal((10, 3, true), (rock.Score, rock.BuildingId, rock.HaveFinished));
        Assert.Equal(2, properties.LeylineRewardsQueued);
        Assert.Equal(50, properties.LeylineScoreThreshold);
        Assert.Equal(new[] { 0.8f, 0.5f }, properties.GetLeylineDelayedRewardsArray());
        var delay = properties.SacredRockDelays(0)!.Value;
        Assert.Equal((-1, 1.5f), (delay.Index, delay.Delay));

        // Slot 0 carries a real part. The other three calls must give the default state instead of
        // throwing, the negative index included, so callers can ask for a slot without testing its
        // index first.
        Assert.Equal(new LeylinePartState(0.75f, 0.1f, true, false), properties.GetLeylinePartOrDefault(0));
        Assert.Equal(default, properties.GetLeylinePartOrDefault(1));
        Assert.Equal(default, properties.GetLeylinePartOrDefault(2));
        Assert.Equal(default, properties.GetLeylinePartOrDefault(-1));

        var spirits = root.SpiritManager!.Value;
        Assert.Equal((0, -1), (spirits.Spirits(0)!.Value.BuildingIndex, spirits.Spirits(0)!.Value.BuildingPrevIndex));
        Assert.Equal((1, 0), (spirits.Spirits(1)!.Value.BuildingIndex, spirits.Spirits(1)!.Value.BuildingPrevIndex));
    }

    [Fact]
    public void Scoring_reward_boon_and_tutorial_tables_round_trip()
    {
        var root = ReadFixture();
        var score = root.ScoreManager!.Value;
        // The nine numbers all differ, so two numeric fields swapped between writer and reader
        // cannot cancel out. The two flags are both true and would not reveal such a swap.
        Assert.Equal(
            (1000, 300, 500, 0, 3, 12, 250, -1, true, 2, true),
            (score.Score, score.IslandScore, score.NextPackTargetScore, score.NextPackStartScore, score.PackLevel, score.TradingPostScore,
                score.PackScore, score.BurnCardPackRewardCounter, score.NextIslandUnlocked, score.OverscoreLevel, score.Bypassed));

        var rewards = root.BuildingRewardManager!.Value;
        Assert.Equal(new[] { TypeC, TypeB, TypeA }, Enumerable.Range(0, rewards.AvailableBuildingPacksLength).Select(i => G(rewards.AvailableBuildingPacks(i))));
        var button = rewards.BuildingButtons(0)!.Value;
        Assert.Equal((TypeA, 3, 0u, 0u), (G(button.BuildingAssetGuid), button.Amount, button.NextSeed, button.UndoSeed));
        Assert.Equal(2, rewards.OwnedBuildingPacks);
        Assert.Equal(TypeB, G(rewards.RewardedBuildingPacks(0)));
        Assert.Equal((TypeC, 9), (G(rewards.RewardedBuildings(0)!.Value.BuildingAssetGuid), rewards.RewardedBuildings(0)!.Value.Amount));
        // Lengths read 0 for lists that are empty or absent, so a loop over them needs no null
        // check.
        Assert.Equal(0, rewards.RandomBuildingPoolLength);
        Assert.Equal(0, rewards.RewardedExpansionPacksLength);
        Assert.Equal(TypeC, G(rewards.LastNotChosenPack!.Value.PackGuid));
        Assert.Equal(new[] { TypeB, TypeA }, Enumerable.Range(0, rewards.CurrentPacksToDisplayLength).Select(i => G(rewards.CurrentPacksToDisplay(i))));
        Assert.Equal(6, rewards.CurrentPropertyType);
        Assert.Equal(0, rewards.NextIslandBannedPacksLength);
        Assert.Equal(1, rewards.NumRerolls);
        Assert.Equal(TypeC, G(rewards.PresentedExpansionPacks(0)));
        Assert.Equal(5, rewards.NumBargains);

        var undo = rewards.Undo!.Value;
        Assert.Equal((true, 1u, 4), (undo.CanUndo, undo.LastBuildingSeed, undo.LastSiblingIndex));
        // This second union follows the same rule as the building data: first the tag, then the
        // accessor that matches it.
        Assert.Equal(SpecializedBurnCardUndoData.SerializedDemolishWall, undo.BurnCardUndoType);
        var wallUndo = undo.BurnCardUndoAsSerializedDemolishWall();
        Assert.Equal(new Vector3(5, 0, 5), V(wallUndo.Position));
        Assert.Equal(Vector3.Zero, V(wallUndo.Rotation));
        Assert.Equal((17, 20, TypeA, default(AssetGuid)), (wallUndo.Score, wallUndo.ScoreRemoved, G(wallUndo.BuildingId), G(wallUndo.Variation)));
        Assert.Equal(new[] { new Vector3(1, 1, 1), new Vector3(3, 3, 3) }, Enumerable.Range(0, wallUndo.PathLength).Select(i => V(wallUndo.Path(i))));

        var cards = root.BurnCardManager!.Value;
        Assert.Equal((TypeB, 2), (G(cards.BurnCardButtons(0)!.Value.BurnCardAssetGuid), cards.BurnCardButtons(0)!.Value.Amount));
        Assert.Equal(1, cards.OwnedBurnCardPacks);
        Assert.True(cards.HavePickedBurnCardPackOnce);
        Assert.Equal(new[] { TypeB, TypeA }, Enumerable.Range(0, cards.BurnCardPackPoolLength).Select(i => G(cards.BurnCardPackPool(i))));
        Assert.Equal(TypeC, G(cards.CurrentPacksToDisplay(0)));
        Assert.Equal(TypeB, G(cards.LastUsedBurnCard));
        Assert.Equal(TypeA, G(cards.SealedBoonPool(0)));
        Assert.Equal(0, cards.UsedOneTimePacksLength);

        var tutorial = root.TutorialManager!.Value;
        Assert.Equal(TypeA, G(tutorial.CompletedEntries(0)));
        Assert.True(tutorial.CameraTutorialComplete);
    }

    [Fact]
    public void Island_environment_and_counter_tables_round_trip()
    {
        var root = ReadFixture();
        var levels = root.LevelGenerationManager!.Value;
        Assert.Equal((987654, 55, 4, 8, 31), (levels.Seed, levels.InstanceId, levels.IslandIndex, levels.BiomeIndex, levels.RerollSeed));
        Assert.Equal(new Vector3(0, 10, 0), V(levels.StartPosition));
        Assert.Equal(new Vector3(-50, 0, -50), V(levels.BoundsMin));
        Assert.Equal(new Vector3(50, 100, 50), V(levels.BoundsMax));
        var level = levels.Levels(0)!.Value;
        Assert.Equal((77, 64, -1), (level.InstanceId, level.BiomeIndex, level.LevelIndexType));
        var environment = levels.Environments(0)!.Value;
        // Instance ids are signed, and the negative one here must come back unchanged.
        Assert.Equal((-123456, 0, true), (environment.InstanceId, environment.SeedIndex, environment.Submerged));
        Assert.Equal(new Vector3(1, 0, -1), V(environment.Position));
        Assert.Equal(new Vector3(2, 2, 2), V(environment.Scale));
        Assert.Equal(new Vector3(0, 45, 0), V(environment.Rotation));

        var weather = root.WeatherEffects!.Value;
        Assert.Equal((true, true, TypeC), (weather.HaveWind, weather.PlayRainSound, G(weather.WeatherEffect)));

        var island = root.SubmergedIslandsManager!.Value.Islands(0)!.Value;
        Assert.Equal((-4.5f, 2, 1, 0.5f, 1.25f, -8f, 6), (island.CurrentY, island.CurrentStep, island.DelayStep, island.Speed, island.StepAmount, island.StartY, island.Steps));
        Assert.Equal(new[] { 1, 0 }, island.GetBuildingsArray());

        var trackers = root.MiscTrackerManager!.Value;
        // Keys and values are compared as pairs and in order, so a count attached to the wrong key
        // fails even when both keys and both counts are present.
        Assert.Equal(
            new[] { ("boons_used", 2), ("total_tempels", 3) },
            Enumerable.Range(0, trackers.TrackersLength).Select(i => (trackers.Trackers(i)!.Value.Key, trackers.Trackers(i)!.Value.Value)));
    }

    [Fact]
    public void Defaults_are_not_stored_and_minus_one_is()
    {
        // Builds one finished spirit and returns builder.Offset, the number of bytes used so far
        // counted from the end of the buffer. The initial capacity of 64 does not enter into it.
        static int SpiritSize(int building, int previous)
        {
            var builder = new FlatBufferBuilder(64);
            builder.Finish(SerializedSpirit.CreateSerializedSpirit(builder, building, previous).Value);
            return builder.Offset;
        }

        // A scalar equal to its schema default is skipped by the builder, and unused trailing
        // slots are trimmed from the table's field index. With both values 0 nothing is left but
        // the bare table. A -1 differs from the default 0, so it costs its four bytes plus the
        // index slots that lead up to it.
        Assert.Equal(SpiritSize(0, 0), EmptyTableSize());
        Assert.True(SpiritSize(0, -1) > EmptyTableSize());

        var bytes = Finish(b => SerializedSpirit.CreateSerializedSpirit(b, 0, -1).Value);
        var spirit = SerializedSpirit.GetRootAsSerializedSpirit(new ByteBuffer(bytes));
        // The reader cannot tell a skipped field from a stored default: the 0 here comes from the
        // schema and the -1 from the buffer. Changing a default in the schema would thus change
        // the meaning of saves already written.
        Assert.Equal((0, -1), (spirit.BuildingIndex, spirit.BuildingPrevIndex));

        // A whole score table of zeros and falses takes no more room than a table without fields.
        var zeros = Finish(b => SerializedScoreManager.CreateSerializedScoreManager(b).Value);
        // Lengths can be compared directly, because Finish returns just the used bytes and
        // EmptyTableSize reports that same count from the builder.
        Assert.Equal(EmptyTableSize(), zeros.Length);
    }

    [Fact]
    public void Absent_structs_sub_tables_and_vectors_read_as_zero_or_absent()
    {
        // Opens and closes the table without adding a field, so each read below takes the path for
        // a missing slot.
        var bytes = Finish(b =>
        {
            SerializedBuilding.StartSerializedBuilding(b);
            return SerializedBuilding.EndSerializedBuilding(b).Value;
        });
        var building = SerializedBuilding.GetRootAsSerializedBuilding(new ByteBuffer(bytes));
        // The raw accessor reports the absence as null; Deserialize then hides it behind zero.
        // Code that must distinguish "not stored" from "at the origin" has to look at the accessor
        // before converting.
        Assert.Null(building.Position);
        Assert.Equal(Vector3.Zero, building.Position.Deserialize());
        Assert.Equal(default, building.AssetGuid.Deserialize());
        Assert.Equal(0, building.ChildedBuildingsLength);
        Assert.Equal(SpecializedBuildingData.NONE, building.SpecializedDataType);

        var root = SerializedGameState.GetRootAsSerializedGameState(new ByteBuffer(Finish(b => SerializedGameState.CreateSerializedGameState(b).Value)));
        Assert.Null(root.GameMetaData);
        Assert.Null(root.MiscTrackerManager);

        Assert.Equal(Vector2.Zero, ((SerializedFloat2?)null).Deserialize());
        // The default quaternion has W = 0 and is not Quaternion.Identity, whose W is 1. A missing
        // rotation thus does not read as "no rotation".
        Assert.Equal(default, ((SerializedQuaternion?)null).Deserialize());
        Assert.Equal(Color.Clear, ((SerializedColor?)null).Deserialize());
        Assert.Equal(default, ((SerializedInt2?)null).Deserialize());
    }

    [Fact]
    public void Struct_conversions_and_collection_forms_keep_their_values()
    {
        var guids = new List<AssetGuid> { TypeA, TypeB, TypeC };
        var points = new List<Vector3> { new(1, 2, 3), new(4, 5, 6) };
        var cells = new List<Vector2Int> { new(1, -1), new(7, 8) };
        var bytes = Finish(b =>
        {
            // The three vectors are completed before the helper table is started. The builder
            // cannot nest objects, and starting a vector while a table is open throws.
            var guidVector = guids.Serialize(b);
            var pointVector = points.Serialize(b);
            var cellVector = cells.Serialize(b);
            // Null and empty collections both yield offset 0, which a table's Add method treats as
            // "leave the field out". Writers can therefore pass such a result on without a branch,
            // and the reader sees length 0.
            Assert.Equal(0, ((IReadOnlyCollection<AssetGuid>?)null).Serialize(b).Value);
            Assert.Equal(0, new List<Vector3>().Serialize(b).Value);
            SerializedStructsVectorHelper.StartSerializedStructsVectorHelper(b);
            SerializedStructsVectorHelper.AddSerializedAssetGuid(b, guidVector);
            SerializedStructsVectorHelper.AddSerializedFloat3(b, pointVector);
            SerializedStructsVectorHelper.AddSerializedInt2(b, cellVector);
            return SerializedStructsVectorHelper.EndSerializedStructsVectorHelper(b).Value;
        });
        var helper = SerializedStructsVectorHelper.GetRootAsSerializedStructsVectorHelper(new ByteBuffer(bytes));

        // Collection forms add in enumeration order, so the file holds them reversed.
        Assert.Equal(new[] { TypeC, TypeB, TypeA }, Enumerable.Range(0, helper.SerializedAssetGuidLength).Select(i => helper.SerializedAssetGuid(i).Deserialize()));
        Assert.Equal(new[] { points[1], points[0] }, Enumerable.Range(0, helper.SerializedFloat3Length).Select(i => helper.SerializedFloat3(i).Deserialize()));
        Assert.Equal(new[] { cells[1], cells[0] }, Enumerable.Range(0, helper.SerializedInt2Length).Select(i => helper.SerializedInt2(i).Deserialize()));

        var quaternion = new Quaternion(0.1f, 0.2f, 0.3f, 0.9f);
        var color = new Color(0.25f, 0.5f, 0.75f, 1f);
        var vector2 = new Vector2(-1.5f, 2.5f);
        var structs = Finish(b =>
        {
            // Structs in a vector lie inline, so Serialize is called between the start and
            // EndVector. EndVector writes the count given at the start, not the number of elements
            // really added, so the two must agree.
            SerializedStructsVectorHelper.StartSerializedColorVector(b, 1);
            color.Serialize(b);
            var colors = b.EndVector();
            SerializedStructsVectorHelper.StartSerializedFloat2Vector(b, 1);
            vector2.Serialize(b);
            var vectors = b.EndVector();
            return SerializedStructsVectorHelper.CreateSerializedStructsVectorHelper(b, serialized_float2Offset: vectors, serialized_colorOffset: colors).Value;
        });
        var read = SerializedStructsVectorHelper.GetRootAsSerializedStructsVectorHelper(new ByteBuffer(structs));
        Assert.Equal(color, read.SerializedColor(0).Deserialize());
        Assert.Equal(vector2, read.SerializedFloat2(0).Deserialize());

        // A lone struct, read where the builder put it.
        var quaternionBytes = new FlatBufferBuilder(32);
        var quaternionOffset = quaternion.Serialize(quaternionBytes);
        // Builder offsets count from the end of the buffer while __assign wants a position from
        // the front, hence the subtraction. The four floats take 16 bytes, so in this 32-byte
        // buffer the offset is 16 and the position is 32 - 16 = 16.
        var view = new SerializedQuaternion().__assign(quaternionBytes.DataBuffer.Length - quaternionOffset.Value, quaternionBytes.DataBuffer);
        Assert.Equal(quaternion, ((SerializedQuaternion?)view).Deserialize());

        // An AssetGuid converts implicitly to the typed form, for which the test class serves
        // merely as a type argument. The typed guid is written and then read through the untyped
        // struct, so both forms must share one layout.
        Guid<SaveSchemaTests> typed = TypeB;
        var typedBytes = new FlatBufferBuilder(32);
        var typedOffset = typed.Serialize(typedBytes);
        var typedView = new SerializedAssetGuid().__assign(typedBytes.DataBuffer.Length - typedOffset.Value, typedBytes.DataBuffer);
        Assert.Equal(TypeB, typedView.Deserialize());
    }

    [Fact]
    public void Element_by_element_vectors_read_back_reversed_and_created_vectors_keep_order()
    {
        var bytes = Finish(b =>
        {
            // CreateBuildingsVector walks its array from last to first. It writes 3, 2, 1 towards
            // the front of the buffer, and a reader going forwards meets 1, 2, 3.
            var created = SerializedSubmergedIsland.CreateBuildingsVector(b, [1, 2, 3]);
            var island = SerializedSubmergedIsland.CreateSerializedSubmergedIsland(b, buildingsOffset: created);
            return SerializedSubmergedIslandsManager.CreateSerializedSubmergedIslandsManager(
                b, SerializedSubmergedIslandsManager.CreateIslandsVector(b, [island])).Value;
        });
        var island = SerializedSubmergedIslandsManager.GetRootAsSerializedSubmergedIslandsManager(new ByteBuffer(bytes)).Islands(0)!.Value;
        Assert.Equal(new[] { 1, 2, 3 }, island.GetBuildingsArray());

        var chainBytes = Finish(b =>
        {
            // Here the caller adds in reading order instead: 1 lands at the far end, 2 before it
            // and 3 at the front, so index 0 reads 3. Code that fills a vector this way must add
            // the last element first to keep its order.
            SerializedChainScore.StartBuildingsVector(b, 3);
            b.AddInt(1);
            b.AddInt(2);
            b.AddInt(3);
            return SerializedChainScore.CreateSerializedChainScore(b, b.EndVector()).Value;
        });
        Assert.Equal(new[] { 3, 2, 1 }, SerializedChainScore.GetRootAsSerializedChainScore(new ByteBuffer(chainBytes)).GetBuildingsArray());
    }

    [Fact]
    public void Undo_slot_carries_each_record_kind()
    {
        // Wraps one record in an undo table. The delegate runs before CreateSerializedUndo opens
        // its own table, as nesting is forbidden, and returns tag and value together so that they
        // cannot drift apart. The value is a plain int because a union offset carries no table
        // type.
        static SerializedUndo Read(Func<FlatBufferBuilder, (SpecializedBurnCardUndoData Tag, int Value)> record)
        {
            var bytes = Finish(b =>
            {
                var (tag, value) = record(b);
                return SerializedUndo.CreateSerializedUndo(b, true, 0, 0, tag, value).Value;
            });
            return SerializedUndo.GetRootAsSerializedUndo(new ByteBuffer(bytes));
        }

        var demolish = Read(b =>
        {
            SerializedDemolishBuilding.StartSerializedDemolishBuilding(b);
            // A struct field is stored inside its table, so Serialize must be the last write
            // before the matching Add. The builder throws if anything else was written in between.
            SerializedDemolishBuilding.AddScale(b, new Vector3(2, 2, 2).Serialize(b));
            SerializedDemolishBuilding.AddVariation(b, TypeC.Serialize(b));
            SerializedDemolishBuilding.AddHadSpirit(b, true);
            return (SpecializedBurnCardUndoData.SerializedDemolishBuilding, SerializedDemolishBuilding.EndSerializedDemolishBuilding(b).Value);
        }).BurnCardUndoAsSerializedDemolishBuilding();
        Assert.Equal((new Vector3(2, 2, 2), TypeC, true), (V(demolish.Scale), G(demolish.Variation), demolish.HadSpirit));

        var blooming = Read(b =>
        {
            // The vectors must exist before the table starts, whereas the BurnCard guid, being a
            // struct, is written after it. Of the vectors, the indices come from a Create method
            // and keep their order; the guids come from CreateGuidVector and read back reversed,
            // as the assertions below show.
            var indices = SerializedBloomingTreesUndo.CreatePreviousIndicesVector(b, [4, 9]);
            var settings = CreateGuidVector(b, TypeA, TypeB);
            var variants = CreateGuidVector(b, TypeC);
            SerializedBloomingTreesUndo.StartSerializedBloomingTreesUndo(b);
            SerializedBloomingTreesUndo.AddBurnCard(b, TypeB.Serialize(b));
            SerializedBloomingTreesUndo.AddPreviousIndices(b, indices);
            SerializedBloomingTreesUndo.AddPreviousSettings(b, settings);
            SerializedBloomingTreesUndo.AddPreviousVariants(b, variants);
            return (SpecializedBurnCardUndoData.SerializedBloomingTreesUndo, SerializedBloomingTreesUndo.EndSerializedBloomingTreesUndo(b).Value);
        }).BurnCardUndoAsSerializedBloomingTreesUndo();
        Assert.Equal(TypeB, G(blooming.BurnCard));
        Assert.Equal(new[] { 4, 9 }, blooming.GetPreviousIndicesArray());
        Assert.Equal(new[] { TypeB, TypeA }, Enumerable.Range(0, blooming.PreviousSettingsLength).Select(i => G(blooming.PreviousSettings(i))));
        Assert.Equal(1, blooming.PreviousVariantsLength);

        // The spirit record is its tag alone; the verifier accepts the missing value.
        var spiritBytes = Finish(b => SerializedUndo.CreateSerializedUndo(b, true, 0, 0, SpecializedBurnCardUndoData.SerializedSpiritUndo).Value);
        var spirit = SerializedUndo.GetRootAsSerializedUndo(new ByteBuffer(spiritBytes));
        Assert.Equal(SpecializedBurnCardUndoData.SerializedSpiritUndo, spirit.BurnCardUndoType);
        // The generic accessor returns a nullable table, which lets a tag without a value be seen
        // as null. Readers of this kind of undo must act on the tag and not expect a record behind
        // it.
        Assert.Null(spirit.BurnCardUndo<SerializedSpiritUndo>());
        Assert.True(VerifyInGameState(b => SerializedUndo.CreateSerializedUndo(b, true, 0, 0, SpecializedBurnCardUndoData.SerializedSpiritUndo)));
    }

    [Fact]
    public void Leyline_slots_without_a_part_are_written_as_default_parts()
    {
        // Puts the parts vector into a whole save, because the verifier starts from a game state
        // root. The undo argument is mandatory there, so an undo table with default fields fills
        // it and the outcome hangs on the parts.
        static bool VerifyParts(Func<FlatBufferBuilder, VectorOffset> parts) =>
            VerifyInGameState(b => SerializedUndo.CreateSerializedUndo(b), b =>
                SerializedPropertiesBuildingManager.CreateSerializedPropertiesBuildingManager(b, leyline_partsOffset: parts(b)));

        // A raw null entry points outside the buffer: the verifier refuses the whole save.
        Assert.False(VerifyParts(b => SerializedPropertiesBuildingManager.CreateLeylinePartsVector(b, [default, default])));
        // Takes the same kind of null offsets as the refused call, but LeylinePartSlots writes a
        // default part for an empty slot, so the offset leads to a real table.
        Assert.True(VerifyParts(b => LeylinePartSlots.CreateLeylinePartsVector(b, [default, default, default])));

        var bytes = Finish(b => SerializedPropertiesBuildingManager.CreateSerializedPropertiesBuildingManager(
            b, leyline_partsOffset: LeylinePartSlots.CreateLeylinePartsVector(b, [default, default])).Value);
        var table = SerializedPropertiesBuildingManager.GetRootAsSerializedPropertiesBuildingManager(new ByteBuffer(bytes));
        // Empty slots keep their place: two go in and two come out. Dropping them would shift
        // later parts to lower indexes, and GetLeylinePartOrDefault looks parts up by index.
        Assert.Equal(2, table.LeylinePartsLength);
        Assert.Equal(default, table.GetLeylinePartOrDefault(1));
    }

    [Fact]
    public void Damage_far_inside_a_large_save_is_found()
    {
        // Tables built first stand last, beyond the 40 KB picture built after them.
        var builder = new FlatBufferBuilder(1024);
        var trackers = CreateTrackers(builder, ("boons_used", 2));
        var meta = CreateMetaData(builder, "Saves/large", new byte[40_000]);
        SerializedGameState.FinishSerializedGameStateBuffer(builder, SerializedGameState.CreateSerializedGameState(builder, meta, misc_tracker_managerOffset: trackers));
        byte[] bytes = builder.SizedByteArray();
        // The undamaged save must pass first; otherwise the refusal at the end could have some
        // cause other than the damage.
        Assert.True(SaveFileVerifier.IsValidGameState(bytes));

        int key = bytes.AsSpan().IndexOf("boons_used"u8);
        // Proves that the damage will land beyond the picture. It also stops the test if the key
        // was not found, since IndexOf then gives -1 and the write below would start at a negative
        // index.
        Assert.True(key > 40_000);
        // A FlatBuffers string is preceded by its length in four bytes, so key - 4 is where
        // "boons_used" stores 10. Writing int.MaxValue there makes the string claim to run far
        // past the end of the buffer, while its characters stay intact.
        BitConverter.TryWriteBytes(bytes.AsSpan(key - 4), int.MaxValue);
        Assert.False(SaveFileVerifier.IsValidGameState(bytes));
    }

    [Fact]
    public void Preference_tables_round_trip()
    {
        var bytes = Finish(b =>
        {
            // CreateString stands in the argument list, so the text is complete before the pair's
            // table is opened. Moving it inside an open table would throw.
            var floatPair = SerializedStringFloatPair.CreateSerializedStringFloatPair(b, b.CreateString("gamma"), 10f);
            var intPair = SerializedStringIntPair.CreateSerializedStringIntPair(b, b.CreateString("tutorial"), 1);
            var stringPair = SerializedStringStringPair.CreateSerializedStringStringPair(b, b.CreateString("active_language_key"), b.CreateString("EN"));
            // The value argument is left out, so no string is stored. It must read back as null
            // and not as an empty string, and the verifier must still accept the file.
            var nullValue = SerializedStringStringPair.CreateSerializedStringStringPair(b, b.CreateString("twitch_channel_name"));
            return SerializedPreferences.CreateSerializedPreferences(
                b,
                SerializedPreferences.CreateFloatLookupVector(b, [floatPair]),
                SerializedPreferences.CreateIntLookupVector(b, [intPair]),
                SerializedPreferences.CreateStringLookupVector(b, [stringPair, nullValue])).Value;
        });
        Assert.True(SaveFileVerifier.IsValidPreferences(bytes));
        var root = SerializedPreferences.GetRootAsSerializedPreferences(new ByteBuffer(bytes));
        Assert.Equal(("gamma", 10f), (root.FloatLookup(0)!.Value.Key, root.FloatLookup(0)!.Value.Value));
        Assert.Equal(("tutorial", 1), (root.IntLookup(0)!.Value.Key, root.IntLookup(0)!.Value.Value));
        Assert.Equal(("active_language_key", "EN"), (root.StringLookup(0)!.Value.Key, root.StringLookup(0)!.Value.Value));
        Assert.Null(root.StringLookup(1)!.Value.Value);
    }

    /// <summary>
    /// Gives the size of a finished table without fields, the yardstick for the tests on skipped
    /// defaults. It is measured rather than written as a number, so it follows the library's own
    /// layout.
    /// </summary>
    private static int EmptyTableSize()
    {
        var builder = new FlatBufferBuilder(64);
        builder.StartTable(0);
        builder.Finish(builder.EndTable());
        return builder.Offset;
    }

    /// <summary>
    /// The delegate returns the root's raw offset, as Offset&lt;T&gt; differs from table to table
    /// and one helper serves them all. Finish has to come before SizedByteArray: it writes the root
    /// offset and sets the position from which the used bytes are copied.
    /// </summary>
    private static byte[] Finish(Func<FlatBufferBuilder, int> build)
    {
        var builder = new FlatBufferBuilder(64);
        builder.Finish(build(builder));
        return builder.SizedByteArray();
    }

    /// <summary>
    /// Builds a save with a reward manager holding the undo record and, when given, a properties
    /// manager, and returns the verifier's verdict. The undo is finished before its manager, and
    /// both managers before the root.
    /// </summary>
    private static bool VerifyInGameState(
        Func<FlatBufferBuilder, Offset<SerializedUndo>> undo,
        Func<FlatBufferBuilder, Offset<SerializedPropertiesBuildingManager>>? properties = null)
    {
        var bytes = Finish(b =>
        {
            var rewards = SerializedBuildingRewardManager.CreateSerializedBuildingRewardManager(b, undoOffset: undo(b));
            // Without a delegate the offset stays 0, and the root leaves the properties manager
            // out.
            var leylines = properties?.Invoke(b) ?? default;
            return SerializedGameState.CreateSerializedGameState(b, building_reward_managerOffset: rewards, properties_building_managerOffset: leylines).Value;
        });
        return SaveFileVerifier.IsValidGameState(bytes);
    }
}
