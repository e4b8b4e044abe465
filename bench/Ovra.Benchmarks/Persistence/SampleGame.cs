/*
 * Builds a list of managers that write invented but repeatable save tables, with values computed
 * from loop indexes. Managers only wraps each writing method in a Table; the writing happens when
 * SerializeTable is called with a builder, and the table's offset goes back to that caller. The
 * writing methods follow the FlatBuffers rule that strings, vectors and child tables must be
 * finished before their parent table is started, while structs such as guids and positions are
 * written between the parent's Start and End. Guid and Guids supply the ids, so the same index
 * names the same asset in different tables.
 */
using System.Numerics;
using Google.FlatBuffers;
using Ovra.Code.Core.Utility;
using Ovra.Core.AssetManagement;
using Ovra.Core.ManagerSystem;
using Ovra.Core.SaveLoad;
using Ovra.Core.SaveLoad.GameState;

namespace Ovra.Benchmarks.Persistence;

/// <summary>Stand-ins for the saving managers, filled like a late high-score game.</summary>
internal static class SampleGame
{
    /// <summary>
    /// Buildings take their type from Guid(0) to Guid(39), and the seed trackers and unlocked
    /// buildings run over the same range. Each type used by a building therefore has a tracker.
    /// </summary>
    private const int BUILDING_TYPES = 40;
    private const int ENVIRONMENTS = 400;
    /// <summary>
    /// The levels take instance ids 1_000 to 1_011. The current island's id, 1_012, is a literal
    /// that continues this row, so it has to move when this count changes.
    /// </summary>
    private const int LEVELS = 12;
    private const int THUMBNAIL_BYTES = 40_000;

    /// <summary>
    /// The counts set the size of the building and burn card tables; the other tables have fixed
    /// sizes. Zero gives an empty vector. A negative count fails only when the table is written,
    /// because the lambdas run later.
    /// </summary>
    public static IReadOnlyList<IManager> Managers(int buildings, int boonCards)
    {
        // The trackers use the MiscTrackerManager class itself instead of a Table, so its own code
        // decides what is saved. The two values are set after the new-island call.
        var trackers = new MiscTrackerManager();
        trackers.OnEnterNewIsland();
        trackers.Set(MiscTrackerManager.TOTAL_NR_OF_TEMPELS, 4);
        trackers.Set(MiscTrackerManager.MOST_BUILDINGS_EVER_IN_TOOLBAR, 31);
        return
        [
            Writer(SaveTableSlot.BuildingManager, b => BuildingManager(b, buildings)),
            Writer(SaveTableSlot.ScoreManager, b => SerializedScoreManager.CreateSerializedScoreManager(b, 48_000, 3_100, 52_000, 0, 27, 340, 1_900, 3, true, 2)),
            Writer(SaveTableSlot.BuildingRewardManager, b => BuildingRewardManager(b)),
            Writer(SaveTableSlot.LevelGenerationManager, b => LevelGenerationManager(b)),
            Writer(SaveTableSlot.BurnCardManager, b => BurnCardManager(b, boonCards)),
            Writer(SaveTableSlot.PropertiesBuildingManager, b => PropertiesBuildingManager(b)),
            Writer(SaveTableSlot.IslandPropertiesManager, b => SerializedIslandPropertiesManager.CreateSerializedIslandPropertiesManager(b, 3)),
            Writer(SaveTableSlot.WeatherEffects, b => Weather(b)),
            Writer(SaveTableSlot.TutorialManager, b => SerializedTutorialManager.CreateSerializedTutorialManager(b, Guids(b, 12), true)),
            Writer(SaveTableSlot.SubmergedIslandsManager, b => SubmergedIslands(b)),
            trackers,
            Writer(SaveTableSlot.SpiritManager, b => Spirits(b)),
            new Screenshots(),
        ];
    }

    /// <summary>
    /// Different indexes give different ids, and index 0 still has a non-zero first half. Callers
    /// keep to separate ranges: types from 0, variations from 1_000, burn cards from 2_000, weather
    /// at 3_000. Up to 1,000 buildings, the variations end before the cards begin.
    /// </summary>
    private static AssetGuid Guid(int i) => new(0x5EED_0000_0000_0000 + i, -i);

    /// <summary>
    /// Writes exactly the announced number of structs, then closes the vector. FlatBuffers fills a
    /// vector from its end, so the ids read back in reverse: a count of 3 gives 2, 1, 0. Must not
    /// be called while a table is open, because vectors cannot be nested in one.
    /// </summary>
    private static VectorOffset Guids(FlatBufferBuilder builder, int count)
    {
        SerializedStructsVectorHelper.StartSerializedAssetGuidVector(builder, count);
        for (int i = 0; i < count; i++)
        {
            Guid(i).Serialize(builder);
        }

        return builder.EndVector();
    }

    /// <summary>
    /// Mixes plain and special buildings by index. Of 1,000 buildings, 100 are wall paths, 100 are
    /// chains and 40 list children; the children are independent of the other two, so building 50
    /// is a wall with children.
    /// </summary>
    private static Offset<SerializedBuildingManager> BuildingManager(FlatBufferBuilder builder, int count)
    {
        var buildings = new Offset<SerializedBuilding>[count];
        for (int i = 0; i < count; i++)
        {
            // Created ahead of the building's own table, as nesting is not allowed. Building 25
            // lists 26 and 27; a building whose index is not a multiple of 25 gets an empty
            // vector.
            var children = SerializedBuilding.CreateChildedBuildingsVector(builder, i % 25 == 0 ? [i + 1, i + 2] : []);
            // Zero and NONE stand for no special data, and the check further down then leaves both
            // fields out of the table.
            int specialized = 0;
            var tag = SpecializedBuildingData.NONE;
            if (i % 10 == 0)
            {
                SerializedWallPath.StartPointsVector(builder, 8);
                // Counts down because the vector is filled from its end, so that the points read
                // back from p = 0. Building 10 runs from (10, 1.5, 10) to (17, 1.5, 3). The number
                // of passes must match the 8 given to StartPointsVector.
                for (int p = 7; p >= 0; p--)
                {
                    new Vector3(i + p, 1.5f, i - p).Serialize(builder);
                }

                // The argument closes the point vector before the wall table is begun. Value
                // strips the typed offset to a plain int, which is what the union field takes.
                specialized = SerializedWallPath.CreateSerializedWallPath(builder, builder.EndVector()).Value;
                tag = SpecializedBuildingData.SerializedWallPath;
            }
            else if (i % 10 == 5)
            {
                // Links name buildings of the same save, wrapping round at the ends.
                var links = SerializedChainScore.CreateBuildingsVector(builder, [(i + count - 5) % count, (i + count - 15) % count, (i + 5) % count]);
                // With 1,000 buildings, building 5 links to 0, 990 and 10, and building 995 to
                // 990, 980 and 0. Adding the count before subtracting keeps the remainder from
                // going negative, given at least ten buildings.
                specialized = SerializedChainScore.CreateSerializedChainScore(builder, links).Value;
                tag = SpecializedBuildingData.SerializedChainScore;
            }

            // From here to the End call only scalars, inline structs and finished offsets may be
            // added. A struct has to be written right where its field is added, which is why each
            // Serialize call sits inside the Add call.
            SerializedBuilding.StartSerializedBuilding(builder);
            SerializedBuilding.AddAssetGuid(builder, Guid(i % BUILDING_TYPES).Serialize(builder));
            SerializedBuilding.AddPosition(builder, new Vector3(i * 0.7f, 2f, i * -0.3f).Serialize(builder));
            SerializedBuilding.AddScale(builder, Vector3.One.Serialize(builder));
            SerializedBuilding.AddRotation(builder, new Vector3(0f, i % 360, 0f).Serialize(builder));
            // Scores run from 10 to 99 and then repeat: building 89 has 99, building 90 has 10
            // again.
            SerializedBuilding.AddScore(builder, 10 + (i % 90));
            SerializedBuilding.AddTradingPostScore(builder, i % 7);
            SerializedBuilding.AddVariationGuid(builder, Guid(1_000 + i).Serialize(builder));
            SerializedBuilding.AddChildedBuildings(builder, children);
            SerializedBuilding.AddColliderModifier(builder, 0.05f);
            // Tag and data go in together or not at all, because a reader uses the tag to choose
            // the type of the data.
            if (tag != SpecializedBuildingData.NONE)
            {
                SerializedBuilding.AddSpecializedDataType(builder, tag);
                SerializedBuilding.AddSpecializedData(builder, specialized);
            }

            SerializedBuilding.AddNatureInteractions(builder, i % 3);
            // Three buildings in four count as placed by the player: 1, 2 and 3 do, 0 and 4 do
            // not.
            SerializedBuilding.AddPlayerPlaced(builder, i % 4 != 0);
            buildings[i] = SerializedBuilding.EndSerializedBuilding(builder);
        }

        // The vector stores offsets, so it can be built only after the last building is finished.
        var buildingVector = SerializedBuildingManager.CreateBuildingsVector(builder, buildings);
        var trackers = new Offset<SerializedBuildingSeedTracker>[BUILDING_TYPES];
        for (int i = 0; i < BUILDING_TYPES; i++)
        {
            // The string must exist before the tracker table is started. There are four different
            // names, but CreateString writes a new copy each time, giving 40 strings.
            var prefix = builder.CreateString("Variant" + (i % 4));
            SerializedBuildingSeedTracker.StartSerializedBuildingSeedTracker(builder);
            SerializedBuildingSeedTracker.AddTypeGuid(builder, Guid(i).Serialize(builder));
            // The long factor makes the product 64 bits wide, and the cast keeps the low 32 bits,
            // which scatters the seeds. For i = 2 the product 5_308_871_522 becomes 1_013_904_226.
            SerializedBuildingSeedTracker.AddNextSeed(builder, (uint)(i * 2_654_435_761L));
            SerializedBuildingSeedTracker.AddUndoSeed(builder, (uint)i);
            SerializedBuildingSeedTracker.AddStreakPrefix(builder, prefix);
            SerializedBuildingSeedTracker.AddStreakCount(builder, i % 3);
            trackers[i] = SerializedBuildingSeedTracker.EndSerializedBuildingSeedTracker(builder);
        }

        // The tracker vector is written while the arguments are evaluated, so it is complete
        // before the manager's table begins.
        return SerializedBuildingManager.CreateSerializedBuildingManager(builder, buildingVector, SerializedBuildingManager.CreateSeedTrackersVector(builder, trackers));
    }

    private static Offset<SerializedBuildingRewardManager> BuildingRewardManager(FlatBufferBuilder builder)
    {
        var available = Guids(builder, 8);
        var buttons = new Offset<SerializedBuildingButton>[30];
        for (int i = 0; i < buttons.Length; i++)
        {
            SerializedBuildingButton.StartSerializedBuildingButton(builder);
            SerializedBuildingButton.AddBuildingAssetGuid(builder, Guid(i).Serialize(builder));
            SerializedBuildingButton.AddAmount(builder, 1 + (i % 4));
            buttons[i] = SerializedBuildingButton.EndSerializedBuildingButton(builder);
        }

        var buttonVector = SerializedBuildingRewardManager.CreateBuildingButtonsVector(builder, buttons);
        var rewardedPacks = Guids(builder, 6);
        // The amount equals the type index, so the entries run from 0 to 39.
        var unlocked = new Offset<SerializedUnlockedBuilding>[BUILDING_TYPES];
        for (int i = 0; i < unlocked.Length; i++)
        {
            SerializedUnlockedBuilding.StartSerializedUnlockedBuilding(builder);
            SerializedUnlockedBuilding.AddBuildingAssetGuid(builder, Guid(i).Serialize(builder));
            SerializedUnlockedBuilding.AddAmount(builder, i);
            unlocked[i] = SerializedUnlockedBuilding.EndSerializedUnlockedBuilding(builder);
        }

        var rewarded = SerializedBuildingRewardManager.CreateRewardedBuildingsVector(builder, unlocked);
        // Reuses the offsets of the rewarded buildings. Both vectors point at the same 40 tables,
        // which are stored once.
        var pool = SerializedBuildingRewardManager.CreateRandomBuildingPoolVector(builder, unlocked);
        var undo = SerializedUndo.CreateSerializedUndo(builder, true, 1, 3);
        // The arguments are positional, so their order must follow the generated method. The
        // nested Guids calls finish before the table starts. The default offset leaves its field
        // out of the table, whereas Guids with 0 stores a vector that is present but empty.
        return SerializedBuildingRewardManager.CreateSerializedBuildingRewardManager(
            builder, available, buttonVector, 1, rewardedPacks, rewarded, pool, undo, Guids(builder, 3), default, Guids(builder, 3), 2, Guids(builder, 0), 1, Guids(builder, 2), 1);
    }

    private static Offset<SerializedLevelGenerationManager> LevelGenerationManager(FlatBufferBuilder builder)
    {
        var levels = new Offset<SerializedLevel>[LEVELS];
        for (int i = 0; i < levels.Length; i++)
        {
            // The second number doubles from 2 to 128 and starts again after seven levels; the
            // third cycles through -1, 0 and 1. Level 8 gets 1_008, 4 and 1.
            levels[i] = SerializedLevel.CreateSerializedLevel(builder, 1_000 + i, 2 << (i % 7), i % 3 - 1);
        }

        var levelVector = SerializedLevelGenerationManager.CreateLevelsVector(builder, levels);
        var environments = new Offset<SerializedEnvironment>[ENVIRONMENTS];
        for (int i = 0; i < environments.Length; i++)
        {
            SerializedEnvironment.StartSerializedEnvironment(builder);
            // Spreads the ids widely. At 400 entries the largest is 16_160_697, well inside an
            // int; unchecked lets far larger counts wrap instead of throwing.
            SerializedEnvironment.AddInstanceId(builder, unchecked(i * 40_503));
            SerializedEnvironment.AddPosition(builder, new Vector3(i, 0f, -i).Serialize(builder));
            SerializedEnvironment.AddScale(builder, new Vector3(1.2f, 1.2f, 1.2f).Serialize(builder));
            SerializedEnvironment.AddRotation(builder, new Vector3(0f, i % 360, 0f).Serialize(builder));
            // True for 0, 80, 160, 240 and 320, so five of the 400. The seed index and flags are
            // not written and read back as the schema's defaults.
            SerializedEnvironment.AddSubmerged(builder, i % 80 == 0);
            environments[i] = SerializedEnvironment.EndSerializedEnvironment(builder);
        }

        var environmentVector = SerializedLevelGenerationManager.CreateEnvironmentsVector(builder, environments);
        // Both vectors are finished by now; here only their offsets are added, next to the scalars
        // and inline structs.
        SerializedLevelGenerationManager.StartSerializedLevelGenerationManager(builder);
        SerializedLevelGenerationManager.AddSeed(builder, 123_456_789);
        SerializedLevelGenerationManager.AddInstanceId(builder, 1_012);
        SerializedLevelGenerationManager.AddIslandIndex(builder, LEVELS);
        SerializedLevelGenerationManager.AddBiomeIndex(builder, 64);
        SerializedLevelGenerationManager.AddStartPosition(builder, new Vector3(0f, 12f, 0f).Serialize(builder));
        SerializedLevelGenerationManager.AddBoundsMin(builder, new Vector3(-300f, 0f, -300f).Serialize(builder));
        SerializedLevelGenerationManager.AddBoundsMax(builder, new Vector3(300f, 200f, 300f).Serialize(builder));
        SerializedLevelGenerationManager.AddLevels(builder, levelVector);
        SerializedLevelGenerationManager.AddEnvironments(builder, environmentVector);
        SerializedLevelGenerationManager.AddRerollSeed(builder, 99);
        return SerializedLevelGenerationManager.EndSerializedLevelGenerationManager(builder);
    }

    /// <summary>
    /// Each card has its own id from 2_000 up and an amount from 1 to 3.
    /// </summary>
    private static Offset<SerializedBurnCardManager> BurnCardManager(FlatBufferBuilder builder, int cards)
    {
        var buttons = new Offset<SerializedBurnCardButton>[cards];
        for (int i = 0; i < cards; i++)
        {
            SerializedBurnCardButton.StartSerializedBurnCardButton(builder);
            SerializedBurnCardButton.AddBurnCardAssetGuid(builder, Guid(2_000 + i).Serialize(builder));
            SerializedBurnCardButton.AddAmount(builder, 1 + (i % 3));
            buttons[i] = SerializedBurnCardButton.EndSerializedBurnCardButton(builder);
        }

        var buttonVector = SerializedBurnCardManager.CreateBurnCardButtonsVector(builder, buttons);
        // These four vectors are written before the manager's table is opened. The two pools hold
        // the same 20 ids, but each is stored as its own vector.
        var packPool = Guids(builder, 20);
        var display = Guids(builder, 3);
        var sealedPool = Guids(builder, 20);
        var used = Guids(builder, 4);
        SerializedBurnCardManager.StartSerializedBurnCardManager(builder);
        SerializedBurnCardManager.AddBurnCardButtons(builder, buttonVector);
        SerializedBurnCardManager.AddOwnedBurnCardPacks(builder, 2);
        SerializedBurnCardManager.AddHavePickedBurnCardPackOnce(builder, true);
        SerializedBurnCardManager.AddBurnCardPackPool(builder, packPool);
        SerializedBurnCardManager.AddCurrentPacksToDisplay(builder, display);
        // The id of the second card button, so it names a card in the list whenever there are at
        // least two.
        SerializedBurnCardManager.AddLastUsedBurnCard(builder, Guid(2_001).Serialize(builder));
        SerializedBurnCardManager.AddSealedBoonPool(builder, sealedPool);
        SerializedBurnCardManager.AddUsedOneTimePacks(builder, used);
        return SerializedBurnCardManager.EndSerializedBurnCardManager(builder);
    }

    private static Offset<SerializedPropertiesBuildingManager> PropertiesBuildingManager(FlatBufferBuilder builder)
    {
        var leyline = SerializedPropertiesBuilding.CreateSerializedPropertiesBuilding(builder, 300, 17, 12, false, false, 0.6f, 0.62f);
        var rocks = new Offset<SerializedPropertiesBuilding>[10];
        for (int i = 0; i < rocks.Length; i++)
        {
            // Rock 3 gets 30, 103, 5, false, false and about 0.3 twice; the fourth argument is
            // true for even rocks.
            rocks[i] = SerializedPropertiesBuilding.CreateSerializedPropertiesBuilding(builder, i * 10, 100 + i, 5, i % 2 == 0, false, 0.1f * i, 0.1f * i);
        }

        var rockVector = SerializedPropertiesBuildingManager.CreateSacredRocksVector(builder, rocks);
        // Twelve slots with only the first eight filled. Slots 8 to 11 keep offset zero, meaning
        // no table, and the whole array goes to LeylinePartSlots to be written. Among the filled
        // slots only the last, 7, has its third argument set to true.
        var parts = new Offset<SerializedLeylinePart>[12];
        for (int i = 0; i < 8; i++)
        {
            parts[i] = SerializedLeylinePart.CreateSerializedLeylinePart(builder, 1f, 0f, i == 7, false);
        }

        var partVector = LeylinePartSlots.CreateLeylinePartsVector(builder, parts);
        var delays = SerializedPropertiesBuildingManager.CreateLeylineDelayedRewardsVector(builder, [0.5f, 0.8f]);
        var rockDelays = SerializedPropertiesBuildingManager.CreateSacredRockDelaysVector(
            builder, [SerializedSacredRockDelay.CreateSerializedSacredRockDelay(builder, 3, 1.2f)]);
        return SerializedPropertiesBuildingManager.CreateSerializedPropertiesBuildingManager(builder, 500, leyline, rockVector, partVector, 1, 41, delays, rockDelays);
    }

    private static Offset<SerializedWeatherEffect> Weather(FlatBufferBuilder builder)
    {
        SerializedWeatherEffect.StartSerializedWeatherEffect(builder);
        SerializedWeatherEffect.AddHaveWind(builder, true);
        SerializedWeatherEffect.AddPlayRainSound(builder, true);
        SerializedWeatherEffect.AddWeatherEffect(builder, Guid(3_000).Serialize(builder));
        return SerializedWeatherEffect.EndSerializedWeatherEffect(builder);
    }

    private static Offset<SerializedSubmergedIslandsManager> SubmergedIslands(FlatBufferBuilder builder)
    {
        var islands = new Offset<SerializedSubmergedIsland>[5];
        for (int i = 0; i < islands.Length; i++)
        {
            // Written before the island that refers to it. Island i carries buildings 3i to 3i +
            // 2, so the five islands cover 0 to 14 without sharing any.
            var riders = SerializedSubmergedIsland.CreateBuildingsVector(builder, [i * 3, i * 3 + 1, i * 3 + 2]);
            islands[i] = SerializedSubmergedIsland.CreateSerializedSubmergedIsland(builder, -2f + i, i, 0, riders, 0.5f, 1f, -6f, 6);
        }

        return SerializedSubmergedIslandsManager.CreateSerializedSubmergedIslandsManager(builder, SerializedSubmergedIslandsManager.CreateIslandsVector(builder, islands));
    }

    private static Offset<SerializedSpiritManager> Spirits(FlatBufferBuilder builder)
    {
        var spirits = new Offset<SerializedSpirit>[20];
        for (int i = 0; i < spirits.Length; i++)
        {
            // The first spirit has -1 as its second number; the others have one less than their
            // first. The pairs run (0, -1), (7, 6), (14, 13) up to (133, 132).
            spirits[i] = SerializedSpirit.CreateSerializedSpirit(builder, i * 7, i == 0 ? -1 : i * 7 - 1);
        }

        return SerializedSpiritManager.CreateSerializedSpiritManager(builder, SerializedSpiritManager.CreateSpiritsVector(builder, spirits));
    }

    /// <summary>
    /// Lets the compiler infer T from the lambda's return type, so the list above need not name the
    /// table types.
    /// </summary>
    private static Table<T> Writer<T>(SaveTableSlot slot, Func<FlatBufferBuilder, Offset<T>> write)
        where T : struct => new(slot, write);

    /// <summary>One stand-in per table type: the root holds one manager per class.</summary>
    private sealed class Table<T>(SaveTableSlot slot, Func<FlatBufferBuilder, Offset<T>> write) : IManager, ISerializedManager
        where T : struct
    {
        public SaveTableSlot SaveTableSlot => slot;

        /// <summary>
        /// Runs the writing method anew on each call, so every save pays the full cost of building
        /// the table. The builder must have no open table or vector at that point. The returned int
        /// is the finished table's position in that builder.
        /// </summary>
        public int SerializeTable(FlatBufferBuilder builder) => write(builder).Value;

        public IEnumerator<string?>? Initialize() => null;

        public IEnumerator<string?>? Destroy() => null;

        public void Update()
        {
        }
    }

    private sealed class Screenshots : IManager, IScreenshotService
    {
        /// <summary>
        /// Made once for each instance, so generating the picture does not count towards a save.
        /// </summary>
        private readonly byte[] _jpeg = MakeJpegSizedBytes();

        /// <summary>
        /// Returns an already completed task and ignores the requested size. Callers receive the
        /// same array each time, so they must not change it.
        /// </summary>
        public Task<byte[]> TakeScreenshotAsyncJPG(int width, int height) => Task.FromResult(_jpeg);

        public IEnumerator<string?>? Initialize() => null;

        public IEnumerator<string?>? Destroy() => null;

        public void Update()
        {
        }

        private static byte[] MakeJpegSizedBytes()
        {
            var bytes = new byte[THUMBNAIL_BYTES];
            // The fixed seed gives the same bytes on each run. They are noise with the size of a
            // picture, not an image that can be decoded.
            new Random(7).NextBytes(bytes);
            return bytes;
        }
    }
}
