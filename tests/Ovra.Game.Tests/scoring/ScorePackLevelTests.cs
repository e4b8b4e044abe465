/*
 * Checks the exact points at which packs are earned and taken back. Amounts go through ApplyScore,
 * or through the buffer one point at a time, and the level, leftover pack score and toolbar packs
 * are compared afterwards.
 */
namespace Ovra.Game.Tests.Scoring;

public sealed class ScorePackLevelTests
{
    // Thresholds 20, 30, 40: a pack score equal to the target earns the pack and leaves nothing over.
    [Theory]
    [InlineData(new[] { 20 }, 1, 0, 30)]
    [InlineData(new[] { 19, 1 }, 1, 0, 30)]
    [InlineData(new[] { 50 }, 2, 0, 40)]
    [InlineData(new[] { 20, 29, 1 }, 2, 0, 40)]
    public void A_pack_score_reaching_its_target_exactly_earns_the_pack(int[] applied, int level, int packScore, int target)
    {
        using var world = new ScoreWorld(20, 30, 40).Start();
        // For 20, 29, 1 the first amount earns a pack, 29 falls one short of 30, and the last
        // point earns the second pack with nothing left over.
        foreach (int amount in applied)
        {
            world.Scores.ApplyScore(amount, true);
        }

        Assert.Equal((level, packScore, target), (world.Scores.PackLevel, world.Scores.CurrentPackScore, world.Scores.TargetScoreForNextPack));
        Assert.Equal(level, world.Toolbar.BuildingPackCount);
    }

    [Fact]
    public void The_pack_arrives_with_the_coin_that_reaches_the_target()
    {
        using var world = new ScoreWorld(10, 20).Start();
        world.Scores.ModifyScore(10, false);
        // Nine of the ten buffered points leave the pack score one short, so only the tenth may
        // deliver the pack.
        for (int i = 0; i < 9; i++)
        {
            world.Scores.ApplyScoreFromBuffer(1);
        }

        Assert.Equal(0, world.Toolbar.BuildingPackCount);
        world.Scores.ApplyScoreFromBuffer(1);
        Assert.Equal((1, 0, 1), (world.Scores.PackLevel, world.Scores.CurrentPackScore, world.Toolbar.BuildingPackCount));
    }

    [Fact]
    public void A_level_down_settles_the_unresolved_score_into_the_island_score_and_the_ring()
    {
        using var world = new ScoreWorld(20, 30).Start();

        // A second island: the island score runs apart from the global score.
        world.Scores.ApplyScore(1234, false);
        // The new island rounds 1234 up to 1240 and restarts the island score, so the 55 points
        // below give 1295 and 55.
        world.Scores.SetIslandScoreForNewIsland(1000);
        world.Scores.SetupPackScoreForNewIsland();
        foreach (int amount in new[] { 20, 30, 5 })
        {
            world.Scores.ApplyScore(amount, true);
        }

        Assert.Equal((1295, 55), (world.Scores.CurrentGlobalScore, world.Scores.CurrentIslandScore));
        // The two arguments differ on purpose: 40 goes to the pack score, 5 - 40 + 30 + 20 = 15,
        // while 33 comes off the global score, the island score and the ring's progress.
        Assert.True(world.Scores.CheckLevelDown(40, -33));

        Assert.Equal((1262, 22, 22), (world.Scores.CurrentGlobalScore, world.Scores.CurrentIslandScore, world.Ring.Progress));
        Assert.Equal((15, 0), (world.Scores.CurrentPackScore, world.Scores.PackLevel));
    }
}
