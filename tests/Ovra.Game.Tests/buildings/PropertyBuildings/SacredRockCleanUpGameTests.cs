/*
 * Covers the short time between a rock becoming full and its burst. The test fills the rock, waits
 * until it is pending, and calls CleanUp before the burst can start. The reward must be paid
 * during that call, and the frames run afterwards must neither start the burst nor pay again.
 */
using Ovra.Buildings;
using Ovra.Core.ManagerSystem;
using Ovra.Game.Tests.TestGame;
using Ovra.Island;
using Ovra.Scores;

namespace Ovra.Game.Tests.Buildings.PropertyBuildings;

/// <summary>Leaving a sacred-rock island while a full rock still waits to burst, in the game booted from the content.</summary>
public sealed class SacredRockCleanUpGameTests(TestGameFixture fixture) : IClassFixture<TestGameFixture>
{
    private const int SECONDS = 60;

    private readonly TestGame.TestGame _game = fixture.Game;

    private static IslandPropertiesBuildingManager Properties => RootManager.GetManager<IslandPropertiesBuildingManager>();

    private static ScoreManager Scores => RootManager.GetManager<ScoreManager>();

    [GameFact]
    public void A_rock_still_waiting_to_burst_when_the_island_is_left_pays_at_once_and_acts_on_nothing_after()
    {
        _game.StartNewHighScoreGame();
        PropertyIsland.Raise(_game, Properties.Settings.SacredRockBuilding!, new System.Numerics.Vector3(0f, 0f, 4f));
        IslandPropertiesBuildingManager.ScoreTrackingBuilding rock = Properties.SacredRocks[0];
        _game.OnMainLoop(() => rock.Building.Setting.RaiseProvidingBonusScore(rock.Building, 100));
        _game.Host.RunUntil(() => Properties.PendingBursts.Count == 1, 2 * SECONDS, "the full rock waits to burst");
        // Read after the rock is full but before CleanUp, so the difference is the reward alone.
        int before = Scores.CurrentGlobalScore;

        _game.OnMainLoop(Properties.CleanUp);

        Assert.Equal(before + Properties.SacredRockScoreReward, Scores.CurrentGlobalScore);
        Assert.Empty(Properties.PendingBursts);
        Assert.Empty(Properties.SacredRocks);
        // Longer than the two seconds allowed for a burst in the other tests, so a delayed one
        // left running would show.
        _game.Run(3 * SECONDS);
        Assert.Empty(Properties.ActiveBursts);
        // A burst makes its rock dormant, so this shows that none reached the building after the
        // clean-up.
        Assert.False(rock.Building.IsDormant);
        Assert.Equal(before + Properties.SacredRockScoreReward, Scores.CurrentGlobalScore);
        Assert.Empty(_game.Errors);
    }
}
