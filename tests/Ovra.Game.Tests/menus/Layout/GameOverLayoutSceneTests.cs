/*
 * Brings the running game to its game-over view and hands it to LayoutTour. The score is applied
 * before the game is set to over, so the view has it to count up.
 */
using Ovra.Core.ManagerSystem;
using Ovra.Game.Tests.TestGame;
using Ovra.Scores;
using Ovra.UI.MainMenus;

namespace Ovra.Game.Tests.Menus.Layout;

/// <summary>The game-over view over the menu's root page, with a six-digit final score and its rank, through the layout matrix.</summary>
public sealed class GameOverLayoutSceneTests(TestGameFixture fixture) : IClassFixture<TestGameFixture>
{
    private const int MENU_FRAMES = 120;

    private readonly TestGame.TestGame _game = fixture.Game;

    [GameFact]
    public void The_game_over_view_lays_out_cleanly()
    {
        var tour = new LayoutTour(_game);
        _game.OnMainLoop(() => RootManager.GetManager<ScoreManager>().ApplyScore(LayoutValues.SCORE, false));
        _game.OnMainLoop(() => ScoreManager.SetGameOver(true));
        GameOverWindow window = TestGame.TestGame.Find<GameOverWindow>();
        _game.Host.RunUntil(() => window.Finished, MENU_FRAMES * 10, "the final score counted up");
        // The rank is waited for after the count, since an earlier check would judge a view still
        // missing one of its parts.
        _game.Host.RunUntil(() => window._leaderboardContainer.Container!.ActiveSelf, MENU_FRAMES * 5, "the rank shows");
        tour.Check("game over");
        tour.AssertClean();
    }
}
