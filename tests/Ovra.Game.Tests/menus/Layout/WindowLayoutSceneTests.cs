using Ovra.BuildingRewards;
using Ovra.Content.Scenes;
using Ovra.Core.ManagerSystem;
using Ovra.Game.Tests.TestGame;
using Ovra.Island.Generation;
using Ovra.Scores;
using Ovra.UI.BuildingBar;
using Ovra.UI.IslandTransitions;

namespace Ovra.Game.Tests.Menus.Layout;

/// <summary>The pick windows, the open island ring with its travel prompt and the island-transition windows, through the layout matrix.</summary>
public sealed class WindowLayoutSceneTests(TestGameFixture fixture) : IClassFixture<TestGameFixture>
{
    private const int WINDOW_FRAMES = 120;
    private const int TRAVEL_FRAMES = 4000;

    private readonly TestGame.TestGame _game = fixture.Game;

    [GameFact]
    public void The_pick_windows_the_ring_and_the_travel_windows_lay_out_cleanly()
    {
        Assert.True(TestGame.TestGame.IsPlaying, "the game is being played");
        var tour = new LayoutTour(_game);
        BuildingBarHighscore toolbar = TestGame.TestGame.Find<BuildingBarHighscore>();
        BuildingRewardManager rewards = RootManager.GetManager<BuildingRewardManager>();

        // A reroll and a bargain show the pick windows' every part.
        _game.OnMainLoop(() =>
        {
            rewards.ModifyRerolls(1);
            rewards.ModifyBargains(1);
            toolbar.OnAddBuildingPackButtonPressed();
        });
        _game.Host.RunUntil(() => toolbar._buildingPackWindow!.IsOpen, WINDOW_FRAMES, "the building-pack window opened");
        _game.Run(WINDOW_FRAMES);
        tour.Check("building-pack window");
        _game.OnMainLoop(toolbar._buildingPackWindow!.Abort);
        _game.Run(WINDOW_FRAMES);

        _game.OnMainLoop(() =>
        {
            toolbar.BurnCardPackButton.SetNumPacks(1);
            toolbar.OnAddBurnCardPackButtonPressed();
        });
        _game.Host.RunUntil(() => toolbar._burnCardPackWindow!.IsOpen, WINDOW_FRAMES, "the boon-pack window opened");
        _game.Run(WINDOW_FRAMES);
        tour.Check("boon-pack window");
        _game.OnMainLoop(toolbar._burnCardPackWindow!.Abort);
        _game.Run(WINDOW_FRAMES);

        ScoreManager scores = RootManager.GetManager<ScoreManager>();
        _game.OnMainLoop(() => scores.ApplyScore(scores.TargetScoreForNextIsland + LayoutValues.SCORE, true));
        _game.Host.RunUntil(() => scores.CanTravelToNextIsland, WINDOW_FRAMES, "travel opened");
        _game.Run(WINDOW_FRAMES);
        tour.Check("island ring open for travel");

        _game.Click(IslandRingBuilder.RING_BUTTON_NAME);
        _game.Run(WINDOW_FRAMES);
        tour.Check("travel prompt");
        _game.Click("Yes");

        NextIslandWindow next = RootManager.GetManager<LevelGenerationManager>().NextIslandWindow!;
        _game.Host.RunUntil(() => next.IsOpen && next.State == NextIslandWindow.WindowState.PickingRewards, TRAVEL_FRAMES, "the next-island window offers two islands");
        _game.Run(WINDOW_FRAMES);
        tour.Check("next-island window");
        tour.AssertClean();
    }
}
