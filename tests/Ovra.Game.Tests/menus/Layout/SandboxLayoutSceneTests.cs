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
        SandboxIslandGenerationWindow window = RootManager.GetManager<SandboxManager>().IslandGenerationWindow!;
        _game.Host.RunUntil(() => window.IsOpen, WINDOW_FRAMES, "the island window opened");
        _game.Run(WINDOW_FRAMES);
        tour.Check("sandbox island window");
        _game.Click(SandboxWindowBuilder.CLOSE_BUTTON);
        _game.Run(WINDOW_FRAMES);

        // The bar's paging reckons with the interface scale, which does not reach the toolbar's canvas yet.
        const string undo = "Interface/In-Game Interface/Sandbox Toolbar/Sandbox Bar/Sandbox Undo Button/Face/Arrow";
        const string reason = "the interface scale is not applied to the toolbar's canvas";
        tour.AssertClean(
            new AwaitedFault("text covered", undo, LayoutMatrix.Scales[0], reason),
            new AwaitedFault("elements overlap", undo, LayoutMatrix.Scales[0], reason),
            new AwaitedFault("element leaves the window", undo, LayoutMatrix.Scales[0], reason));
    }
}
