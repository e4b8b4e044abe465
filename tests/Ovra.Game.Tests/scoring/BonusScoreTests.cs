/*
 * Starts a ScoreWorld, writes raw counters into it, runs the bonus calculation and compares the
 * scores, so each expected amount follows from the counters and the applied island score.
 */
using Ovra.Code.Core.Utility;
using Ovra.Core.ManagerSystem;
using Ovra.Scores.Bonus;

namespace Ovra.Game.Tests.Scoring;

public sealed class BonusScoreTests
{
    /// <summary>
    /// Each undo takes 50 off a starting 150 and the result stops at zero, so 5 undos give 0 and
    /// not -100.
    /// </summary>
    [Theory]
    [InlineData(0, 150)]
    [InlineData(1, 100)]
    [InlineData(2, 50)]
    [InlineData(3, 0)]
    [InlineData(5, 0)]
    public void Few_undo_bonus_shrinks_with_each_undo(int undos, int expected)
    {
        using var world = new ScoreWorld().Start();
        world.Counters.Set(MiscTrackerManager.NUMBER_OF_UNDO, undos);
        var bonus = new BonusFewUndo();
        bonus.Calculate();
        Assert.Equal(expected, bonus.CurrentScore);
    }

    [Fact]
    public void Lines_come_from_the_counters_and_a_multiplier_pays_on_flat_bonuses_and_island_score()
    {
        using var world = new ScoreWorld(10000);
        world.BonusSettings.BonusScores.AddRange([new BonusBoonsUsed(), new BonusTotalTemple(), new BonusBuildingsPlaced(), new BonusScoreLoops()]);
        world.Start();
        world.Counters.Set(MiscTrackerManager.BOONS_USED_ON_ISLAND, 4);
        world.Counters.Set(MiscTrackerManager.TOTAL_NR_OF_TEMPELS, 25);
        world.Counters.Set(MiscTrackerManager.BUILDINGS_PLACED, 40);
        world.Scores.ApplyScore(1500, false);

        var bonuses = RootManager.GetManager<BonusScoreManager>();
        bonuses.Calculate();
        using PooledList<BonusScoreEntry> lines = bonuses.GetBonusScoreEntries();

        // Four bonuses are configured but three lines come back. The modifier also pays on the
        // flat lines: 0.2 * (1500 + 100 + 200) = 360.
        Assert.Equal(new[] { (100, false), (200, false), (360, true) }, lines.Select(l => (l.Score, l.IsModifier)));
        Assert.Equal(0.2f, lines[2].Modifier, 4);
    }
}
