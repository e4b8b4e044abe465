/*
 * Starts a sandbox game, then lets one LayoutTour check the toolbar alone and again with the
 * island window open, asserting once at the end.
 */
using Ovra.Content.Scenes;
using Ovra.Core.ManagerSystem;
using Ovra.Game.Tests.TestGame;
using Ovra.Sandbox;
using Ovra.UI.MainMenus;

namespace Ovra.Game.Tests.Menus.Layout;

/// <summary>The sandbox toolbar and its island window, in a new sandbox game, through the layout matrix.</summary>
public sealed class SandboxLayoutSceneTests(TestGameFixture fixture) : IClassFixture<TestGameFixture>
{
    private const int WINDOW_FRAMES = 120;

    private readonly TestGame.TestGame _game = fixture.Game;

    [GameFact]
    public void The_sandbox_toolbar_and_island_window_lay_out_cleanly()
    {
        _game.StartNewSandboxGame();
        var tour = new LayoutTour(_game);
        _game.Run(WINDOW_FRAMES);
        tour.Check("sandbox toolbar");

        _game.Click(SandboxToolbarBuilder.ISLAND_BUTTON);
        // Fetched only after the sandbox game has started and the button was clicked. The wait on
        // IsOpen proves the click worked, and the fixed run after it gives the window time to
        // settle before it is inspected.
        SandboxIslandGenerationWindow window = RootManager.GetManager<SandboxManager>().IslandGenerationWindow!;
        _game.Host.RunUntil(() => window.IsOpen, WINDOW_FRAMES, "the island window opened");
        _game.Run(WINDOW_FRAMES);
        tour.Check("sandbox island window");
        _game.Click(SandboxWindowBuilder.CLOSE_BUTTON);
        _game.Run(WINDOW_FRAMES);

        tour.AssertClean();
    }
}
