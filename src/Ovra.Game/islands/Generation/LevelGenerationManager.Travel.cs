using System.Globalization;
using Ovra.BuildingRewards;
using Ovra.Buildings;
using Ovra.BurnCards;
using Ovra.Code.Buildings;
using Ovra.Code.Core.Utility;
using Ovra.Core;
using Ovra.Core.ManagerSystem;
using Ovra.Core.SaveLoad;
using Ovra.Engine;
using Ovra.Environment;
using Ovra.Environment.Effect;
using Ovra.Engine.Platform;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Engine.Timing;
using Ovra.Localization;
using Ovra.UI;
using Ovra.Scores;
using Ovra.Tools;
using Ovra.UI.AutoSaving;
using Ovra.UI.General;
using Ovra.UI.IslandTransitions;
using Ovra.UI.LoadingScreens;
using Ovra.UI.MainMenus;
using Ovra.UI.Scoring;
using Ovra.UI.Tutorial;
using PlatformToolkit;

namespace Ovra.Island.Generation;

/// <summary>
/// The passage from one island to the next, run as one asynchronous sequence behind the loading screen: the
/// end-of-island windows, the choice of the next island, the clean-up of the old one, the new island and its
/// score targets. A failure shows the world again with the error, then builds the chosen island once more on a
/// new seed, and failing that returns to the main menu; no save is written from the failure on.
/// </summary>
public sealed partial class LevelGenerationManager
{
    public static readonly LocalizedString TravelFailedMessage = new("travel_failed");
    public static readonly LocalizedString TravelRetryFailedMessage = new("travel_retry_failed");

    private const int POLL_MILLISECONDS = 1;

    private bool _travelling;

    /// <summary>True from a travel's start until the new island is played (or the failure has been handled).</summary>
    public bool Travelling => _travelling;

    /// <summary>The current island is the last row of the run.</summary>
    public bool IsFinalIsland => _islandIndex == _settings.Levels.Length - 1;

    public NextIslandWindow? NextIslandWindow => _settings.NextIslandWindowLink?.LinkComponent<NextIslandWindow>();

    public FacadeRewardsWindow? FacadeRewardsWindow => _settings.FacadeRewardsWindowLink?.LinkComponent<FacadeRewardsWindow>();

    public IslandBonusWindow? IslandBonusWindow => _settings.IslandBonusWindowLink?.LinkComponent<IslandBonusWindow>();

    /// <summary>The seed the offer's candidates are drawn from on a reroll; also becomes the generated seed.</summary>
    public void SetReRollSeedAsGenerated() => _generatedSeed = _islandReRollSeed;

    /// <summary>Starts the travel and returns at once; ignored on the final island and while a travel runs.</summary>
    public void TravelToNextIsland()
    {
        if (_islandIndex >= _settings.Levels.Length - 1)
        {
            Log.Warning("A travel was asked for on the final island " + _islandIndex + "; the run ends through the game-complete window.");
            return;
        }

        if (_travelling)
        {
            Log.Warning("A travel was asked for while one runs; ignored.");
            return;
        }

        _travelling = true;
        AutoSaveManager.Suspended = true;
        _ = RunTravel();
    }

    /// <summary>A biome's look for a photo-booth preview: the current biome, its row and a colour variant with its tints and wind, without its light and water.</summary>
    public void ChangeBoothBiome(BiomeType biome)
    {
        CurrentBiome = biome;
        _biomeSettings = _settings.GetBiom(biome.ToString());
        _currentBiomIndex = _biomeSettings.EnvironmentBiomeRange.GetRandomInclude();
        ChangeBiome(_currentBiomIndex);
    }

    private async Task RunTravel()
    {
        try
        {
            await LeaveIsland();

            // The offer's seed only chose the level and biome; the new island gets a seed of its own.
            await BuildNextIsland(ClockSeed());
            AutoSaveManager.Suspended = false;
        }
        catch (Exception e)
        {
            Log.Exception(e, "Travel to the next island");
            await RecoverFromFailedTravel(e);
        }
        finally
        {
            _travelling = false;
        }
    }

    /// <summary>Steps up to the player's pick of the next island.</summary>
    private async Task LeaveIsland()
    {
        _settings.TravelToNextIsland?.Play();
        int reached = _islandIndex + 1;
        foreach (GameAchievements.GameAchievement achievement in new[] { GameAchievements.AchTraveler, GameAchievements.AchAdventurer, GameAchievements.AchExplorer })
        {
            if (reached >= achievement.TargetUnlock)
            {
                GameAchievements.UnlockAchievement(achievement);
            }
        }

        RootManager.FindManager<HideableManager>()?.CheckRespectfulAchievement();
        MiscTrackerManager? counters = RootManager.FindManager<MiscTrackerManager>();
        if (_islandPropertiesManager is { Active: not IslandProperties.None } && counters != null
            && counters.Increase(MiscTrackerManager.ISLAND_PROPERTIES_BEATEN) >= GameAchievements.AchOdyssey.TargetUnlock)
        {
            GameAchievements.UnlockAchievement(GameAchievements.AchOdyssey);
        }

        RootManager.FindManager<ToolManager>()?.DeactivateCurrentTool();
        RootManager.FindManager<BurnCardManager>()?.DeactivateCurrentCard();
        UIManager.Active?.SetCurrentHovered(null, true);
        MainMenu.LockMenu(true);
        LoadingScreen? loading = LoadingScreenOfScene;
        loading?.Show(false, false);
        await PollWhile(() => LoadingScreen.InEnterExitTransition);

        RootManager.FindManager<ScoreCoinVisualManager>()?.AbortAll();
        ScoreManager? scores = RootManager.FindManager<ScoreManager>();
        scores?.GlobalAndPackScoreUI?.AbortChunkScoreAnimation();
        scores?.IslandScoreUI?.AbortBanPackAnimation();
        RootManager.FindManager<TutorialManager>()?.OnTravelToNextIsland();
        _weatherManager?.ClearWeatherEffects();
        RootManager.FindManager<BuildingRewardManager>()?.Cleanup();
        RootManager.FindManager<SpiritManager>()?.Cleanup();

        BuildingManager? buildings = RootManager.FindManager<BuildingManager>();
        if (buildings != null && buildings.HaveBuildingVariantsToUnlockOnCompletingIslandIndex(_islandIndex) && FacadeRewardsWindow is { } facades)
        {
            facades.Open();
            await PollWhile(() => facades.IsPlaying);
            facades.Close(true);
        }

        RootManager.FindManager<Scores.Bonus.BonusScoreManager>()?.Calculate();
        if (IslandBonusWindow is { } bonus)
        {
            bonus.Open();
            await PollWhile(() => bonus.IsPlaying);
            bonus.Close(true);
        }

        MoveToNextLevelCollection();
        NextIslandWindow window = NextIslandWindow ?? throw new InvalidOperationException("The game scene has no next-island window to choose the next island in.");
        window.Open();
        await PollWhile(() => window.State != NextIslandWindow.WindowState.PickedRewards);
        window.Close(true);
        await PollWhile(() => window.State != NextIslandWindow.WindowState.Exited);
    }

    /// <summary>Clears the old island and builds the chosen one on <paramref name="seed"/>, then hands the player the new island.</summary>
    private async Task BuildNextIsland(int seed)
    {
        UIManager.FreezeGamepadNavigation = true;
        ScoreManager? scores = RootManager.FindManager<ScoreManager>();
        scores?.InstaRewardScoreBuffers();

        HideableManager? hideables = RootManager.FindManager<HideableManager>();
        RootManager.FindManager<EnvironmentEffectManager>()?.CleanUpBounce();
        RootManager.FindManager<SubmergedIslandManager>()?.CleanUp();
        RootManager.FindManager<IslandPropertiesBuildingManager>()?.CleanUp();
        RootManager.FindManager<LanternManager>()?.CleanUp();
        hideables?.CleanUp();
        BuildingManager? buildings = RootManager.FindManager<BuildingManager>();
        if (buildings != null)
        {
            await buildings.DestroyAllBuildings();
        }

        RootManager.FindManager<SnapPointManager>()?.Reset();
        hideables?.CleanUp();
        RootManager.FindManager<MiscTrackerManager>()?.OnEnterNewIsland();
        if (_levelGeneration != null)
        {
            _levelGeneration.FullClean();
            SceneObject.Destroy(_levelGeneration.SceneObject);
            _levelGeneration = null;
        }

        LevelGeneration target = _targetLevel ?? throw new InvalidOperationException("No next island was chosen.");
        _instanceID = target.GetPrefabID();
        _generatedSeed = seed;
        await GenerateLevel(_nextIslandBiomeIndex, 0f, 0f, 0f);

        _nextIslandBiomeIndex = -1;
        BuildingRewardManager? rewards = RootManager.FindManager<BuildingRewardManager>();
        rewards?.IslandSetup();
        if (rewards?.BuildingBarHighscore is { } toolbar)
        {
            toolbar.InitializeBuildings(null);
            toolbar.InitializeBurnCards(null);
            GiveBuildingBoonPack(rewards);
        }

        if (scores != null)
        {
            DataLogger.Log(scores.CurrentGlobalScore.ToString(CultureInfo.InvariantCulture) + "/" + scores.CurrentIslandScore.ToString(CultureInfo.InvariantCulture), 0);
            scores.SetIslandScoreForNewIsland(GetTargetScoreToCompleteIsland());
            scores.SetupPackScoreForNewIsland();
            scores.SetupBurnPackScoreForNewIsland(1, true);
        }

        await ShowWorld();
        Log.Message("Travelled to island " + _islandIndex.ToString(CultureInfo.InvariantCulture) + ": " + target.Name + " in " + CurrentBiome + ", target " + GetTargetScoreToCompleteIsland().ToString(CultureInfo.InvariantCulture) + ".");
    }

    /// <summary>The buildings of an add-building boon pack picked with this island, given now that the island stands.</summary>
    private void GiveBuildingBoonPack(BuildingRewardManager rewards)
    {
        if (NextIslandWindow is not { PendingBuildingBoonPack: { } pack } window)
        {
            return;
        }

        foreach (BurnCard? card in pack.BurnCards)
        {
            if (card is AddPack addPack)
            {
                rewards.RewardBuildingsFromBurnCard(addPack, false, false);
            }
        }

        window.ClearPendingBuildingBoonPack();
    }

    /// <summary>
    /// The world shows again with the error; once the player has read it the chosen island is built once more on a
    /// new seed, and when that fails too the player is told and taken to the main menu.
    /// </summary>
    private async Task RecoverFromFailedTravel(Exception failure)
    {
        await ShowWorldAfterFailure();
        await Acknowledge(Format(TravelFailedMessage, failure.Message));
        try
        {
            MainMenu.LockMenu(true);
            LoadingScreenOfScene?.Show(false, false);
            await PollWhile(() => LoadingScreen.InEnterExitTransition);
            await BuildNextIsland(unchecked(ClockSeed() + 1));
            AutoSaveManager.Suspended = false;
        }
        catch (Exception retry)
        {
            Log.Exception(retry, "Travel to the next island, second attempt");
            await ShowWorldAfterFailure();
            await Acknowledge(Format(TravelRetryFailedMessage, retry.Message));
            UIManager.Active?.MainMenu?.OpenMenu();
        }
    }

    private async Task ShowWorldAfterFailure()
    {
        try
        {
            await ShowWorld();
        }
        catch (Exception e)
        {
            Log.Exception(e, "Showing the island after a failed travel");
            MainMenu.LockMenu(false);
            UIManager.FreezeGamepadNavigation = false;
        }
    }

    private async Task ShowWorld()
    {
        if (LoadingScreen.LoadingScreenActive)
        {
            LoadingScreenOfScene?.Hide(false);
            await PollWhile(() => LoadingScreen.InEnterExitTransition);
        }

        UIManager.FreezeGamepadNavigation = false;
        MainMenu.LockMenu(false);
    }

    /// <summary>Shows the message and waits until the player has confirmed it (at once without an interface).</summary>
    private static async Task Acknowledge(string message)
    {
        bool read = false;
        if (IUserInterfaceView.Current is { } view)
        {
            view.ShowMessage(message, () => read = true);
        }
        else
        {
            Log.Error(message);
            read = true;
        }

        await PollWhile(() => !read);
    }

    private static string Format(LocalizedString text, string cause) => string.Format(CultureInfo.InvariantCulture, text.Value, cause);

    private static LoadingScreen? LoadingScreenOfScene => UIManager.Active?.MainMenu?._loadingScreen;

    private static async Task PollWhile(Func<bool> condition)
    {
        while (condition())
        {
            await MainLoop.Delay(POLL_MILLISECONDS);
        }
    }
}
