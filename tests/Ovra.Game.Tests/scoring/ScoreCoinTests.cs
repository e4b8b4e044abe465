/*
 * Runs score coins through a stepped game loop and checks when each coin moves its point from the
 * score manager's buffer into the global score. A test first puts an amount in the buffer with
 * ModifyScore, then opens a queue and adds a batch of coins for the same amount, and finally steps
 * the host until the coins have settled.
 */
using Ovra.Engine.Scenes;
using Ovra.Scores;

namespace Ovra.Game.Tests.Scoring;

public sealed class ScoreCoinTests
{
    [Theory]
    [InlineData(0.6f)]
    [InlineData(2f)]
    public void Gain_coins_settle_one_point_each_and_the_last_one_runs_one_game_over_test(float travelDuration)
    {
        using var world = new ScoreWorld(1000);
        // A held building keeps the game from ending, so the game over tests can be counted
        // without stopping the run.
        world.Toolbar.Buildings = 1;
        var template = SceneObject.CreateDetached("Coin");
        template.AddComponent<ScoreCoinBehaviour>().TravelDuration = travelDuration;
        template.SetActive(false);
        world.CoinSettings.ScoreCoinObject = new Template(template);
        world.Start();
        var building = new SceneObject("Building");
        var camera = new SceneObject("Camera");

        world.Scores.ModifyScore(12, false);
        world.Coins.CreateNewQue();
        world.Coins.AddToQue(building, camera, 12, CoinTarget.ToUI, false);
        world.Host.Step(30);
        // All 12 points still wait in the buffer, since no coin has landed yet at either travel
        // duration.
        Assert.Equal(0, world.Scores.CurrentGlobalScore);

        var seen = new List<int>();
        world.Host.RunUntil(() =>
        {
            // The score is recorded only when it changes, so the list 0 to 12 shows single steps;
            // two points landing between checks would leave a gap.
            if (seen.Count == 0 || seen[^1] != world.Scores.CurrentGlobalScore)
            {
                seen.Add(world.Scores.CurrentGlobalScore);
            }

            return world.Coins.QueuedBatches == 0 && world.Coins.CoinsInUse == 0;
        }, 2000, "coins landed");

        Assert.Equal(Enumerable.Range(0, 13), seen);
        int tests = world.Toolbar.GameOverTests;
        world.Host.Step(1);
        // The test for game over follows one step after the last coin, and five more steps add no
        // other.
        Assert.Equal(tests + 1, world.Toolbar.GameOverTests);
        world.Host.Step(5);
        Assert.Equal(tests + 1, world.Toolbar.GameOverTests);
    }

    [Fact]
    public void Loss_coins_take_their_point_as_they_leave_and_abort_settles_nothing()
    {
        using var world = new ScoreWorld(1000);
        world.Toolbar.Buildings = 1;
        world.Start();
        var building = new SceneObject("Building");
        var camera = new SceneObject("Camera");

        world.Scores.ModifyScore(-5, false);
        world.Coins.CreateNewQue();
        world.Coins.AddToQue(building, camera, -5, CoinTarget.FromUI, true);
        world.Host.Step(2);
        // A loss is paid on departure: one coin has left after two steps, so the score is already
        // -1.
        Assert.Equal(-1, world.Scores.CurrentGlobalScore);
        world.Host.RunUntil(() => world.Scores.ScoreBufferRemove == 0, 200, "loss settled");
        Assert.Equal(-5, world.Scores.CurrentGlobalScore);

        world.Scores.ModifyScore(8, false);
        world.Coins.CreateNewQue();
        world.Coins.AddToQue(building, camera, 8, CoinTarget.ToUI, true);
        world.Host.Step(1);
        world.Coins.AbortAll();
        world.Host.Step(120);
        // The aborted gain stays whole in the add buffer, and the score keeps its -5.
        Assert.Equal((-5, 8, 0), (world.Scores.CurrentGlobalScore, world.Scores.ScoreBufferAdd, world.Coins.CoinsInUse));
    }

    [Fact]
    public void Waiting_batches_start_in_order_and_placement_sounds_pick_by_amount()
    {
        using var world = new ScoreWorld(1000).Start();
        var a = new SceneObject("A");
        world.Coins.CreateNewQue();
        world.Coins.AddToQue(a, a, 4, CoinTarget.ToBuilding, false);
        world.Coins.CreateNewQue();
        world.Coins.AddToQue(a, a, 4, CoinTarget.ToBuilding, false);

        world.Host.Step(7);
        // The first batch has all four coins out while the second still waits.
        Assert.Equal((1, 4), (world.Coins.QueuedBatches, world.Coins.CoinsInUse));

        var settings = new ScoreCoinManagerSettings { ScoreGainPositiveAudios = [new() { Amount = 5 }, new() { Amount = 10 }, new() { Amount = 20 }] };
        // The entry chosen is the first whose amount is not below the score: 3 and 5 give 5. Above
        // the largest, 25 falls back to 20.
        Assert.Equal(new[] { 5, 10, 20 }, new[] { 3, 5, 25 }.Select(s => settings.GetScoreGainPositive(s)!.Amount));
    }
}
