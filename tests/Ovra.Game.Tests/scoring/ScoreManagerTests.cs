/*
 * Checks the score manager's bookkeeping: the global, island and pack scores, the gain and loss
 * buffers, pack levels, travel and overscore loops, boon packs, game over, saving and the trading
 * post. ApplyScore changes the scores at once, while ModifyScore with false only fills a buffer
 * that is settled later. The tests build a ScoreWorld with chosen pack thresholds, start it, apply
 * amounts and compare the resulting scores together with what the fake toolbar and ring recorded.
 */
using Ovra.Core;
using Ovra.Core.SaveLoad;
using Ovra.Scores;

namespace Ovra.Game.Tests.Scoring;

public sealed class ScoreManagerTests
{
    /// <summary>
    /// The first target past the list repeats its last entry and the multiplier counts from there:
    /// 40, 40 + 15 = 55, 40 + 30 = 70. An uneven 33 comes out as 30, and 3 and 0 are both raised to
    /// 5.
    /// </summary>
    [Theory]
    [InlineData(new[] { 20, 30, 40 }, 15, new[] { 20, 30, 40, 40, 55, 70 })]
    [InlineData(new[] { 20, 33 }, 0, new[] { 20, 30, 30 })]
    [InlineData(new[] { 3, 0 }, 0, new[] { 5, 5, 5 })]
    public void Pack_targets_follow_one_rule_and_never_fall_below_five(int[] thresholds, int multiplier, int[] expected)
    {
        var settings = new ScoreManagerSettings { TargetPackThresholds = [.. thresholds], TargetPackThresholdMultiplierPerPackAfterList = multiplier };

        Assert.Equal(expected, Enumerable.Range(0, expected.Length).Select(settings.PackTarget));
    }

    [Fact]
    public void A_buffered_placement_settles_point_by_point_and_earns_each_pack_it_crosses()
    {
        using var world = new ScoreWorld(10, 20).Start();

        world.Scores.ModifyScore(37, false);
        Assert.Equal((0, 37), (world.Scores.CurrentGlobalScore, world.Scores.ScoreBufferAdd));
        world.SettleGains();

        // The 37 points pay for packs of 10 and 20 and leave 7 at level 2. The list has run out by
        // then, so the next target is its last entry, 20.
        Assert.Equal((37, 37, 7, 2, 20), (world.Scores.CurrentGlobalScore, world.Scores.CurrentIslandScore, world.Scores.CurrentPackScore, world.Scores.PackLevel, world.Scores.TargetScoreForNextPack));
        Assert.Equal(2, world.Toolbar.BuildingPackCount);
        Assert.Equal((0, 0), (world.Scores.ScoreBufferAdd, world.Scores.ScoreBufferRemove));
    }

    [Fact]
    public void Totals_buffers_and_counters_stop_at_the_bounds_a_save_accepts()
    {
        using var world = new ScoreWorld(10, 20).Start();
        const int max = SaveValueCheck.MAX_AMOUNT;

        // Each amount is given twice because a plain int sum would overflow on the second call;
        // the scores must stop at the bound instead.
        world.Scores.ApplyScore(int.MaxValue, false);
        world.Scores.ApplyScore(int.MaxValue, false);
        Assert.Equal((max, max, max), (world.Scores.CurrentGlobalScore, world.Scores.CurrentIslandScore, world.Scores.CurrentPackScore));

        world.Scores.ModifyScore(int.MaxValue, false);
        world.Scores.ModifyScore(int.MaxValue, false);
        // The smallest int has no positive counterpart, so turning this loss into a buffer amount
        // must not simply negate it.
        world.Scores.ModifyScore(int.MinValue, false);
        Assert.Equal((max, max), (world.Scores.ScoreBufferAdd, world.Scores.ScoreBufferRemove));
        // The full add and remove buffers cancel out, which leaves the score at its maximum.
        Assert.Equal(max, world.Scores.GetCurrentScoreIncludingBuffers());
        Assert.InRange(world.Scores.GetScoreForNextPackLevel(), 1, max);

        world.Scores.ApplyScore(int.MinValue, false);
        world.Scores.ApplyScore(int.MinValue, false);
        Assert.Equal(-max, world.Scores.CurrentGlobalScore);

        world.Counters.Increase("c", int.MaxValue);
        world.Counters.Increase("c", int.MaxValue);
        Assert.Equal(max, world.Counters.GetInt("c"));
        world.Counters.Decrease("d", int.MaxValue);
        world.Counters.Decrease("d", int.MaxValue);
        Assert.Equal(-max, world.Counters.GetInt("d"));
    }

    [Fact]
    public void Zero_changes_nothing_a_loss_waits_in_its_buffer_and_one_large_amount_earns_two_packs()
    {
        using var world = new ScoreWorld().Start();
        world.Scores.ModifyScore(0, true);
        world.Scores.ModifyScore(0, false);
        // The loss is stored as a positive 4 and the score stays at 0. No game over test has run
        // either.
        world.Scores.ModifyScore(-4, false);
        Assert.Equal((0, 4, 0), (world.Scores.CurrentGlobalScore, world.Scores.ScoreBufferRemove, world.Toolbar.GameOverTests));

        world.Scores.ClearBuffers();
        // 18 + 45 = 63 pays for the packs of 20 and 30 and leaves 13 towards the target of 40.
        world.Scores.ApplyScore(18, true);
        world.Scores.ApplyScore(45, true);

        Assert.Equal((13, 2, 40), (world.Scores.CurrentPackScore, world.Scores.PackLevel, world.Scores.TargetScoreForNextPack));
    }

    /// <summary>
    /// In the first case the pack score 5 - 40 = -35 takes back 30 and then 20, ending at 15 with
    /// two packs removed. In the second, 3 - 30 = -27 takes back 20, and the remaining -7 stands
    /// because level 0 has no pack left to give.
    /// </summary>
    [Theory]
    [InlineData(new[] { 20, 30, 5 }, 40, 15, 2)]
    [InlineData(new[] { 20, 3 }, 30, -7, 1)]
    public void Level_down_takes_packs_back_until_the_pack_score_holds(int[] applied, int downScore, int expectedPack, int expectedRemoved)
    {
        using var world = new ScoreWorld(20, 30).Start();
        foreach (int amount in applied)
        {
            world.Scores.ApplyScore(amount, true);
        }

        int global = world.Scores.CurrentGlobalScore;
        // The first argument lowers the pack score; the second is the change applied to the global
        // score.
        Assert.True(world.Scores.CheckLevelDown(downScore, -downScore));

        Assert.Equal((expectedPack, 0, 20), (world.Scores.CurrentPackScore, world.Scores.PackLevel, world.Scores.TargetScoreForNextPack));
        Assert.Equal(expectedRemoved, world.Toolbar.PacksRemoved);
        Assert.Equal(global - downScore, world.Scores.CurrentGlobalScore);
        // At level 0 there is no pack to take back, so the answer is false.
        Assert.False(world.Scores.CheckLevelDown(1, 0));
    }

    [Fact]
    public void Next_pack_level_score_counts_the_buffers()
    {
        using var world = new ScoreWorld(20, 30).Start();
        world.Scores.ApplyScore(15, true);
        Assert.Equal(5, world.Scores.GetScoreForNextPackLevel());

        world.Scores.ApplyScore(-15, true);
        // The buffered 20 would earn the first pack exactly, so the distance is the whole second
        // target of 30.
        world.Scores.ModifyScore(20, false);
        Assert.Equal(30, world.Scores.GetScoreForNextPackLevel());
    }

    /// <summary>
    /// The island target is 100. A bypassed ring opens travel without the celebration, and reaching
    /// the target clears the bypass.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void Reaching_the_target_opens_travel_and_each_loop_end_starts_the_next(bool bypassed, int celebrations)
    {
        using var world = new ScoreWorld(1000).Start();
        world.Ring.Bypassed = bypassed;
        int celebrated = 0;
        world.Scores.OnEnoughScoreToMoveWhenNotBypassed += () => celebrated++;

        world.Scores.ApplyScore(99, true);
        Assert.Equal((false, 0), (world.Scores.HaveReachedIslandScore, world.Scores.OverscoreLevel));
        world.Scores.ApplyScore(1, true);
        Assert.Equal((true, 1, celebrations), (world.Scores.HaveReachedIslandScore, world.Scores.OverscoreLevel, celebrated));
        Assert.False(world.Ring.Bypassed);

        // The next loop is 120 long, so it ends at 220: a total of 219 still belongs to loop 1.
        // The loop after it ends at 340.
        world.Scores.ApplyScore(119, true);
        Assert.Equal(1, world.Scores.OverscoreLevel);
        world.Scores.ApplyScore(1, true);
        Assert.Equal((2, 220, 340), (world.Scores.OverscoreLevel, world.Scores.GetStartScoreForCurrentOverscoreLevel(), 100 + world.Scores.GetOverscoreTarget()));
    }

    /// <summary>
    /// Three packs divide the 100 points at 33, 66 and 99. A single pack follows the fraction,
    /// which is capped at the loop's end, so 1.4 gives 100. In loop 1 it is 100 + 0.5 * 120 = 160.
    /// </summary>
    [Theory]
    [InlineData(3, 0f, 0, new[] { 33, 66, 99 })]
    [InlineData(1, 0.6f, 0, new[] { 60 })]
    [InlineData(1, 1.4f, 0, new[] { 100 })]
    [InlineData(1, 0.5f, 1, new[] { 160 })]
    [InlineData(0, 0.5f, 0, new int[0])]
    public void Boon_packs_come_at_their_island_thresholds(int packs, float fraction, int loop, int[] expectedAt)
    {
        using var world = new ScoreWorld(1000);
        world.Levels.Packs = k => k == loop ? packs : 0;
        world.Settings.OnOneBurnCardIslandRewardFraction = fraction;
        world.Start();

        var grantedAt = new List<int>();
        // Points go in one at a time so that each grant is seen at its exact score; 240 of them
        // run past the end of loop 1 at 220.
        for (int i = 0; i < 240; i++)
        {
            int before = world.Toolbar.BurnCardPackCount;
            world.Scores.ApplyScore(1, true);
            if (world.Toolbar.BurnCardPackCount > before)
            {
                grantedAt.Add(world.Scores.CurrentIslandScore);
            }
        }

        Assert.Equal(expectedAt, grantedAt);
        // The run ends at overscore level 2, so the counter itself is compared, and it reads -1 in
        // a loop without packs.
        Assert.Equal(-1, loop == 0 && world.Scores.OverscoreLevel == 0 ? -1 : world.Scores.BurnCardPackRewardCounter);
    }

    [Theory]
    [InlineData("nothing held")]
    [InlineData("already over")]
    [InlineData("loading screen")]
    [InlineData("travel open")]
    [InlineData("add buffer")]
    [InlineData("remove buffer")]
    [InlineData("building pack")]
    [InlineData("boon pack")]
    [InlineData("preventing card")]
    [InlineData("building")]
    [InlineData("aurora demolish")]
    public void Game_over_comes_only_when_nothing_keeps_the_game_going(string keeper)
    {
        using var world = new ScoreWorld(1000);
        // The building keeps the game alive while the first score is applied. It is then taken
        // away, so that the one keeper set in the switch is all that can prevent game over.
        world.Toolbar.Buildings = 1;
        world.Start();
        world.Scores.ApplyScore(5, true);
        Assert.False(GameState.IsGameOver);
        world.Toolbar.Buildings = 0;
        switch (keeper)
        {
            case "already over": GameState.IsGameOver = true; break;
            case "loading screen": world.Toolbar.LoadingScreenShowing = true; break;
            case "travel open": world.Ring.CanTravelToNextIsland = true; break;
            case "add buffer": world.Scores.ModifyScore(3, false); break;
            case "remove buffer": world.Scores.ModifyScore(-3, false); break;
            case "building pack": world.Toolbar.BuildingPackCount = 1; break;
            case "boon pack": world.Toolbar.BurnCardPackCount = 1; break;
            case "preventing card": world.Toolbar.HoldsCardPreventingGameOver = true; break;
            case "building": world.Toolbar.Buildings = 1; break;
            case "aurora demolish": world.Toolbar.AuroraWithDemolishCard = true; break;
        }

        world.Scores.CheckForGameOver();

        // The "already over" case sets the flag itself, and the check must leave it set.
        Assert.Equal(keeper is "nothing held" or "already over", GameState.IsGameOver);
        if (keeper == "nothing held")
        {
            ScoreManager.RecoverFromGameOver();
            Assert.False(GameState.IsGameOver);
        }
    }

    [Fact]
    public void A_new_island_resets_island_and_pack_scores_and_rounds_the_global_score_up()
    {
        using var world = new ScoreWorld(1000).Start();
        world.Scores.ApplyScore(1234, false);
        world.Scores.SetIslandScoreForNewIsland(300);
        world.Scores.SetupPackScoreForNewIsland();

        // The global score rises from 1234 to the next ten, 1240, while the island score, pack
        // score and pack level return to 0.
        Assert.Equal((1240, 0, 0, 0, 1000), (world.Scores.CurrentGlobalScore, world.Scores.CurrentIslandScore, world.Scores.CurrentPackScore, world.Scores.PackLevel, world.Scores.TargetScoreForNextPack));
        // A score that is already round stays put, so repeating the call adds nothing.
        world.Scores.SetupPackScoreForNewIsland();
        Assert.Equal(1240, world.Scores.CurrentGlobalScore);
    }

    [Fact]
    public void Saving_folds_the_buffers_into_the_scores_and_loading_grants_their_unlocks()
    {
        using var world = new ScoreWorld(20).Start();
        world.Scores.ApplyScore(17, true);
        world.Scores.ModifyScore(5, false);
        world.Scores.IncreaseTradingPostScore(30);

        world.SaveAndLoad();

        // Score 17 and buffered 5 become 22 in both scores. That passes the target of 20, so the
        // load grants one pack and leaves 2.
        Assert.Equal((22, 22, 0, 0), (world.Scores.CurrentGlobalScore, world.Scores.CurrentIslandScore, world.Scores.ScoreBufferAdd, world.Scores.ScoreBufferRemove));
        Assert.Equal((2, 1, 30), (world.Scores.CurrentPackScore, world.Scores.PackLevel, world.Scores.CurrentTradingPostScore));
    }

    [Fact]
    public void Trading_post_score_rises_to_its_cap_and_falls_on_undo()
    {
        using var world = new ScoreWorld().Start();

        // The return value is the part that was really added. With a cap of 50, 30 fits, 60 is cut
        // to 20 and 40 adds nothing.
        Assert.Equal(new[] { 30, 20, 0 }, new[] { 30, 60, 40 }.Select(world.Scores.IncreaseTradingPostScore));
        world.Scores.DecreaseTradingPostScore(20);
        Assert.Equal(30, world.Scores.CurrentTradingPostScore);
    }
}
