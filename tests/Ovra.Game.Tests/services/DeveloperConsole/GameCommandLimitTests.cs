/*
 * Runs two of the game's console commands with amounts far above their limits and checks the
 * refusal in the console log. The building count and score are read before and after to show that
 * nothing changed.
 */
using DeveloperConsole;
using Ovra.BuildingRewards;
using Ovra.Core.ManagerSystem;
using Ovra.Game.Tests.TestGame;
using Ovra.Scores;

namespace Ovra.Game.Tests.Services.DeveloperConsole;

/// <summary>The game's commands on the booted game: amounts beyond a command's limit are refused and said so.</summary>
public sealed class GameCommandLimitTests(TestGameFixture fixture) : IClassFixture<TestGameFixture>
{
    private readonly TestGame.TestGame _game = fixture.Game;

    [GameFact]
    public void Give_and_add_refuse_counts_beyond_their_limits_and_change_nothing()
    {
        if (!DevCon.IsInitialized)
        {
            DevCon.Initialize();
        }

        var toolbar = RootManager.GetManager<BuildingRewardManager>().BuildingBarHighscore!;
        var scores = RootManager.GetManager<ScoreManager>();
        int buildings = toolbar.GetBuildingAmount();
        int score = scores.CurrentGlobalScore;

        // 2147483647 is the largest int, so it passes the parser and is refused by the command's
        // own limit. The command is handed to the game's main loop instead of being called
        // directly from the test.
        _game.OnMainLoop(() => DevCon.RunCommand("GiveBuildings Cottage 2147483647"));
        // Only the last log line is read. Both messages stay under 80 characters, so neither is
        // wrapped over two lines.
        Assert.Equal("[int count] must be from 1 to 100, not 2147483647; nothing was given.", DevCon.Instance!.LogHistory[^1]);
        _game.OnMainLoop(() => DevCon.RunCommand("AddScore 2147483647"));
        Assert.Equal("[int amount] must be from -10000 to 10000, not 2147483647; score unchanged.", DevCon.Instance.LogHistory[^1]);

        Assert.Equal(buildings, toolbar.GetBuildingAmount());
        Assert.Equal(score, scores.CurrentGlobalScore);
    }
}
