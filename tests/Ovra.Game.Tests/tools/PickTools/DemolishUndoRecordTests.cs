/*
 * Checks that demolition undo records survive being written to a FlatBuffers save and read again,
 * and that the load check turns down malformed ones. The round-trip tests send a record through
 * RoundTrip, which serializes it, wraps it in an undo table with Read and hands the bytes to
 * BurnCardUndoReader. The refusal test builds a whole game state around a bad record and asks
 * SaveValueCheck for a problem. No game is booted; the bytes are built in memory.
 */
using System.Numerics;
using Google.FlatBuffers;
using Ovra.Core.AssetManagement;
using Ovra.Core.SaveLoad;
using Ovra.Core.SaveLoad.GameState;
using Ovra.Tools;

namespace Ovra.Game.Tests.Tools.PickTools;

/// <summary>The demolition records as the undo slot of a save carries them, and what the load check refuses of them.</summary>
public sealed class DemolishUndoRecordTests
{
    /// <summary>
    /// The four numbers in the two ids all differ, so a swap of type and variation, or of the
    /// halves of an id, would show.
    /// </summary>
    private static readonly AssetGuid TYPE = new(11, 12);
    private static readonly AssetGuid VARIATION = new(21, 22);

    [Fact]
    public void A_building_record_comes_back_whole()
    {
        // The fields are filled with values other than their defaults, because a field lost on the
        // way reads back as its default and would otherwise go unnoticed.
        var record = new BuildingDemolishUndo
        {
            Position = new Vector3(1, 2, 3), Rotation = new Vector3(0, 90, 0), Scale = new Vector3(1.5f, 1.5f, 1.5f),
            Score = 12, BuildingID = TYPE, Variation = VARIATION, ScoreRemoved = 6, HadSpirit = true, SpiritCount = 2,
        };

        var back = Assert.IsType<BuildingDemolishUndo>(RoundTrip(record));

        Assert.Equal((record.Position, record.Rotation, record.Scale, record.Score, record.BuildingID, record.Variation, record.ScoreRemoved, 2),
            (back.Position, back.Rotation, back.Scale, back.Score, back.BuildingID, back.Variation, back.ScoreRemoved, back.SpiritsToReturn));
        Assert.True(back.IsBurnCardUndo);
    }

    [Fact]
    public void A_wall_record_keeps_its_path_in_order_and_its_spirits()
    {
        var record = new WallDemolishUndo { BuildingID = TYPE, Score = 5, ScoreRemoved = 2, HadSpirit = true, SpiritCount = 1 };
        record.Path.Add(new Vector3(0, 0, 0));
        record.Path.Add(new Vector3(1, 0, 0));
        record.Path.Add(new Vector3(1, 0, 4));

        var back = Assert.IsType<WallDemolishUndo>(RoundTrip(record));

        // Count says how much of Elements belongs to the path, so only that many entries are
        // compared, in order.
        Assert.Equal([new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(1, 0, 4)], back.Path.Elements!.Take(back.Path.Count));
        Assert.Equal((TYPE, 5, 2, 1), (back.BuildingID, back.Score, back.ScoreRemoved, back.SpiritsToReturn));
        Assert.False(back.IsBurnCardUndo);
        // A wall without any points must come back with an empty path instead of failing on a
        // missing one.
        Assert.Equal(0, Assert.IsType<WallDemolishUndo>(RoundTrip(new WallDemolishUndo { BuildingID = TYPE })).Path.Count);
    }

    [Fact]
    public void A_record_written_before_spirits_were_counted_gives_back_one_spirit_when_it_had_one()
    {
        SerializedUndo saved = Read(b =>
        {
            // The table is written by hand so that the spirit count can be left out; FlatBuffers
            // then reads it as its default, and the flag alone must yield one spirit.
            SerializedDemolishBuilding.StartSerializedDemolishBuilding(b);
            SerializedDemolishBuilding.AddHadSpirit(b, true);
            return (SpecializedBurnCardUndoData.SerializedDemolishBuilding, SerializedDemolishBuilding.EndSerializedDemolishBuilding(b).Value);
        });

        var back = Assert.IsType<BuildingDemolishUndo>(BurnCardUndoReader.Read(saved));

        Assert.Equal(1, back.SpiritsToReturn);
        // The flag decides before the count does: 3 spirits without the flag give back 0.
        Assert.Equal(0, new BuildingDemolishUndo { SpiritCount = 3 }.SpiritsToReturn);
    }

    /// <summary>
    /// Each row holds a function and not a finished record, because an offset is only valid in the
    /// builder that wrote it. The limits are overstepped by exactly one, and the first row names a
    /// building record but gives offset 0, so no table follows.
    /// </summary>
    public static TheoryData<string, Func<FlatBufferBuilder, (SpecializedBurnCardUndoData, int)>> Refused => new()
    {
        { "no record", b => (SpecializedBurnCardUndoData.SerializedDemolishBuilding, 0) },
        { "off the map", b => Building(b, new Vector3(float.NaN, 0, 0), 0) },
        { "negative spirits", b => Building(b, Vector3.Zero, -1) },
        { "too many spirits", b => Building(b, Vector3.Zero, SaveValueCheck.MAX_SPIRITS_ON_BUILDING + 1) },
        { "a path too long", b => Wall(b, SaveValueCheck.MAX_WALL_PATH_POINTS + 1, Vector3.Zero) },
        { "a path point off the map", b => Wall(b, 2, new Vector3(0, 0, 1e9f)) },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void The_load_check_refuses_a_record_that_no_game_makes(string what, Func<FlatBufferBuilder, (SpecializedBurnCardUndoData, int)> record)
    {
        var builder = new FlatBufferBuilder(256);
        (SpecializedBurnCardUndoData tag, int value) = record(builder);
        // FlatBuffers needs inner tables finished before outer ones, hence record, undo, reward
        // manager and game state in this order.
        var undo = SerializedUndo.CreateSerializedUndo(builder, true, 0, 0, tag, value);
        var rewards = SerializedBuildingRewardManager.CreateSerializedBuildingRewardManager(builder, undoOffset: undo);
        builder.Finish(SerializedGameState.CreateSerializedGameState(builder, building_reward_managerOffset: rewards).Value);
        var state = SerializedGameState.GetRootAsSerializedGameState(new ByteBuffer(builder.SizedByteArray()));

        // Problem returns null when it has no objection, so a value other than null is the
        // refusal; the label names the row that failed.
        Assert.True(SaveValueCheck.Problem(state) != null, what);
    }

    private static BaseBurnCardUndo? RoundTrip(BaseBurnCardUndo record) => BurnCardUndoReader.Read(Read(b => (record.Type, record.Serialize(b))));

    private static SerializedUndo Read(Func<FlatBufferBuilder, (SpecializedBurnCardUndoData Tag, int Value)> record)
    {
        var builder = new FlatBufferBuilder(256);
        (SpecializedBurnCardUndoData tag, int value) = record(builder);
        builder.Finish(SerializedUndo.CreateSerializedUndo(builder, true, 0, 0, tag, value).Value);
        return SerializedUndo.GetRootAsSerializedUndo(new ByteBuffer(builder.SizedByteArray()));
    }

    /// <summary>
    /// The flag is set because without it a spirit count has no effect on what is given back.
    /// </summary>
    private static (SpecializedBurnCardUndoData, int) Building(FlatBufferBuilder builder, Vector3 position, int spirits) =>
        (SpecializedBurnCardUndoData.SerializedDemolishBuilding, new BuildingDemolishUndo { Position = position, HadSpirit = true, SpiritCount = spirits }.Serialize(builder));

    private static (SpecializedBurnCardUndoData, int) Wall(FlatBufferBuilder builder, int points, Vector3 point)
    {
        // The same point is repeated, so a row breaks one rule at a time: too many valid points,
        // or two points that lie too far out.
        var wall = new WallDemolishUndo();
        for (int i = 0; i < points; i++)
        {
            wall.Path.Add(point);
        }

        return (SpecializedBurnCardUndoData.SerializedDemolishWall, wall.Serialize(builder));
    }
}
