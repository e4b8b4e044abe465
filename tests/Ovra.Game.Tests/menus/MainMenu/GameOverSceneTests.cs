/*
 * Plays a scored game to its end in the booted game and follows the score through the ranks panel,
 * the game-over window and the leaderboard page. The menu is opened first so that it submits the
 * score, then closed before the game-over state is set. A second test checks that the localized
 * labels in the active scene have text in the loaded table.
 */
using Ovra.Core;
using Ovra.Core.ManagerSystem;
using Ovra.Core.SaveLoad;
using Ovra.Engine.Input;
using Ovra.Engine.Scenes;
using Ovra.Game.Tests.TestGame;
using Ovra.Leaderboard;
using Ovra.Localization;
using Ovra.Scores;
using Ovra.UI.MainMenus;

namespace Ovra.Game.Tests.Menus.MainMenu;

/// <summary>The game-over window, the ranks panel and the leaderboard page in the booted game, over the board kept on this machine.</summary>
public sealed class GameOverSceneTests(TestGameFixture fixture) : IClassFixture<TestGameFixture>
{
    private const int SCORE = 340;
    private const int FRAMES = 600;

    private readonly TestGame.TestGame _game = fixture.Game;

    [GameFact]
    public void A_game_over_after_the_menu_submitted_the_running_score_shows_a_record_the_score_counted_up_the_rank_and_the_board()
    {
        _game.OnMainLoop(() => RootManager.GetManager<ScoreManager>().ApplyScore(SCORE, false));
        CurrentRanksUI panel = TestGame.TestGame.Find<CurrentRanksUI>();
        _game.Devices.TapKeyOnce(Key.Escape);
        // Once the count has reached the score, the best is stored as well, which the game-over
        // step below builds on.
        _game.Host.RunUntil(() => panel.ShownHighScore == SCORE.ToString(), FRAMES, "the ranks panel counted up to the running score");
        Assert.Equal(SCORE, PlayerPreferences.GetInt(LeaderboardManager.HIGH_SCORE, 0));
        _game.Devices.TapKeyOnce(Key.Escape);
        // The menu must be closed first, because IsOpen is asserted again after the game over and
        // would otherwise prove nothing.
        _game.Host.RunUntil(() => !UI.MainMenus.MainMenu.IsOpen, FRAMES, "the menu closed");

        _game.OnMainLoop(() => ScoreManager.SetGameOver(true));
        GameOverWindow window = TestGame.TestGame.Find<GameOverWindow>();
        _game.Host.RunUntil(() => window.Finished, FRAMES, "the final score counted up");

        Assert.True(GameState.IsGameOver && UI.MainMenus.MainMenu.IsOpen && window.Showing);
        Assert.Equal(SCORE.ToString(), window.ShownScore);
        // The header still announces a record although the stored best already equals this score,
        // since the menu submitted it earlier in the same game.
        Assert.Equal(new LocalizedString("game_over_new_high_score").Value, window._scoreHeaderText!.Text);
        Assert.False(panel._mainContainer!.ActiveSelf);
        GameOverWindow.JourneyOverRankUIEntry line = window._rankLayouts[0].RankEntries[0];
        // The rank appears separately from the score count, so it needs a wait of its own after
        // Finished.
        _game.Host.RunUntil(() => window._leaderboardContainer.Container!.ActiveSelf, FRAMES, "the rank shows");
        Assert.Equal(("#1", SCORE.ToString()), (line.RankText!.Text, line.ScoreText!.Text));

        _game.Click("Leaderboard");
        MainMenuLeaderboardPage page = TestGame.TestGame.Find<MainMenuLeaderboardPage>();
        // Rows can exist before they are shown, so both the count and the active state are
        // awaited.
        _game.Host.RunUntil(() => page.Rows.Count > 0 && page.Rows[0].SceneObject.ActiveSelf, FRAMES, "the board shows a row");
        LeaderboardUIEntry row = page.Rows[0];
        Assert.Equal(("#1", SCORE.ToString(), "1"), (row._rankText!.Text, row._scoreText!.Text, row._islandText!.Text));
        Assert.True(row._myScoreBackground!.ActiveSelf);
        Assert.Empty(_game.Errors);
    }

    [GameFact]
    public void Every_localized_label_of_the_menu_has_its_text_in_the_loaded_table()
    {
        var labels = new List<LocalizeTMP>();
        var found = new List<LocalizeTMP>();
        foreach (SceneObject root in Scene.Active!.RootObjects)
        {
            // Passing true includes inactive objects, so labels on closed pages are checked too.
            // The buffer is reused, hence the copy into labels for each root.
            root.GetComponentsInChildren(found, true);
            labels.AddRange(found);
        }

        // Assert.All passes on an empty list, so an empty search has to fail here.
        Assert.NotEmpty(labels);
        Assert.All(labels, label => Assert.True(LocalizationHandler.ContainsKey(label.Value.Key), "No text for '" + label.Value.Key + "' on " + label.Name));
    }
}
