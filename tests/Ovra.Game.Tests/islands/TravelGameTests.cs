/*
 * Plays travels on the booted game and checks what carries over to the next island, what is reset
 * and what the windows offer. Each test starts a new high-score game, and the usual path raises
 * the score to the target, calls AskToTravel to reach the two offers, and calls PickFirstCandidate
 * to arrive. Tests that look at a moment in between call the manager or window directly. The game,
 * its preferences and its content are shared by the class, so a test has to end in a playable
 * state and undo its changes to content.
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

/// <summary>The travel from island to island on the booted game, as a player asks for it through the island ring.</summary>
public sealed class TravelGameTests(TestGameFixture fixture) : IClassFixture<TestGameFixture>
{
    private readonly TestGame.TestGame _game = fixture.Game;

    [GameFact]
    public void A_travel_from_island_0_keeps_the_global_score_and_history_empties_the_toolbar_and_sets_the_target_of_row_1()
    {
        _game.StartNewHighScoreGame();
        LevelGenerationManager levels = _game.Levels;
        LevelGeneration first = levels.TargetLevel!;
        BiomeType firstBiome = LevelGenerationManager.CurrentBiome;
        // The 3 extra points take the score past the target. After the travel the global score
        // must be no lower and a multiple of ten, so 13 before would need at least 20 after.
        IslandScores.ApplyScore(IslandScores.TargetScoreForNextIsland + 3, true);
        RootManager.GetManager<MiscTrackerManager>().Set(MiscTrackerManager.BUILDINGS_PLACED, 7);
        int global = IslandScores.CurrentGlobalScore;
        int offerSeed = levels.GeneratedSeed;

        AskToTravel(_game);
        // Read before the pick, so that it is the lower bound for the time from which the seed is
        // taken.
        long picked = _game.Host.Clock.Now.Ticks;
        PickFirstCandidate(_game);

        // The new island's seed comes from the clock between the pick and arrival, not from the offer's seed.
        Assert.NotEqual(offerSeed, levels.GeneratedSeed);
        // The seed is the low 32 bits of the clock's ticks, so the subtraction is left to wrap and
        // read as unsigned, giving the ticks since the pick. If the pick's low bits are 2147483640
        // and the seed is taken 20 ticks later, the seed is -2147483636 and the wrapped difference
        // is still 20.
        Assert.InRange(unchecked((uint)(levels.GeneratedSeed - (int)picked)), 0u, (uint)(_game.Host.Clock.Now.Ticks - picked));
        Assert.Equal(1, levels.IslandIndex);
        PreviusLevelInfo left = Assert.Single(levels.PreviousLevels);
        Assert.Equal((first.GetPrefabID(), firstBiome), (left.LevelID, left.BiomeType));
        Assert.True(IslandScores.CurrentGlobalScore >= global, $"global score {IslandScores.CurrentGlobalScore} after {global}");
        Assert.Equal(0, IslandScores.CurrentGlobalScore % 10);
        Assert.Equal(0, IslandScores.CurrentIslandScore);
        Assert.Equal(levels.Settings.Levels[1].ScoreToComplete, IslandScores.TargetScoreForNextIsland);
        Assert.False(IslandScores.CanTravelToNextIsland);
        // The count was set to 7 before the travel, so 0 shows that it was reset and not merely
        // never used.
        Assert.Equal(0, RootManager.GetManager<MiscTrackerManager>().GetInt(MiscTrackerManager.BUILDINGS_PLACED));
        var toolbar = RootManager.GetManager<BuildingRewardManager>().BuildingBarHighscore!;
        Assert.Empty(toolbar.BuildingButtons);
        Assert.Equal(1, toolbar.BuildingPackCount);
        Assert.Empty(_game.Errors);
    }

    [GameFact]
    public void A_second_request_while_travelling_is_ignored_and_a_travel_on_the_final_island_does_nothing()
    {
        _game.StartNewHighScoreGame();
        LevelGenerationManager levels = _game.Levels;
        IslandScores.ApplyScore(IslandScores.TargetScoreForNextIsland, true);
        // Both requests are made in the same main-loop call, so the second comes before any frame
        // has passed.
        _game.OnMainLoop(() =>
        {
            levels.TravelToNextIsland();
            levels.TravelToNextIsland();
        });
        _game.Host.RunUntil(() => Window.IsOpen && Window.State == NextIslandWindow.WindowState.PickingRewards, TRAVEL_FRAMES, "the next-island window offers two islands");
        _game.OnMainLoop(levels.TravelToNextIsland);
        PickFirstCandidate(_game);
        // Leaves time for a wrongly remembered request to start another travel, which would show
        // as index 2 or an open window.
        _game.Run(120);
        Assert.Equal(1, levels.IslandIndex);
        Assert.False(Window.IsOpen);

        // Moves the index on directly, which reaches the last island without playing the travels
        // between.
        while (!levels.IsFinalIsland)
        {
            levels.MoveToNextLevelCollection();
        }

        int last = levels.IslandIndex;
        _game.OnMainLoop(levels.TravelToNextIsland);
        _game.Run(60);
        Assert.False(levels.Travelling);
        Assert.False(LoadingScreen.LoadingScreenActive);
        Assert.Equal(last, levels.IslandIndex);
    }

    [GameFact]
    public void The_offer_is_the_same_for_the_same_seed_and_a_travel_survives_save_and_continue()
    {
        _game.StartNewHighScoreGame();
        IslandScores.ApplyScore(IslandScores.TargetScoreForNextIsland, true);
        AskToTravel(_game);
        // Copies are needed: if the window refills its own collections, comparing those would only
        // compare them with themselves.
        var first = (Window.Biomes.ToArray(), Window.Levels.ToArray(), Window.Properties.ToArray());
        _game.OnMainLoop(() => Window.FillLevelInformation(false));
        Assert.Equal(first.Item1, Window.Biomes);
        Assert.Equal(first.Item2, Window.Levels);
        Assert.Equal(first.Item3, Window.Properties);
        Assert.NotEqual(Window.Biomes[0], Window.Biomes[1]);
        Assert.Equal(Window.Levels.Count, Window.Rewards.Count);

        PickFirstCandidate(_game);
        LevelGeneration island = _game.Levels.TargetLevel!;
        // Loading must find the very same level object again, not just an equal index, hence the
        // Same check below.
        _game.SaveAndContinue();
        Assert.Equal(1, _game.Levels.IslandIndex);
        Assert.Same(island, _game.Levels.TargetLevel);
        Assert.Single(_game.Levels.PreviousLevels);
        Assert.Equal(_game.Levels.Settings.Levels[1].ScoreToComplete, IslandScores.TargetScoreForNextIsland);
        Assert.False(IslandScores.CanTravelToNextIsland);
        Assert.Empty(_game.Errors);
    }

    [GameFact]
    public void A_bargain_locks_the_second_island_with_its_note_and_a_reroll_shows_the_new_rewards_at_the_animations_switch_frame()
    {
        _game.StartNewHighScoreGame();
        var rewards = RootManager.GetManager<BuildingRewardManager>();
        rewards.ModifyRerolls(1);
        // The bargain is what locks the second offer, and the reroll is what the test spends to
        // unlock it.
        rewards.ModifyBargains(1);
        IslandScores.ApplyScore(IslandScores.TargetScoreForNextIsland, true);
        AskToTravel(_game);
        Assert.True(Window.BargainedInfoBox!.SceneObject.ActiveSelf, "the note of the locked second island");
        Assert.False(Window.RewardButtons[1].Button!.Interactable);

        _game.OnMainLoop(Window.OnRerollPressed);
        // The bargain is used up at once, but the second button only has to be usable after the
        // animation has run for 30 frames.
        Assert.Equal(0, rewards.NumBargains);
        Assert.True(Window.RerollAnimator!.Enabled);
        _game.Run(30);
        Assert.True(Window.RewardButtons[1].Button!.Interactable);

        PickFirstCandidate(_game);
        Assert.False(Window.BargainedInfoBox.SceneObject.ActiveSelf, "no bargain is left after the travel");
        Assert.Empty(_game.Errors);
    }

    [GameFact]
    public void The_bonus_tally_runs_three_times_as_fast_while_confirm_is_held()
    {
        _game.StartNewHighScoreGame();
        IslandScores.ApplyScore(IslandScores.TargetScoreForNextIsland, true);
        // Starts the travel directly, because AskToTravel returns only when the next-island window
        // is open, and by then the tally is over.
        _game.OnMainLoop(_game.Levels.TravelToNextIsland);
        IslandBonusWindow bonus = _game.Levels.IslandBonusWindow!;
        _game.Host.RunUntil(() => bonus.IsPlaying, TRAVEL_FRAMES, "the bonus tally plays");
        Assert.Equal(1f, bonus.TimeScale);
        _game.Devices.MouseDown(Ovra.Engine.Input.MouseButton.Left);
        // Gives the game frames in which to read the button before the time scale is checked.
        _game.Run(2);
        Assert.Equal(bonus.SpeedUpAmount, bonus.TimeScale);
        _game.Devices.MouseUp(Ovra.Engine.Input.MouseButton.Left);
        _game.Run(2);
        Assert.Equal(1f, bonus.TimeScale);
        _game.Host.RunUntil(() => Window.IsOpen, TRAVEL_FRAMES, "the next-island window opens");
        // Finishes the travel so that the shared game is not left halfway through it.
        PickFirstCandidate(_game);
    }

    [GameFact]
    public void The_game_complete_window_gives_its_reward_once_per_player_then_rolls_the_credits_and_ends_the_run()
    {
        _game.StartNewHighScoreGame();
        LevelGenerationManager levels = _game.Levels;
        while (!levels.IsFinalIsland)
        {
            levels.MoveToNextLevelCollection();
        }

        GameCompleteWindow complete = TestGame.TestGame.Find<GameCompleteWindow>();
        // Clears the mark that an earlier completion may have left, since the reward is shown only
        // while it is 0.
        PlayerPreferences.SetInt(IslandScoringUI.GAME_COMPLETED_KEY, 0);
        _game.OnMainLoop(complete.Open);
        _game.Click(TravelWindowsBuilder.REWARD_CONTINUE_NAME);
        Assert.Equal(Ovra.Buildings.ArtVariant.FACADE_SHOWN, PlayerPreferences.GetInt(FirstFinalFacade(), 0));
        _game.Click(TravelWindowsBuilder.CREDITS_CONTINUE_NAME);
        Assert.True(complete.Credits!.IsPlayingCredits);
        _game.Host.RunUntil(() => !complete.IsRunning, TRAVEL_FRAMES, "the run ends");
        Assert.False(complete.Credits.IsPlayingCredits);
        Assert.True(Ovra.Core.GameState.IsGameOver);
        Assert.True(MainMenu.IsOpen);
        Assert.Equal(1, PlayerPreferences.GetInt(IslandScoringUI.GAME_COMPLETED_KEY, 0));

        _game.Click("New Game");
        _game.Click("High Score Game");
        _game.Click("High Score Game");
        _game.Host.RunUntil(() => TestGame.TestGame.IsPlaying && _game.Levels.IslandIndex == 0, TRAVEL_FRAMES, "a new game is played");
        // Second completion by the same player: the mark is now 1, so the window must go to the
        // credits without showing the reward.
        while (!_game.Levels.IsFinalIsland)
        {
            _game.Levels.MoveToNextLevelCollection();
        }

        _game.OnMainLoop(complete.Open);
        _game.Host.RunUntil(() => complete.CreditsContainer!.ActiveSelf, TRAVEL_FRAMES, "the credits roll");
        Assert.False(complete.RewardContainer!.ActiveSelf);
        _game.Click(TravelWindowsBuilder.CREDITS_CONTINUE_NAME);
        _game.Host.RunUntil(() => !complete.IsRunning, TRAVEL_FRAMES, "the run ends");
        // The run has ended in the menu, so a new game is started to leave the shared game
        // playing.
        _game.Click("New Game");
        _game.Click("High Score Game");
        _game.Click("High Score Game");
        _game.Host.RunUntil(() => TestGame.TestGame.IsPlaying, TRAVEL_FRAMES, "a new game is played");
    }

    /// <summary>
    /// Gives the preference key under which the reward's first facade is stored, which is the asset
    /// name of its building. It throws if the final reward island has no batch or the batch is
    /// empty.
    /// </summary>
    private static string FirstFinalFacade() =>
        RootManager.GetManager<Ovra.Buildings.BuildingManager>().GetBuildingArtVariantUnlockBatchForIslandIndex(GameCompleteWindow.FINAL_REWARD_ISLAND_INDEX)!
            .BuildingArtVariantUnlocks[0].Building!.AssetName;

    [GameFact]
    public void Every_candidate_has_a_reward_and_the_picked_one_is_granted_for_the_new_island()
    {
        _game.StartNewHighScoreGame();
        IslandScores.ApplyScore(IslandScores.TargetScoreForNextIsland, true);
        AskToTravel(_game);
        Assert.Equal(2, Window.Rewards.Count);
        Assert.All(Window.Rewards, r => Assert.False(r.IsNone, "a candidate without a reward"));
        // Kept before the pick, because it is compared with what the player has after arriving.
        PackReward reward = Window.Rewards[0];
        PickFirstCandidate(_game);

        var toolbar = RootManager.GetManager<BuildingRewardManager>().BuildingBarHighscore!;
        // A reward takes one of three forms, and each shows up elsewhere: a building pack among
        // the unlocked packs, a burn card that adds a pack as building buttons, and other burn
        // cards as card buttons.
        if (reward.BuildingPack is { } pack)
        {
            Assert.Contains(pack, RootManager.GetManager<BuildingRewardManager>().UnlockedExpansionPacks);
        }
        else if (reward.BurnCardPack!.FirstCard is Ovra.BurnCards.AddPack addPack)
        {
            Assert.All(addPack.Pack!.Buildings, b => Assert.True(toolbar.HasBuildingButton(b), $"{b.AssetName} was not given on arrival"));
        }
        else
        {
            Assert.All(reward.BurnCardPack.BurnCards, c => Assert.Contains(toolbar.BurnCardButtons, b => b.BurnCard == c));
        }

        Assert.Empty(_game.Errors);
    }

    [GameFact]
    public void Only_boon_cards_kept_between_islands_stay_on_the_toolbar()
    {
        _game.StartNewHighScoreGame();
        var kept = GameContent.Database.Find<Ovra.BurnCards.BurnCard>("LevelUp")!;
        var lost = GameContent.Database.Find<Ovra.BurnCards.BurnCard>("ScoreMultiplier")!;
        var toolbar = RootManager.GetManager<BuildingRewardManager>().BuildingBarHighscore!;
        // This changes the card in the shared database, so the finally block must set it back or
        // later tests would keep the card too.
        kept.KeepBetweenIslands = true;
        try
        {
            _game.OnMainLoop(() => toolbar.AddBurnCards([kept, lost], false, false, false, false));
            IslandScores.ApplyScore(IslandScores.TargetScoreForNextIsland, true);
            AskToTravel(_game);
            // The chosen reward may itself contain the card that should be lost, so those copies
            // are expected. If it grants two, the toolbar must hold 2 and not 3; a reward without
            // a card pack gives 0.
            int granted = Window.Rewards[0].BurnCardPack?.BurnCards.Count(c => c == lost) ?? 0;
            PickFirstCandidate(_game);

            Assert.Contains(toolbar.BurnCardButtons, b => b.BurnCard == kept);
            // Amounts are added up because one button can stand for several copies of a card.
            Assert.Equal(granted, toolbar.BurnCardButtons.Where(b => b.BurnCard == lost).Sum(b => b.Amount));
        }
        finally
        {
            kept.KeepBetweenIslands = false;
        }
    }

    [GameFact]
    public void Key_2_pressed_twice_selects_and_then_picks_the_second_island()
    {
        _game.StartNewHighScoreGame();
        IslandScores.ApplyScore(IslandScores.TargetScoreForNextIsland, true);
        AskToTravel(_game);
        LevelGeneration second = Window.Levels[1];
        _game.Devices.TapKeyOnce(Ovra.Engine.Input.Key.Digit2);
        // Lets the first press be handled on its own. It must only select index 1, the second
        // island counted from 0, and leave the window open for the confirming press.
        _game.Run(2);
        Assert.Equal(1, Window.CurrentSelectedIndex);
        Assert.Equal(NextIslandWindow.WindowState.PickingRewards, Window.State);
        _game.Devices.TapKeyOnce(Ovra.Engine.Input.Key.Digit2);
        _game.Host.RunUntil(() => TestGame.TestGame.IsPlaying && !_game.Levels.Travelling, TRAVEL_FRAMES, "the second island is played");
        Assert.Same(second, _game.Levels.TargetLevel);
    }

    [GameFact]
    public void Two_travels_in_a_row_reach_island_2_with_its_own_target()
    {
        _game.StartNewHighScoreGame();
        for (int island = 1; island <= 2; island++)
        {
            // The target is read again on each pass, since arriving on an island replaces it with
            // that island's own.
            IslandScores.ApplyScore(IslandScores.TargetScoreForNextIsland, true);
            AskToTravel(_game);
            PickFirstCandidate(_game);
            Assert.Equal(island, _game.Levels.IslandIndex);
            Assert.Equal(_game.Levels.Settings.Levels[island].ScoreToComplete, IslandScores.TargetScoreForNextIsland);
        }

        Assert.Empty(_game.Errors);
    }
}
