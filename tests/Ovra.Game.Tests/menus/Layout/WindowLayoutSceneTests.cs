/*
 * Drives the running game through its pack, travel, bonus, facade and completion windows and has a
 * LayoutTour check each one while it is on screen. The steps follow one cycle: change the game on
 * its main loop, run until a condition holds within a frame limit, usually give the window more
 * frames to settle, then check. Each step relies on the state left by the one before, so the order
 * within a test matters. Both tests share the fixture's game, and each ends with AssertClean on
 * its own tour.
 */
using Ovra.BuildingRewards;
using Ovra.Buildings;
using Ovra.Content.Scenes;
using Ovra.Core.ManagerSystem;
using Ovra.Core.SaveLoad;
using Ovra.Game.Tests.Islands;
using Ovra.Game.Tests.TestGame;
using Ovra.Island.Generation;
using Ovra.Scores;
using Ovra.UI.BuildingBar;
using Ovra.UI.IslandTransitions;
using Ovra.UI.Scoring;

namespace Ovra.Game.Tests.Menus.Layout;

/// <summary>The pick windows, the open island ring with its travel prompt and the island-transition windows, through the layout matrix.</summary>
public sealed class WindowLayoutSceneTests(TestGameFixture fixture) : IClassFixture<TestGameFixture>
{
    /// <summary>
    /// Serves both as the limit of short waits and as the fixed run of frames that lets a window
    /// settle before it is checked.
    /// </summary>
    private const int WINDOW_FRAMES = 120;
    private const int TRAVEL_FRAMES = 4000;

    // Long enough that the first bonus line stays through the whole matrix; the tally is sped up afterwards.
    private const float BONUS_HOLD_SECONDS = 120f;
    /// <summary>
    /// Limit for the rest of the tally, from the restored display time until the next-island window
    /// opens.
    /// </summary>
    private const int BONUS_FRAMES = 20000;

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
            // One pack is put on the button first, so that the press has a pack to open.
            toolbar.BurnCardPackButton.SetNumPacks(1);
            toolbar.OnAddBurnCardPackButtonPressed();
        });
        _game.Host.RunUntil(() => toolbar._burnCardPackWindow!.IsOpen, WINDOW_FRAMES, "the boon-pack window opened");
        _game.Run(WINDOW_FRAMES);
        tour.Check("boon-pack window");
        _game.OnMainLoop(toolbar._burnCardPackWindow!.Abort);
        _game.Run(WINDOW_FRAMES);

        ScoreManager scores = RootManager.GetManager<ScoreManager>();
        // The amount is the next island's whole target plus LayoutValues.SCORE, so reaching the
        // target does not depend on points gained earlier.
        _game.OnMainLoop(() => scores.ApplyScore(scores.TargetScoreForNextIsland + LayoutValues.SCORE, true));
        _game.Host.RunUntil(() => scores.CanTravelToNextIsland, WINDOW_FRAMES, "travel opened");
        _game.Run(WINDOW_FRAMES);
        tour.Check("island ring open for travel");

        _game.Click(IslandRingBuilder.RING_BUTTON_NAME);
        _game.Run(WINDOW_FRAMES);
        tour.Check("travel prompt");
        _game.Click("Yes");

        NextIslandWindow next = RootManager.GetManager<LevelGenerationManager>().NextIslandWindow!;
        // IsOpen alone is not enough: the window must also have reached PickingRewards, the state
        // in which the islands are offered.
        _game.Host.RunUntil(() => next.IsOpen && next.State == NextIslandWindow.WindowState.PickingRewards, TRAVEL_FRAMES, "the next-island window offers two islands");
        _game.Run(WINDOW_FRAMES);
        tour.Check("next-island window");

        tour.AssertClean();
    }

    [GameFact]
    public void The_island_bonus_the_facade_reward_and_the_game_complete_windows_lay_out_cleanly()
    {
        // A fresh high-score game keeps this test from depending on where the other one left the
        // shared game.
        _game.StartNewHighScoreGame();
        var tour = new LayoutTour(_game);
        LevelGenerationManager levels = _game.Levels;
        ScoreManager scores = RootManager.GetManager<ScoreManager>();

        IslandBonusWindow bonus = levels.IslandBonusWindow!;
        float display = bonus.EachBonusDisplayTime;
        // Set before travel starts, so the hold is in place when the first bonus line appears; the
        // former value waits in display to be put back.
        bonus.EachBonusDisplayTime = BONUS_HOLD_SECONDS;
        _game.OnMainLoop(() =>
        {
            scores.ApplyScore(scores.TargetScoreForNextIsland + LayoutValues.SCORE, true);
            levels.TravelToNextIsland();
        });
        _game.Host.RunUntil(() => bonus.BonusTextContainer!.ActiveSelf, TRAVEL_FRAMES, "the bonus window shows a bonus line");
        _game.Run(WINDOW_FRAMES);
        // The added assertion ties the check to a visible bonus line; without it, a line that had
        // run out would leave the window measured without its text.
        tour.Check("island bonus window", () => Assert.True(bonus.BonusTextContainer!.ActiveSelf, "the bonus line is still shown"));
        bonus.EachBonusDisplayTime = display;
        // The button stays down during the whole wait and is released only once the next-island
        // window is open.
        _game.Devices.MouseDown(Ovra.Engine.Input.MouseButton.Left);
        _game.Host.RunUntil(() => levels.NextIslandWindow!.IsOpen, BONUS_FRAMES, "the next-island window opens");
        _game.Devices.MouseUp(Ovra.Engine.Input.MouseButton.Left);
        TravelSteps.PickFirstCandidate(_game);

        BuildingManager buildings = RootManager.GetManager<BuildingManager>();
        // Moves on until the current island has a batch of art variants to unlock. The test comes
        // before the move, so a fitting island is kept, and the final island ends the search even
        // without a batch.
        while (buildings.GetBuildingArtVariantUnlockBatchForIslandIndex(levels.IslandIndex) == null && !levels.IsFinalIsland)
        {
            levels.MoveToNextLevelCollection();
        }

        FacadeRewardsWindow facades = levels.FacadeRewardsWindow!;
        _game.OnMainLoop(facades.Open);
        _game.Host.RunUntil(() => facades.CanvasGroup!.Alpha >= 1f, WINDOW_FRAMES, "the facade reward window shows");
        tour.Check("facade reward window");
        _game.Click(TravelWindowsBuilder.FACADE_CONTINUE_NAME);
        _game.Host.RunUntil(() => !facades.IsPlaying, WINDOW_FRAMES, "the facade reward window ends");
        _game.OnMainLoop(() => facades.Close(true));

        // The completion window is checked on the final island; this loop does nothing if the
        // search above already ended there.
        while (!levels.IsFinalIsland)
        {
            levels.MoveToNextLevelCollection();
        }

        GameCompleteWindow complete = TestGame.TestGame.Find<GameCompleteWindow>();
        // The stored completion value is cleared before Open, because the next wait expects the
        // reward container to become active.
        PlayerPreferences.SetInt(IslandScoringUI.GAME_COMPLETED_KEY, 0);
        _game.OnMainLoop(complete.Open);
        _game.Host.RunUntil(() => complete.RewardContainer!.ActiveSelf, WINDOW_FRAMES, "the final reward shows");
        _game.Run(WINDOW_FRAMES);
        tour.Check("game-complete window");
        _game.Click(TravelWindowsBuilder.REWARD_CONTINUE_NAME);
        // Waits for the credits to be both active and fully faded in, so that they are not
        // measured half transparent.
        _game.Host.RunUntil(() => complete.CreditsContainer!.ActiveSelf && complete.CreditsCanvasGroup!.Alpha >= 1f, TRAVEL_FRAMES, "the credits roll");
        tour.Check("credits", () => Assert.True(complete.CreditsContainer!.ActiveSelf, "the credits still roll"));
        _game.Click(TravelWindowsBuilder.CREDITS_CONTINUE_NAME);
        _game.Host.RunUntil(() => !complete.IsRunning, TRAVEL_FRAMES, "the run ends");
        // Goes back through the menu into a running game, which the other test demands in its
        // first assertion.
        _game.Click("New Game");
        _game.Click("High Score Game");
        _game.Click("High Score Game");
        _game.Host.RunUntil(() => TestGame.TestGame.IsPlaying, TRAVEL_FRAMES, "a new game is played");
        tour.AssertClean();
    }
}
