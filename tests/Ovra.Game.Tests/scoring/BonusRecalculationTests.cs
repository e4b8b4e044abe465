/*
 * Checks that bonuses recalculated for a second island replace the values of the first. The test
 * registers seven bonuses before the score world starts, gives them counters and scores that make
 * them pay, then sets counters that earn nothing and calculates again. Calculate updates the bonus
 * objects themselves, and GetBonusScoreEntries then lists those that pay, so the order of the two
 * calls matters.
 */
using Ovra.Code.Core.Utility;
using Ovra.Core.ManagerSystem;
using Ovra.Scores.Bonus;

namespace Ovra.Game.Tests.Scoring;

public sealed class BonusRecalculationTests
{
    [Fact]
    public void A_bonus_that_comes_to_nothing_on_the_next_island_overwrites_its_last_value_and_gives_no_line()
    {
        using var world = new ScoreWorld(10000);
        BonusScore[] all =
        [
            new BonusBoonsUsed(), new BonusFewUndo(), new BonusHighestScoreBuilding(), new BonusNatureInteraction(),
            new BonusTotalTemple(), new BonusBuildingsPlaced(), new BonusScoreLoops(),
        ];
        world.BonusSettings.BonusScores.AddRange(all);
        world.Start();
        var bonuses = RootManager.GetManager<BonusScoreManager>();

        // First island: every bonus pays; the third loop is reached (100, then 220, then 340).
        SetCounters(world, boons: 2, undos: 0, highest: 10, nature: 3, temples: 1, placed: 40);
        foreach (int amount in new[] { 100, 120, 120 })
        {
            world.Scores.ApplyScore(amount, true);
        }

        Assert.Equal(3, world.Scores.OverscoreLevel);
        bonuses.Calculate();
        using (var first = bonuses.GetBonusScoreEntries())
        {
            // One entry per bonus proves that they all had a value to lose; otherwise the zeros at
            // the end could be mere starting values.
            Assert.Equal(all.Length, first.Count);
        }

        // Next island: nothing earned any bonus.
        SetCounters(world, boons: 0, undos: 3, highest: 0, nature: 0, temples: 0, placed: 0);
        world.Scores.SetIslandScoreForNewIsland(100);
        bonuses.Calculate();
        using var next = bonuses.GetBonusScoreEntries();

        // Reads the bonus objects directly, since an empty entry list alone could hide a score or
        // multiplier left over from the first island.
        Assert.All(all, b => Assert.Equal((0, 0f), (b.CurrentScore, b.CurrentMultiplier)));
        Assert.Empty(next);
    }

    /// <summary>
    /// Sets the six counters together, so no value carries over from the previous island. Undos
    /// count the other way round: 0 earns the bonus and 3 loses it, while the others earn nothing
    /// at 0.
    /// </summary>
    private static void SetCounters(ScoreWorld world, int boons, int undos, int highest, int nature, int temples, int placed)
    {
        world.Counters.Set(MiscTrackerManager.BOONS_USED_ON_ISLAND, boons);
        world.Counters.Set(MiscTrackerManager.NUMBER_OF_UNDO, undos);
        world.Counters.Set(MiscTrackerManager.ISLANDS_HIGHEST_SCORE_BUILDING, highest);
        world.Counters.Set(MiscTrackerManager.NATURE_INTERACTIONS, nature);
        world.Counters.Set(MiscTrackerManager.TOTAL_NR_OF_TEMPELS, temples);
        world.Counters.Set(MiscTrackerManager.BUILDINGS_PLACED, placed);
    }
}
