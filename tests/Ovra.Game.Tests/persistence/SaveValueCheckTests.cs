/*
 * Tests SaveValueCheck.Problem, which returns null for a sound save and otherwise a sentence
 * naming the wrong value and its place. Root assembles a save from the tables made by the other
 * helpers, whose parameters let a test spoil one value, in most cases in the second element of a
 * list. One test passes sound values to them all and measures allocation; the other runs through
 * Faults, where a row pairs the exact sentence with the save that must cause it. As the arguments
 * to Root are evaluated first, the sub-tables are finished before the root table opens.
 */
using System.Numerics;
using Google.FlatBuffers;
using Ovra.Core.SaveLoad;
using Ovra.Core.SaveLoad.GameState;

namespace Ovra.Game.Tests.Persistence;

/// <summary>The value check names the first wrong value exactly, and reading a sound save builds no message.</summary>
public sealed class SaveValueCheckTests
{
    /// <summary>
    /// Finite, unlike NaN, so it is caught by a limit on distance and not by a test for
    /// non-numbers. It prints as 1E+30 in the expected sentences.
    /// </summary>
    private const float FAR = 1e30f;
    /// <summary>
    /// Well below int.MaxValue (2,147,483,647), so a refusal shows a limit tighter than the range
    /// of the type.
    /// </summary>
    private const int TOO_MANY = 200_000_000;

    [Fact]
    public void A_sound_save_passes_the_check_without_allocating()
    {
        var builder = new FlatBufferBuilder(1024);
        builder.Finish(Root(
            builder,
            Buildings(builder),
            Island(builder, Vector3.One),
            Rocks(builder, 10),
            Submerged(builder, 6),
            Spirits(builder, 1),
            SaveFixture.CreateTrackers(builder, ("boons_used", 2), ("total_tempels", 3)),
            Rewards(builder, 3, Vector3.One)).Value);
        var save = SerializedGameState.GetRootAsSerializedGameState(new ByteBuffer(builder.SizedByteArray()));
        // This first call also warms up: compiling the method and running static initialisers may
        // allocate, and that must not count towards the measured call.
        Assert.Null(SaveValueCheck.Problem(save));

        // The counter covers the current thread, so tests running in parallel do not disturb it.
        // The result is kept in a local and asserted after the second reading, because the
        // assertion itself might allocate.
        long before = GC.GetAllocatedBytesForCurrentThread();
        string? problem = SaveValueCheck.Problem(save);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Null(problem);
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Rows hold delegates, so a save is built with the builder of the test that runs it. Positions
    /// in the sentences count from 0: "building 1" is the second of two, and child 7 gives
    /// "building 7 of 2", the index followed by the count. int.MinValue is a case of its own, since
    /// it has no positive counterpart and a check based on negation would miss it.
    /// </summary>
    public static TheoryData<string, Func<FlatBufferBuilder, Offset<SerializedGameState>>> Faults => new()
    {
        { "building 1 lies at (NaN, 0, 0), off any map.", b => Root(b, Buildings(b, position: new Vector3(float.NaN, 0f, 0f))) },
        { "building 1 score is -2147483648.", b => Root(b, Buildings(b, score: int.MinValue)) },
        { "building 1 trading-post score is 200000000.", b => Root(b, Buildings(b, tradingPost: TOO_MANY)) },
        { "building 1 child names building 7 of 2.", b => Root(b, Buildings(b, child: 7)) },
        { "building 1 wall point 1 lies at (1E+30, 0, 0), off any map.", b => Root(b, Buildings(b, wallPoint: new Vector3(FAR, 0f, 0f))) },
        { "scenery 1 has the scale (1, NaN, 1).", b => Root(b, Buildings(b), island: Island(b, new Vector3(1f, float.NaN, 1f))) },
        { "sacred rock 1 score is 200000000.", b => Root(b, Buildings(b), properties: Rocks(b, TOO_MANY)) },
        { "submerged island 0 steps is 200000000.", b => Root(b, Buildings(b), submerged: Submerged(b, TOO_MANY)) },
        { "spirit 1 names building 3 of 2.", b => Root(b, Buildings(b), spirits: Spirits(b, 3)) },
        { "the counter \"total_tempels\" is 2147483647.", b => Root(b, Buildings(b), trackers: SaveFixture.CreateTrackers(b, ("boons_used", 2), ("total_tempels", int.MaxValue))) },
        { "toolbar button 1 is 200000000.", b => Root(b, Buildings(b), rewards: Rewards(b, TOO_MANY, Vector3.One)) },
        { "the demolition undo path point 1 lies at (1E+30, 0, 0), off any map.", b => Root(b, Buildings(b), rewards: Rewards(b, 3, new Vector3(FAR, 0f, 0f))) },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_wrong_value_is_named_with_where_it_sits(string expected, Func<FlatBufferBuilder, Offset<SerializedGameState>> save)
    {
        var builder = new FlatBufferBuilder(1024);
        builder.Finish(save(builder).Value);

        // The whole sentence is compared, so a change of wording or number format in the check
        // needs the matching row changed too.
        Assert.Equal(expected, SaveValueCheck.Problem(SerializedGameState.GetRootAsSerializedGameState(new ByteBuffer(builder.SizedByteArray()))));
    }

    /// <summary>
    /// A manager left at default has offset 0 and is omitted from the save, so the check must get
    /// past missing managers to reach the fault. The arguments are named because the generated
    /// method takes them in another order.
    /// </summary>
    private static Offset<SerializedGameState> Root(
        FlatBufferBuilder builder,
        Offset<SerializedBuildingManager> buildings,
        Offset<SerializedLevelGenerationManager> island = default,
        Offset<SerializedPropertiesBuildingManager> properties = default,
        Offset<SerializedSubmergedIslandsManager> submerged = default,
        Offset<SerializedSpiritManager> spirits = default,
        Offset<SerializedMiscTrackerManager> trackers = default,
        Offset<SerializedBuildingRewardManager> rewards = default) =>
        SerializedGameState.CreateSerializedGameState(
            builder,
            building_managerOffset: buildings,
            building_reward_managerOffset: rewards,
            level_generation_managerOffset: island,
            properties_building_managerOffset: properties,
            submerged_islands_managerOffset: submerged,
            misc_tracker_managerOffset: trackers,
            spirit_managerOffset: spirits);

    // Two buildings: a sound one, then a wall carrying the values under test.
    private static Offset<SerializedBuildingManager> Buildings(
        FlatBufferBuilder builder, Vector3? position = null, int score = 5, int tradingPost = 0, int child = 0, Vector3? wallPoint = null)
    {
        // The sound building has no children and no wall; its job is to occupy index 0, so that
        // the faults are reported at index 1.
        var sound = Building(builder, new Vector3(1f, 0f, 1f), 3, 0, -1, null);
        // Parameters left alone get sound values. Child 0 names the building before it, which is
        // valid among two.
        var tested = Building(builder, position ?? new Vector3(4f, 0f, 4f), score, tradingPost, child, wallPoint ?? new Vector3(5f, 0f, 5f));
        return SerializedBuildingManager.CreateSerializedBuildingManager(builder, SerializedBuildingManager.CreateBuildingsVector(builder, [sound, tested]));
    }

    private static Offset<SerializedBuilding> Building(FlatBufferBuilder builder, Vector3 position, int score, int tradingPost, int child, Vector3? wallPoint)
    {
        // 0 means "no wall" and is tested again below. The wall is built here, ahead of the
        // building's own table, because the builder does not allow one inside the other.
        var wall = 0;
        if (wallPoint is { } second)
        {
            // The vector fills from the back, so the point written first is read at index 1 and
            // (4, 0, 4) at index 0. That is why a bad value is reported as "wall point 1".
            SerializedWallPath.StartPointsVector(builder, 2);
            second.Serialize(builder);
            new Vector3(4f, 0f, 4f).Serialize(builder);
            wall = SerializedWallPath.CreateSerializedWallPath(builder, builder.EndVector()).Value;
        }

        // -1 is this helper's sign for "no children" and gives an empty vector; it is not stored
        // as an index.
        var children = SerializedBuilding.CreateChildedBuildingsVector(builder, child == -1 ? [] : [child]);
        SerializedBuilding.StartSerializedBuilding(builder);
        SerializedBuilding.AddAssetGuid(builder, SaveFixture.TypeA.Serialize(builder));
        SerializedBuilding.AddPosition(builder, position.Serialize(builder));
        SerializedBuilding.AddScale(builder, Vector3.One.Serialize(builder));
        SerializedBuilding.AddRotation(builder, new Vector3(0f, 90f, 0f).Serialize(builder));
        SerializedBuilding.AddScore(builder, score);
        SerializedBuilding.AddTradingPostScore(builder, tradingPost);
        SerializedBuilding.AddChildedBuildings(builder, children);
        if (wall != 0)
        {
            // Tag and value are added together: without the tag the union would read as NONE, and
            // the check would have no wall to look at.
            SerializedBuilding.AddSpecializedDataType(builder, SpecializedBuildingData.SerializedWallPath);
            SerializedBuilding.AddSpecializedData(builder, wall);
        }

        return SerializedBuilding.EndSerializedBuilding(builder);
    }

    private static Offset<SerializedLevelGenerationManager> Island(FlatBufferBuilder builder, Vector3 secondScale)
    {
        // The first piece has a sound scale, so a faulty second one must be reported as "scenery
        // 1" and not merely as the first found.
        var first = Scenery(builder, Vector3.One);
        var second = Scenery(builder, secondScale);
        var environments = SerializedLevelGenerationManager.CreateEnvironmentsVector(builder, [first, second]);
        SerializedLevelGenerationManager.StartSerializedLevelGenerationManager(builder);
        SerializedLevelGenerationManager.AddEnvironments(builder, environments);
        return SerializedLevelGenerationManager.EndSerializedLevelGenerationManager(builder);
    }

    /// <summary>
    /// No rotation is added. The sound save passes all the same, so a missing rotation struct is no
    /// fault to the check.
    /// </summary>
    private static Offset<SerializedEnvironment> Scenery(FlatBufferBuilder builder, Vector3 scale)
    {
        SerializedEnvironment.StartSerializedEnvironment(builder);
        SerializedEnvironment.AddPosition(builder, new Vector3(1f, 0f, -1f).Serialize(builder));
        SerializedEnvironment.AddScale(builder, scale.Serialize(builder));
        return SerializedEnvironment.EndSerializedEnvironment(builder);
    }

    /// <summary>
    /// The score under test belongs to the second rock. 10 passes and 200,000,000 is refused as
    /// "sacred rock 1 score".
    /// </summary>
    private static Offset<SerializedPropertiesBuildingManager> Rocks(FlatBufferBuilder builder, int secondScore)
    {
        var first = SerializedPropertiesBuilding.CreateSerializedPropertiesBuilding(builder, 10, 0);
        var second = SerializedPropertiesBuilding.CreateSerializedPropertiesBuilding(builder, secondScore, 1);
        var rocks = SerializedPropertiesBuildingManager.CreateSacredRocksVector(builder, [first, second]);
        return SerializedPropertiesBuildingManager.CreateSerializedPropertiesBuildingManager(builder, sacred_rocksOffset: rocks);
    }

    private static Offset<SerializedSubmergedIslandsManager> Submerged(FlatBufferBuilder builder, int steps)
    {
        // Names both buildings of the save, so the riders stay valid and the number of steps is
        // the value that varies.
        var riders = SerializedSubmergedIsland.CreateBuildingsVector(builder, [1, 0]);
        var island = SerializedSubmergedIsland.CreateSerializedSubmergedIsland(builder, -4.5f, 2, 1, riders, 0.5f, 1.25f, -8f, steps);
        return SerializedSubmergedIslandsManager.CreateSerializedSubmergedIslandsManager(builder, SerializedSubmergedIslandsManager.CreateIslandsVector(builder, [island]));
    }

    /// <summary>
    /// The first spirit's previous index of -1 is accepted, as the sound save shows. With two
    /// buildings, 1 is the highest valid index for the second spirit, and 3 is reported as "names
    /// building 3 of 2".
    /// </summary>
    private static Offset<SerializedSpiritManager> Spirits(FlatBufferBuilder builder, int secondBuilding) =>
        SerializedSpiritManager.CreateSerializedSpiritManager(
            builder,
            SerializedSpiritManager.CreateSpiritsVector(builder, [SerializedSpirit.CreateSerializedSpirit(builder, 0, -1), SerializedSpirit.CreateSerializedSpirit(builder, secondBuilding, 1)]));

    private static Offset<SerializedBuildingRewardManager> Rewards(FlatBufferBuilder builder, int secondAmount, Vector3 secondPathPoint)
    {
        var first = Button(builder, 3);
        var second = Button(builder, secondAmount);
        var buttons = SerializedBuildingRewardManager.CreateBuildingButtonsVector(builder, [first, second]);

        SerializedDemolishWall.StartPathVector(builder, 2);
        // Written first and therefore read at index 1, as with the wall points, which matches
        // "path point 1" in the expected sentence.
        secondPathPoint.Serialize(builder);
        new Vector3(1f, 1f, 1f).Serialize(builder);
        var path = builder.EndVector();
        // The table opens after its path is complete. The position is a struct and is written
        // inside, directly before it is added.
        SerializedDemolishWall.StartSerializedDemolishWall(builder);
        SerializedDemolishWall.AddPosition(builder, new Vector3(5f, 0f, 5f).Serialize(builder));
        SerializedDemolishWall.AddPath(builder, path);
        var wall = SerializedDemolishWall.EndSerializedDemolishWall(builder);
        var undo = SerializedUndo.CreateSerializedUndo(builder, true, 1, 4, SpecializedBurnCardUndoData.SerializedDemolishWall, wall.Value);
        return SerializedBuildingRewardManager.CreateSerializedBuildingRewardManager(builder, building_buttonsOffset: buttons, undoOffset: undo);
    }

    /// <summary>
    /// Sets the amount alone; the guid and seeds stay absent, which the check accepts in the sound
    /// save.
    /// </summary>
    private static Offset<SerializedBuildingButton> Button(FlatBufferBuilder builder, int amount)
    {
        SerializedBuildingButton.StartSerializedBuildingButton(builder);
        SerializedBuildingButton.AddAmount(builder, amount);
        return SerializedBuildingButton.EndSerializedBuildingButton(builder);
    }
}
