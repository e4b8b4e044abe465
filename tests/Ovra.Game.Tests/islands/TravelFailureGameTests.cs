/*
 * Makes island generation fail on purpose and follows the player through the error message, the
 * retry and, if that fails too, the way back to the menu. A handler on OnIslandGenerated throws in
 * place of a real fault, and another on OnSave counts saves. Both events are static, so the
 * finally blocks must remove the handlers, or later islands in the shared game would fail as well.
 * The handlers are added after the new game has started, so that its first island is built
 * normally.
 */
using Ovra.BuildingRewards;
using Ovra.Code.Core.Utility;
using Ovra.Content.Scenes;
using Ovra.Core.ManagerSystem;
using Ovra.Game.Tests.TestGame;
using Ovra.Island.Generation;
using Ovra.Core.SaveLoad;
using Ovra.Scores;
using Ovra.UI.General;
using Ovra.UI.Prompts;
using Ovra.UI.IslandTransitions;
using Ovra.UI.LoadingScreens;
using Ovra.UI.MainMenus;
using Ovra.UI.Scoring;

using static Ovra.Game.Tests.Islands.TravelSteps;

namespace Ovra.Game.Tests.Islands;

/// <summary>A travel whose island cannot be built: the player learns of it, the island is tried once more, and no half-built island is saved.</summary>
public sealed class TravelFailureGameTests(TestGameFixture fixture) : IClassFixture<TestGameFixture>
{
    private readonly TestGame.TestGame _game = fixture.Game;

    [GameFact]
    public void A_failing_generation_shows_the_error_over_the_island_then_builds_the_chosen_island_again()
    {
        _game.StartNewHighScoreGame();
        int saves = 0;
        Action counted = () => saves++;
        Ovra.UI.AutoSaving.AutoSaveManager.OnSave += counted;
        bool failed = false;
        Action failOnce = () =>
        {
            if (!failed)
            {
                // Set before the throw, since nothing after it runs; otherwise the retry would
                // fail too.
                failed = true;
                throw new InvalidOperationException("broken island");
            }
        };
        LevelGenerationManager.OnIslandGenerated += failOnce;
        try
        {
            IslandScores.ApplyScore(IslandScores.TargetScoreForNextIsland, true);
            AskToTravel(_game);
            // PickFirstCandidate would not do here: it waits until the new island is played, which
            // cannot happen before the error is confirmed.
            ClickFirstCandidateTwice(_game);
            UIPrompt message = UIManager.Active!.MessagePrompt!;
            _game.Host.RunUntil(() => message.IsOpen, TRAVEL_FRAMES, "the error is shown");
            Assert.Contains("broken island", message.MessageText!.Text);
            Assert.False(LoadingScreen.LoadingScreenActive);
            Assert.False(MainMenu.IsLocked);
            Assert.False(UIManager.FreezeGamepadNavigation);
            // Asks for a save while the error is still open, then leaves 200 frames for it to
            // happen, so that a late save would be counted too.
            _game.OnMainLoop(Ovra.UI.AutoSaving.AutoSaveManager.TrySave);
            _game.Run(200);
            Assert.Equal(0, saves);

            _game.Click("OK");
            _game.Host.RunUntil(() => TestGame.TestGame.IsPlaying && !_game.Levels.Travelling, TRAVEL_FRAMES, "the island is built again");
            // The index is 1 and not 2: the retry builds the same island and does not travel one
            // further.
            Assert.Equal(1, _game.Levels.IslandIndex);
            Assert.False(Ovra.UI.AutoSaving.AutoSaveManager.Suspended);
            Assert.Equal(_game.Levels.Settings.Levels[1].ScoreToComplete, IslandScores.TargetScoreForNextIsland);
        }
        finally
        {
            LevelGenerationManager.OnIslandGenerated -= failOnce;
            Ovra.UI.AutoSaving.AutoSaveManager.OnSave -= counted;
        }
    }

    [GameFact]
    public void When_the_second_attempt_fails_too_the_player_is_told_and_taken_to_the_menu_and_nothing_is_saved()
    {
        _game.StartNewHighScoreGame();
        int saves = 0;
        Action counted = () => saves++;
        Ovra.UI.AutoSaving.AutoSaveManager.OnSave += counted;
        Action fail = () => throw new InvalidOperationException("broken island");
        LevelGenerationManager.OnIslandGenerated += fail;
        try
        {
            IslandScores.ApplyScore(IslandScores.TargetScoreForNextIsland, true);
            AskToTravel(_game);
            ClickFirstCandidateTwice(_game);
            UIPrompt message = UIManager.Active!.MessagePrompt!;
            _game.Host.RunUntil(() => message.IsOpen, TRAVEL_FRAMES, "the first error is shown");
            _game.Click("OK");
            // An open message is not enough here; generation and the loading screen must also be
            // over, so that OK answers the second error once the attempt has ended.
            _game.Host.RunUntil(() => message.IsOpen && !_game.Levels.Generating && !LoadingScreen.LoadingScreenActive, TRAVEL_FRAMES, "the second error is shown");
            _game.Click("OK");
            _game.Host.RunUntil(() => MainMenu.IsOpen, TRAVEL_FRAMES, "the main menu opens");
            _game.Run(200);
            // The count covers both attempts and the return to the menu.
            Assert.Equal(0, saves);
            Assert.False(MainMenu.IsLocked);
            Assert.False(_game.Levels.Travelling);
        }
        finally
        {
            LevelGenerationManager.OnIslandGenerated -= fail;
            Ovra.UI.AutoSaving.AutoSaveManager.OnSave -= counted;
        }

        // Shows that the menu still works after the failure and leaves the shared game playing. It
        // must come after the finally block, because the failing handler would break this island
        // too.
        _game.Click("New Game");
        _game.Click("High Score Game");
        _game.Click("High Score Game");
        _game.Host.RunUntil(() => TestGame.TestGame.IsPlaying && _game.Levels.IslandIndex == 0, TRAVEL_FRAMES, "a new game is played");
    }
}
