/*
 * Checks a manager of named integer counters from three sides: its operations in memory, the
 * FlatBuffers table it writes, and what it holds once a game has started. The counter tests build
 * the manager directly, while the loaded-game and new-game tests go through StartGame, which runs
 * it under RootManager so that it picks up what GameState holds. GameState is static, so the
 * constructor and Dispose both reset it to keep one test's save out of the next.
 */
using Google.FlatBuffers;
using Ovra.Code.Core.Utility;
using Ovra.Core;
using Ovra.Core.ManagerSystem;
using Ovra.Core.SaveLoad;
using Ovra.Core.SaveLoad.GameState;
using Ovra.Engine.Hosting;
using Ovra.Engine.Scenes;
using Ovra.Game.Tests.Core.ManagerSystem;

namespace Ovra.Game.Tests.Persistence;

public sealed class MiscTrackerManagerTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public MiscTrackerManagerTests() => GameState.Reset();

    public void Dispose()
    {
        GameState.Reset();
        _host.Dispose();
    }

    /// <summary>
    /// Makes one manager the whole set the root creates, then steps a single frame. The check
    /// before the step pins that StartInitializing alone does not finish the initialization. A test
    /// that wants loaded counters has to apply its game state before calling this.
    /// </summary>
    private MiscTrackerManager StartGame()
    {
        var manager = new MiscTrackerManager();
        new SceneObject("Root").AddComponent<TestRoot>().Factory = () => [manager];
        RootManager.StartInitializing();
        Assert.False(RootManager.IsManagerInitialized<MiscTrackerManager>());
        _host.Step();
        Assert.True(RootManager.IsManagerInitialized<MiscTrackerManager>());
        return manager;
    }

    /// <summary>
    /// Finishes the serialized table as the root of its own buffer and reads it back through the
    /// generated accessors. This shows the stored keys in their saved order, and which keys exist
    /// at all, without creating or changing any of them.
    /// </summary>
    private static SerializedMiscTrackerManager RoundTrip(MiscTrackerManager manager)
    {
        var builder = new FlatBufferBuilder(64);
        builder.Finish(manager.Serialize(builder).Value);
        return SerializedMiscTrackerManager.GetRootAsSerializedMiscTrackerManager(new ByteBuffer(builder.SizedByteArray()));
    }

    [Fact]
    public void Counters_read_zero_until_written_and_follow_their_operations()
    {
        var trackers = new MiscTrackerManager();
        Assert.Equal(0, trackers.GetInt("undo_count"));
        Assert.False(trackers.TryToGetInt("undo_count", out _));
        Assert.False(trackers.GetBool("undo_count"));

        // An absent key counts as 0, so the first increase stores 1. Numbers and flags share one
        // value per key, which is why the count just written reads back as true.
        Assert.Equal(1, trackers.Increase("undo_count"));
        Assert.True(trackers.TryToGetBool("undo_count", out bool on));
        Assert.True(on);

        trackers.Set("a", 3);
        // Here 3 - 5 stops at 0, while plain Decrease on the same start goes to -2 and then, by
        // its default step of 1, to -3.
        Assert.Equal(0, trackers.DecreaseMinZero("a", 5));
        trackers.Set("b", 3);
        Assert.Equal(-2, trackers.Decrease("b", 5));
        Assert.Equal(-3, trackers.Decrease("b"));
        // Decreasing an absent key down to zero still creates it. KeepHighest on "none" below
        // differs: the 0 of the absent key beats -1, and the key stays absent.
        Assert.Equal(0, trackers.DecreaseMinZero("never"));
        Assert.True(trackers.TryToGetInt("never", out int zero));
        Assert.Equal(0, zero);

        trackers.Set("high", 7);
        Assert.Equal(7, trackers.KeepHighest("high", 4));
        trackers.Set("high", 2);
        Assert.Equal(4, trackers.KeepHighest("high", 4));
        Assert.Equal(0, trackers.KeepHighest("none", -1));
        Assert.False(trackers.TryToGetInt("none", out _));

        trackers.Set("flag", true);
        Assert.Equal(1, trackers.GetInt("flag"));
        trackers.Set("flag", false);
        Assert.True(trackers.TryToGetBool("flag", out bool off));
        Assert.False(off);

        // A counter stops at the bound a save accepts rather than wrapping to a negative count.
        trackers.Set("max", int.MaxValue);
        Assert.Equal(SaveValueCheck.MAX_AMOUNT, trackers.Increase("max"));
    }

    [Fact]
    public void Resetting_zeroes_only_present_keys_and_a_new_island_zeroes_the_six_per_island_keys()
    {
        var trackers = new MiscTrackerManager();
        // A reset must not create the key, or resetting unused counters would add zero entries to
        // the save.
        trackers.Reset("undo_count");
        Assert.False(trackers.TryToGetInt("undo_count", out _));

        trackers.Set("total_tempels", 3);
        trackers.Set("boons_used", 2);
        trackers.Reset();
        Assert.Equal((0, 0), (trackers.GetInt("total_tempels"), trackers.GetInt("boons_used")));

        var fresh = new MiscTrackerManager();
        fresh.Set("total_tempels", 3);
        fresh.Set("boons_used", 2);
        fresh.OnEnterNewIsland();
        Assert.Equal(3, fresh.GetInt("total_tempels"));
        // Two keys were set, yet seven are saved: entering the island adds the per-island keys
        // that were missing, after the ones already there.
        var saved = RoundTrip(fresh);
        Assert.Equal(
            new[] { "total_tempels", "boons_used", "buildings_placed", "leyline_boons", "highest_building_score", "nature_interactions", "undo_count" },
            Enumerable.Range(0, saved.TrackersLength).Select(i => saved.Trackers(i)!.Value.Key));
        // Index 0 is total_tempels, which keeps its 3, so the check for zero starts at index 1.
        Assert.All(Enumerable.Range(1, 6), i => Assert.Equal(0, saved.Trackers(i)!.Value.Value));
    }

    [Fact]
    public void An_empty_table_saves_a_present_empty_vector()
    {
        var builder = new FlatBufferBuilder(64);
        builder.Finish(new MiscTrackerManager().Serialize(builder).Value);

        // An omitted vector also reads back with length 0, so the length cannot tell it from a
        // present empty one. Comparing with bytes built by hand can.
        var expected = new FlatBufferBuilder(64);
        var empty = SerializedMiscTrackerManager.CreateTrackersVector(expected, []);
        expected.Finish(SerializedMiscTrackerManager.CreateSerializedMiscTrackerManager(expected, empty).Value);
        Assert.Equal(expected.SizedByteArray(), builder.SizedByteArray());
    }

    [Fact]
    public void A_loaded_game_restores_its_counters_and_the_later_of_a_repeated_key()
    {
        var builder = new FlatBufferBuilder(128);
        // The key total_tempels is stored twice, as 3 and then 5, so a restore that kept the first
        // entry or failed on the repeat would miss the 5 expected below.
        var table = SaveFixture.CreateTrackers(builder, ("total_tempels", 3), ("boons_used", 2), ("total_tempels", 5));
        SerializedGameState.FinishSerializedGameStateBuffer(builder, SerializedGameState.CreateSerializedGameState(builder, misc_tracker_managerOffset: table));
        GameState.SetupNewGameState(GameMode.Highscore, GameState.GetSerializedGameStateFromBytes(builder.SizedByteArray()));
        GameState.ApplyNextGameState();
        Assert.True(MiscTrackerManager.HaveSaveData);

        var trackers = StartGame();
        Assert.Equal((5, 2), (trackers.GetInt("total_tempels"), trackers.GetInt("boons_used")));

        trackers.OnEnterNewIsland();
        Assert.Equal((5, 0), (trackers.GetInt("total_tempels"), trackers.GetInt("boons_used")));
    }

    [Fact]
    public void A_new_game_starts_with_no_counters()
    {
        Assert.False(MiscTrackerManager.HaveSaveData);
        var trackers = StartGame();
        Assert.Equal(0, RoundTrip(trackers).TrackersLength);
    }
}
