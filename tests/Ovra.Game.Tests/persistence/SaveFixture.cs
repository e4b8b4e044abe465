/*
 * Builds FlatBuffers save data for tests: BuildFullGameState returns a whole game state as bytes,
 * while CreateMetaData, CreateGuidVector and CreateTrackers can also be called alone on a caller's
 * builder. The helpers write into the builder they are given and return an offset that has meaning
 * only inside that builder. The builder fills its buffer from the back and cannot nest objects, so
 * strings, vectors and child tables are finished before the table that refers to them is opened.
 * Entries pushed one by one read back in reverse, while the generated vector calls that take an
 * array keep its order.
 */
using System.Numerics;
using Google.FlatBuffers;
using Ovra.Core.AssetManagement;
using Ovra.Core.SaveLoad;
using Ovra.Core.SaveLoad.GameState;

namespace Ovra.Game.Tests.Persistence;

/// <summary>A save root with every table of the schema filled with values that differ from the defaults.</summary>
internal static class SaveFixture
{
    /// <summary>
    /// The bytes of the first argument all differ and the second argument is negative, so a swapped
    /// byte order or a lost sign would give another value. The three ids must stay distinct, or a
    /// mix-up between fields that hold them would go unseen.
    /// </summary>
    public static readonly AssetGuid TypeA = new(0x0102030405060708, -2);
    public static readonly AssetGuid TypeB = new(11, 12);
    public static readonly AssetGuid TypeC = new(21, 22);

    /// <summary>
    /// C# evaluates the arguments of the root call from left to right before the call itself runs,
    /// so each child table is finished by the time the root table opens. The bytes are returned
    /// without a call to SaveChecksum.Stamp.
    /// </summary>
    public static byte[] BuildFullGameState()
    {
        // 1024 is only the starting size in bytes; the builder grows its buffer when the data
        // needs more.
        var builder = new FlatBufferBuilder(1024);
        var metaData = CreateMetaData(builder, "Saves/fixture", [1, 2, 3]);
        var root = SerializedGameState.CreateSerializedGameState(
            builder,
            metaData,
            CreateBuildingManager(builder),
            CreateScoreManager(builder),
            CreateBuildingRewardManager(builder),
            CreateLevelGenerationManager(builder),
            CreateBurnCardManager(builder),
            CreatePropertiesBuildingManager(builder),
            SerializedIslandPropertiesManager.CreateSerializedIslandPropertiesManager(builder, 3),
            CreateWeather(builder),
            CreateTutorial(builder),
            CreateSubmergedIslands(builder),
            CreateTrackers(builder, ("boons_used", 2), ("total_tempels", 3)),
            CreateSpirits(builder));
        // Finishing writes the offset from which a reader finds the root table, so it has to come
        // before the bytes are taken out.
        SerializedGameState.FinishSerializedGameStateBuffer(builder, root);
        return builder.SizedByteArray();
    }

    /// <summary>
    /// The name and thumbnail come from the caller and the other values are fixed. An empty
    /// thumbnail gives a vector of length zero, which is present in the table and not absent.
    /// </summary>
    public static Offset<SerializedGameMetaData> CreateMetaData(FlatBufferBuilder builder, string name, byte[] thumbnail)
    {
        // The four strings are written now because the builder refuses to create a string while a
        // table or vector is open.
        var nameOffset = builder.CreateString(name);
        var date = builder.CreateString("06/01/2026 12:00:00");
        var hash = builder.CreateString("abc123");
        var version = builder.CreateString("4");
        SerializedGameMetaData.StartThumbnailBytesVector(builder, thumbnail.Length);
        // Bytes go in first to last, so the stored vector is reversed: the input 1, 2, 3 reads
        // back as 3, 2, 1.
        foreach (byte b in thumbnail)
        {
            // The vector holds signed bytes, and the unchecked cast keeps the bit pattern without
            // an overflow error: 200 is stored as -56 and casts back to 200.
            builder.AddSbyte(unchecked((sbyte)b));
        }

        var thumbnailOffset = builder.EndVector();
        return SerializedGameMetaData.CreateSerializedGameMetaData(builder, nameOffset, date, 1, true, thumbnailOffset, 0, hash, version, true);
    }

    /// <summary>
    /// The guids are pushed in argument order and so stand reversed: TypeA, TypeB, TypeC reads back
    /// as TypeC, TypeB, TypeA. A test that compares the list has to expect that order. With no
    /// guids the result is an empty vector that is still present.
    /// </summary>
    public static VectorOffset CreateGuidVector(FlatBufferBuilder builder, params AssetGuid[] guids)
    {
        // The length stored with the vector is the count given here, not the number of entries
        // written, so the loop must write exactly that many.
        SerializedStructsVectorHelper.StartSerializedAssetGuidVector(builder, guids.Length);
        foreach (AssetGuid guid in guids)
        {
            guid.Serialize(builder);
        }

        return builder.EndVector();
    }

    /// <summary>
    /// Makes one table per pair, then the vector of their offsets, then the manager. Order is kept,
    /// because the vector is made from the whole array, and a repeated key is written twice.
    /// </summary>
    public static Offset<SerializedMiscTrackerManager> CreateTrackers(FlatBufferBuilder builder, params (string Key, int Value)[] trackers)
    {
        var offsets = new Offset<SerializedTracker>[trackers.Length];
        for (int i = 0; i < trackers.Length; i++)
        {
            // The key string is an argument, so it is finished before the tracker table opens.
            offsets[i] = SerializedTracker.CreateSerializedTracker(builder, builder.CreateString(trackers[i].Key), trackers[i].Value);
        }

        return SerializedMiscTrackerManager.CreateSerializedMiscTrackerManager(builder, SerializedMiscTrackerManager.CreateTrackersVector(builder, offsets));
    }

    /// <summary>
    /// Writes two buildings that between them use both kinds of specialized data seen here: index 0
    /// carries a wall path and nearly all its fields, index 1 carries a chain score and little
    /// else.
    /// </summary>
    private static Offset<SerializedBuildingManager> CreateBuildingManager(FlatBufferBuilder builder)
    {
        // A wall (tag 1) whose path is written from its last point to its first, so it stands in path order.
        var points = new[] { new Vector3(1, 2, 3), new Vector3(4, 5, 6), new Vector3(7, 8, 9) };
        SerializedWallPath.StartPointsVector(builder, points.Length);
        for (int i = points.Length - 1; i >= 0; i--)
        {
            // Pushing (7, 8, 9) first puts it at index 2, and (1, 2, 3), pushed last, lands at
            // index 0.
            points[i].Serialize(builder);
        }

        var wall = SerializedWallPath.CreateSerializedWallPath(builder, builder.EndVector());

        // Children 5, 6, 7 added first to last: they stand reversed.
        SerializedBuilding.StartChildedBuildingsVector(builder, 3);
        // A reader gets 7, 6, 5. The three calls must match the count of 3 given when the vector
        // was started.
        builder.AddInt(5);
        builder.AddInt(6);
        builder.AddInt(7);
        var children = builder.EndVector();

        // A struct is stored inside its table, so it must be serialized while that table is open
        // and directly before the Add call that records it. That is why tables with guids or
        // vectors of three floats are filled with Start, Add and End calls, while tables without
        // structs can use a single Create call.
        SerializedBuilding.StartSerializedBuilding(builder);
        SerializedBuilding.AddAssetGuid(builder, TypeA.Serialize(builder));
        SerializedBuilding.AddPosition(builder, new Vector3(10, 20, 30).Serialize(builder));
        SerializedBuilding.AddScale(builder, Vector3.One.Serialize(builder));
        // 359.5 is a fraction just below a full turn, so rounding it or wrapping it to a signed
        // angle would change the value.
        SerializedBuilding.AddRotation(builder, new Vector3(0, 90, 359.5f).Serialize(builder));
        SerializedBuilding.AddScore(builder, 42);
        SerializedBuilding.AddTradingPostScore(builder, -3);
        SerializedBuilding.AddVariationGuid(builder, TypeB.Serialize(builder));
        SerializedBuilding.AddChildedBuildings(builder, children);
        SerializedBuilding.AddColliderModifier(builder, 0.25f);
        // A union takes two fields, a tag and an offset. They have to agree, because a reader
        // picks the table type by the tag alone and would read the wrong layout if only one were
        // changed.
        SerializedBuilding.AddSpecializedDataType(builder, SpecializedBuildingData.SerializedWallPath);
        // The union field takes a plain integer, so the typed offset is unwrapped here and the
        // compiler no longer checks which table it points to.
        SerializedBuilding.AddSpecializedData(builder, wall.Value);
        SerializedBuilding.AddNatureInteractions(builder, 4);
        SerializedBuilding.AddPlayerPlaced(builder, true);
        SerializedBuilding.AddUsingFacade(builder, true);
        var wallBuilding = SerializedBuilding.EndSerializedBuilding(builder);

        var chain = SerializedChainScore.CreateSerializedChainScore(builder, SerializedChainScore.CreateBuildingsVector(builder, [0, 2]));
        // An empty vector is written on purpose of the table below: it reads back as present with
        // length zero, unlike a vector field that is never added.
        var noChildren = SerializedBuilding.CreateChildedBuildingsVector(builder, []);
        // Guid, position, scale, rotation and the numbers are not added, so the structs are absent
        // and the numbers read back as the schema's defaults.
        SerializedBuilding.StartSerializedBuilding(builder);
        SerializedBuilding.AddChildedBuildings(builder, noChildren);
        SerializedBuilding.AddSpecializedDataType(builder, SpecializedBuildingData.SerializedChainScore);
        SerializedBuilding.AddSpecializedData(builder, chain.Value);
        var chainBuilding = SerializedBuilding.EndSerializedBuilding(builder);

        var prefix = builder.CreateString("Tower");
        SerializedBuildingSeedTracker.StartSerializedBuildingSeedTracker(builder);
        SerializedBuildingSeedTracker.AddTypeGuid(builder, TypeA.Serialize(builder));
        // Four billion is above int.MaxValue, 2,147,483,647, so it survives only as an unsigned
        // value; passed through a signed int it would become -294,967,296.
        SerializedBuildingSeedTracker.AddNextSeed(builder, 4_000_000_000u);
        SerializedBuildingSeedTracker.AddUndoSeed(builder, 7u);
        SerializedBuildingSeedTracker.AddUseUndoSeed(builder, true);
        SerializedBuildingSeedTracker.AddStreakPrefix(builder, prefix);
        SerializedBuildingSeedTracker.AddStreakCount(builder, 2);
        var tracker = SerializedBuildingSeedTracker.EndSerializedBuildingSeedTracker(builder);

        // The array order is kept, so the wall building is entry 0 and the chain building entry 1.
        return SerializedBuildingManager.CreateSerializedBuildingManager(
            builder,
            SerializedBuildingManager.CreateBuildingsVector(builder, [wallBuilding, chainBuilding]),
            SerializedBuildingManager.CreateSeedTrackersVector(builder, [tracker]));
    }

    /// <summary>
    /// The values bind by position, and neighbours are mostly integers, so a reordered parameter
    /// list would still compile and put them in the wrong fields.
    /// </summary>
    private static Offset<SerializedScoreManager> CreateScoreManager(FlatBufferBuilder builder) =>
        SerializedScoreManager.CreateSerializedScoreManager(builder, 1000, 300, 500, 0, 3, 12, 250, -1, true, 2, true);

    private static Offset<SerializedBuildingRewardManager> CreateBuildingRewardManager(FlatBufferBuilder builder)
    {
        // Reads back as TypeC, TypeB, TypeA.
        var available = CreateGuidVector(builder, TypeA, TypeB, TypeC);
        SerializedBuildingButton.StartSerializedBuildingButton(builder);
        SerializedBuildingButton.AddBuildingAssetGuid(builder, TypeA.Serialize(builder));
        SerializedBuildingButton.AddAmount(builder, 3);
        var button = SerializedBuildingButton.EndSerializedBuildingButton(builder);
        var buttons = SerializedBuildingRewardManager.CreateBuildingButtonsVector(builder, [button]);
        var rewardedPacks = CreateGuidVector(builder, TypeB);
        SerializedUnlockedBuilding.StartSerializedUnlockedBuilding(builder);
        SerializedUnlockedBuilding.AddBuildingAssetGuid(builder, TypeC.Serialize(builder));
        SerializedUnlockedBuilding.AddAmount(builder, 9);
        var unlocked = SerializedUnlockedBuilding.EndSerializedUnlockedBuilding(builder);
        var rewardedBuildings = SerializedBuildingRewardManager.CreateRewardedBuildingsVector(builder, [unlocked]);
        // The pool is empty but present.
        var pool = SerializedBuildingRewardManager.CreateRandomBuildingPoolVector(builder, []);

        // The points are pushed last to first, so the path reads (1, 1, 1) and then (3, 3, 3).
        SerializedDemolishWall.StartPathVector(builder, 2);
        new Vector3(3, 3, 3).Serialize(builder);
        new Vector3(1, 1, 1).Serialize(builder);
        var path = builder.EndVector();
        SerializedDemolishWall.StartSerializedDemolishWall(builder);
        SerializedDemolishWall.AddPosition(builder, new Vector3(5, 0, 5).Serialize(builder));
        SerializedDemolishWall.AddBuildingId(builder, TypeA.Serialize(builder));
        SerializedDemolishWall.AddScore(builder, 17);
        SerializedDemolishWall.AddScoreRemoved(builder, 20);
        SerializedDemolishWall.AddPath(builder, path);
        var wallUndo = SerializedDemolishWall.EndSerializedDemolishWall(builder);
        // The tag and the wall's offset form a union and must name the same table type. The wall
        // is finished above, since the undo table only points to it.
        var undo = SerializedUndo.CreateSerializedUndo(builder, true, 1, 4, SpecializedBurnCardUndoData.SerializedDemolishWall, wallUndo.Value);

        // This vector and the banned one below are built from no guids, so both are present with
        // length zero.
        var expansions = CreateGuidVector(builder);
        SerializedLastNotChosenPack.StartSerializedLastNotChosenPack(builder);
        SerializedLastNotChosenPack.AddPackGuid(builder, TypeC.Serialize(builder));
        var lastNotChosen = SerializedLastNotChosenPack.EndSerializedLastNotChosenPack(builder);
        var display = CreateGuidVector(builder, TypeA, TypeB);
        var banned = CreateGuidVector(builder);
        var presented = CreateGuidVector(builder, TypeC);
        // The vector arguments share the type VectorOffset, so two of them swapped would compile
        // without an error. Check their order against the generated signature when the schema
        // changes.
        return SerializedBuildingRewardManager.CreateSerializedBuildingRewardManager(
            builder, available, buttons, 2, rewardedPacks, rewardedBuildings, pool, undo, expansions, lastNotChosen, display, 6, banned, 1, presented, 5);
    }

    /// <summary>
    /// Levels and environments are complete vectors before the manager opens; its three struct
    /// fields are then written in place.
    /// </summary>
    private static Offset<SerializedLevelGenerationManager> CreateLevelGenerationManager(FlatBufferBuilder builder)
    {
        var level = SerializedLevel.CreateSerializedLevel(builder, 77, 64, -1);
        var levels = SerializedLevelGenerationManager.CreateLevelsVector(builder, [level]);
        SerializedEnvironment.StartSerializedEnvironment(builder);
        // A negative id, which would be altered if it passed through an unsigned or narrower type.
        SerializedEnvironment.AddInstanceId(builder, -123456);
        SerializedEnvironment.AddPosition(builder, new Vector3(1, 0, -1).Serialize(builder));
        SerializedEnvironment.AddScale(builder, new Vector3(2, 2, 2).Serialize(builder));
        SerializedEnvironment.AddRotation(builder, new Vector3(0, 45, 0).Serialize(builder));
        SerializedEnvironment.AddSubmerged(builder, true);
        var environment = SerializedEnvironment.EndSerializedEnvironment(builder);
        var environments = SerializedLevelGenerationManager.CreateEnvironmentsVector(builder, [environment]);
        SerializedLevelGenerationManager.StartSerializedLevelGenerationManager(builder);
        SerializedLevelGenerationManager.AddSeed(builder, 987654);
        SerializedLevelGenerationManager.AddInstanceId(builder, 55);
        SerializedLevelGenerationManager.AddIslandIndex(builder, 4);
        SerializedLevelGenerationManager.AddBiomeIndex(builder, 8);
        SerializedLevelGenerationManager.AddStartPosition(builder, new Vector3(0, 10, 0).Serialize(builder));
        // The minimum lies below the maximum on each axis: -50 to 50, 0 to 100 and -50 to 50.
        SerializedLevelGenerationManager.AddBoundsMin(builder, new Vector3(-50, 0, -50).Serialize(builder));
        SerializedLevelGenerationManager.AddBoundsMax(builder, new Vector3(50, 100, 50).Serialize(builder));
        SerializedLevelGenerationManager.AddLevels(builder, levels);
        SerializedLevelGenerationManager.AddEnvironments(builder, environments);
        SerializedLevelGenerationManager.AddRerollSeed(builder, 31);
        return SerializedLevelGenerationManager.EndSerializedLevelGenerationManager(builder);
    }

    /// <summary>
    /// The card vector and the four guid vectors come first, because none of them can be started
    /// once the manager table is open.
    /// </summary>
    private static Offset<SerializedBurnCardManager> CreateBurnCardManager(FlatBufferBuilder builder)
    {
        SerializedBurnCardButton.StartSerializedBurnCardButton(builder);
        SerializedBurnCardButton.AddBurnCardAssetGuid(builder, TypeB.Serialize(builder));
        SerializedBurnCardButton.AddAmount(builder, 2);
        var card = SerializedBurnCardButton.EndSerializedBurnCardButton(builder);
        var cards = SerializedBurnCardManager.CreateBurnCardButtonsVector(builder, [card]);
        // Reads back as TypeB, TypeA.
        var packPool = CreateGuidVector(builder, TypeA, TypeB);
        var display = CreateGuidVector(builder, TypeC);
        var sealedPool = CreateGuidVector(builder, TypeA);
        var used = CreateGuidVector(builder);
        SerializedBurnCardManager.StartSerializedBurnCardManager(builder);
        SerializedBurnCardManager.AddBurnCardButtons(builder, cards);
        SerializedBurnCardManager.AddOwnedBurnCardPacks(builder, 1);
        SerializedBurnCardManager.AddHavePickedBurnCardPackOnce(builder, true);
        SerializedBurnCardManager.AddBurnCardPackPool(builder, packPool);
        SerializedBurnCardManager.AddCurrentPacksToDisplay(builder, display);
        SerializedBurnCardManager.AddLastUsedBurnCard(builder, TypeB.Serialize(builder));
        SerializedBurnCardManager.AddSealedBoonPool(builder, sealedPool);
        SerializedBurnCardManager.AddUsedOneTimePacks(builder, used);
        return SerializedBurnCardManager.EndSerializedBurnCardManager(builder);
    }

    private static Offset<SerializedPropertiesBuildingManager> CreatePropertiesBuildingManager(FlatBufferBuilder builder)
    {
        // The same table type serves twice: this one is passed to the manager directly, the next
        // one goes into a vector.
        var leyline = SerializedPropertiesBuilding.CreateSerializedPropertiesBuilding(builder, 40, 0, 5, false, true, 0.4f, 0.5f);
        var rock = SerializedPropertiesBuilding.CreateSerializedPropertiesBuilding(builder, 10, 3, 2, true, false, 1f, 1f);
        var rocks = SerializedPropertiesBuildingManager.CreateSacredRocksVector(builder, [rock]);
        var glowing = SerializedLeylinePart.CreateSerializedLeylinePart(builder, 0.75f, 0.1f, true, false);
        // The second slot gets a default offset, so no table is built for it and the vector has
        // one filled and one unfilled slot.
        var parts = LeylinePartSlots.CreateLeylinePartsVector(builder, [glowing, default]);
        // Built from an array, so 0.8 stays first and 0.5 second.
        var delays = SerializedPropertiesBuildingManager.CreateLeylineDelayedRewardsVector(builder, [0.8f, 0.5f]);
        var delay = SerializedSacredRockDelay.CreateSerializedSacredRockDelay(builder, -1, 1.5f);
        var rockDelays = SerializedPropertiesBuildingManager.CreateSacredRockDelaysVector(builder, [delay]);
        return SerializedPropertiesBuildingManager.CreateSerializedPropertiesBuildingManager(builder, 100, leyline, rocks, parts, 2, 50, delays, rockDelays);
    }

    private static Offset<SerializedWeatherEffect> CreateWeather(FlatBufferBuilder builder)
    {
        SerializedWeatherEffect.StartSerializedWeatherEffect(builder);
        SerializedWeatherEffect.AddHaveWind(builder, true);
        SerializedWeatherEffect.AddPlayRainSound(builder, true);
        // The guid is a struct and must be serialized here, with the weather table open.
        SerializedWeatherEffect.AddWeatherEffect(builder, TypeC.Serialize(builder));
        return SerializedWeatherEffect.EndSerializedWeatherEffect(builder);
    }

    /// <summary>
    /// The guid vector is an argument, so it is finished before the tutorial table opens.
    /// </summary>
    private static Offset<SerializedTutorialManager> CreateTutorial(FlatBufferBuilder builder) =>
        SerializedTutorialManager.CreateSerializedTutorialManager(builder, CreateGuidVector(builder, TypeA), true);

    private static Offset<SerializedSubmergedIslandsManager> CreateSubmergedIslands(FlatBufferBuilder builder)
    {
        // The order is kept, so 1 reads back before 0. Both numbers lie within the two entries
        // that CreateBuildingManager writes.
        var riders = SerializedSubmergedIsland.CreateBuildingsVector(builder, [1, 0]);
        var island = SerializedSubmergedIsland.CreateSerializedSubmergedIsland(builder, -4.5f, 2, 1, riders, 0.5f, 1.25f, -8f, 6);
        return SerializedSubmergedIslandsManager.CreateSerializedSubmergedIslandsManager(builder, SerializedSubmergedIslandsManager.CreateIslandsVector(builder, [island]));
    }

    private static Offset<SerializedSpiritManager> CreateSpirits(FlatBufferBuilder builder)
    {
        // The two spirits differ in both values, so exchanged entries or exchanged fields would
        // show.
        var first = SerializedSpirit.CreateSerializedSpirit(builder, 0, -1);
        var second = SerializedSpirit.CreateSerializedSpirit(builder, 1, 0);
        return SerializedSpiritManager.CreateSerializedSpiritManager(builder, SerializedSpiritManager.CreateSpiritsVector(builder, [first, second]));
    }
}
