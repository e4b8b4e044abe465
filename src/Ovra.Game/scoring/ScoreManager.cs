/*
 * Keeps the running totals of a high-score game and turns them into rewards. Points enter through
 * ModifyScore, which either hands them to ApplyScore or parks them in a gain or loss buffer that
 * ApplyScoreFromBuffer drains later. ApplyScore moves the totals and then runs the pack, boon-pack
 * and island checks in that order. An undo goes the other way, through TakeBackUndoneScore and
 * CheckLevelDown. Initialize has to finish before scoring starts, because it finds the
 * neighbouring managers, restores the save and places the next boon pack. Tool events drive the
 * preview displays and leave the totals alone.
 */
using Google.FlatBuffers;
using Ovra.Audio;
using Ovra.BuildingRewards;
using Ovra.Buildings;
using Ovra.Code.Core.Utility;
using Ovra.Core;
using Ovra.Core.ManagerSystem;
using Ovra.Core.SaveLoad;
using Ovra.Core.SaveLoad.GameState;
using Ovra.Island;
using Ovra.Island.Generation;
using Ovra.Tools;
using Ovra.UI.BuildingBar;
using Ovra.UI.MainMenus;
using Ovra.UI.Scoring;
using PlatformToolkit;

namespace Ovra.Scores;

/// <summary>
/// Every score total of a high-score game: the global, island and pack scores, the trading-post score and the two
/// buffers of points decided but not yet counted. Settling a point runs every unlock check, so packs, boon packs and
/// travel are granted while the coins land.
/// </summary>
public sealed class ScoreManager : IManager, ISerializedManager
{
    public const string FIRST_TUTORIAL_PLAYED_PREFERENCE = "first_tutorial_played";

    /// <summary>Gains scored but not yet applied.</summary>
    internal int _scoreBufferAdd;

    /// <summary>Losses (as a non-negative amount) scored but not yet applied.</summary>
    internal int _scoreBufferRemove;

    private readonly ScoreManagerSettings _settings;
    private int _currentGlobalScore;
    private int _currentIslandScore;
    /// <summary>
    /// Not saved: Initialize asks the level manager for it again on every load.
    /// </summary>
    private int _targetScoreForNextIsland;
    private bool _haveReachedIslandScore;
    /// <summary>
    /// 0 until the island target is reached, then the number of the current overscore loop,
    /// starting at 1.
    /// </summary>
    private int _overscoreLevel;
    /// <summary>
    /// Number of the next boon pack within the current loop, counted from 1; -1 once the loop has
    /// none left.
    /// </summary>
    private int _burnCardPackRewardCounter;
    /// <summary>
    /// An island score, not a pack score; -1 goes together with a counter of -1.
    /// </summary>
    private int _targetScoreForNextBurnCardPack;
    /// <summary>
    /// Points inside the current pack level only: CheckPackUnlock subtracts the target at each
    /// level gained.
    /// </summary>
    private int _currentPackScore;
    private int _targetScoreForNextPack;
    private int _packLevel;
    private int _tradingPostScore;
    private IIslandScoreTargets? _levels;
    private MiscTrackerManager? _counters;
    private BuildingRewardManager? _rewards;
    private BuildingTool? _currentBuildingTool;
    private ScorePreviewTool? _currentPreviewTool;

    /// <summary>The type whose preview total is subscribed to; kept apart because a closed tool forgets its type.</summary>
    private BuildingSetting? _previewScoreSource;

    public ScoreManager(ScoreManagerSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _settings = settings;
    }

    /// <summary>Raised when the island target is reached while travel was not opened by a boon card.</summary>
    public event Action? OnEnoughScoreToMoveWhenNotBypassed;

    public ScoreManagerSettings Settings => _settings;

    public int CurrentGlobalScore => _currentGlobalScore;

    public int CurrentIslandScore => _currentIslandScore;

    public int CurrentPackScore => _currentPackScore;

    public int TargetScoreForNextPack => _targetScoreForNextPack;

    /// <summary>
    /// Counts settled points only, unlike GetScoreForNextPackLevel, which includes the buffers.
    /// </summary>
    public int ScoreNeededForNextPack => _targetScoreForNextPack - _currentPackScore;

    public int TargetScoreForNextIsland => _targetScoreForNextIsland;

    public int TargetScoreForNextBurnCardPack => _targetScoreForNextBurnCardPack;

    public int BurnCardPackRewardCounter => _burnCardPackRewardCounter;

    public bool HaveReachedIslandScore => _haveReachedIslandScore;

    public int PackLevel => _packLevel;

    public int OverscoreLevel => _overscoreLevel;

    public int CurrentTradingPostScore => _tradingPostScore;

    public int MaxTradingPostScore => _settings.MaxTradingPostScore;

    public int ScoreBufferAdd => _scoreBufferAdd;

    public int ScoreBufferRemove => _scoreBufferRemove;

    /// <summary>The island ring's next-island button is pressable; without a ring, once the target is reached.</summary>
    public bool CanTravelToNextIsland => IslandScoreUI?.CanTravelToNextIsland ?? _haveReachedIslandScore;

    public static bool HaveSaveData => GameState.SaveData?.ScoreManager is not null;

    /// <summary>
    /// Looked up through the link on each access and null when nothing is linked, so callers use
    /// null-conditional calls and scoring works without a display.
    /// </summary>
    public GlobalAndPackScoringUI? GlobalAndPackScoreUI => _settings.GlobalAndPackScoreUILink?.LinkComponent<GlobalAndPackScoringUI>();

    public IIslandScoreRing? IslandScoreUI => _settings.IslandScoreUILink?.LinkComponent<IIslandScoreRing>();

    public SaveTableSlot SaveTableSlot => SaveTableSlot.ScoreManager;

    private static bool IsHighscore => GameState.GameMode == GameMode.Highscore;

    /// <summary>
    /// This is an iterator, so nothing here happens, not even the event subscriptions, until the
    /// returned enumerator is advanced.
    /// </summary>
    public IEnumerator<string?>? Initialize()
    {
        ToolManager.OnToolActivated += OnToolActivated;
        ToolManager.OnToolDeactivated += OnToolDeactivated;
        foreach (string step in RootManager.WaitForIfRegistered<LevelGenerationManager>())
        {
            yield return step;
        }

        foreach (string step in RootManager.WaitForIfRegistered<IslandPropertiesManager>())
        {
            yield return step;
        }

        // Done only after the waits above, so that the managers waited for are there to be found.
        FindNeighbours();
        if (HaveSaveData)
        {
            Deserialize(GameState.SaveData!.Value.ScoreManager!.Value);
        }
        else
        {
            _packLevel = 0;
            _burnCardPackRewardCounter = 1;
            // A loaded game gets its pack target from the save instead; a new one starts at the
            // target of level 0.
            _targetScoreForNextPack = _settings.PackTarget(0);
        }

        IIslandScoreRing? ring = IslandScoreUI;
        GlobalAndPackScoringUI? bar = GlobalAndPackScoreUI;
        // Other modes hide both displays and stop here. The tool subscriptions stay in place,
        // which is why the activation handler tests the mode again.
        if (!IsHighscore)
        {
            ring?.Activate(false);
            bar?.Activate(false);
            yield break;
        }

        ring?.Activate(true);
        bar?.Activate(true);
        // Falls back to 0 without a level manager. That does not count as a reached target,
        // because CheckNextIslandUnlock returns early in the same case.
        _targetScoreForNextIsland = _levels?.GetTargetScoreToCompleteIsland() ?? 0;
        if (_haveReachedIslandScore)
        {
            ring?.EnableMoveIsland(true, false);
        }
        else
        {
            ring?.SetNewTarget(_targetScoreForNextIsland);
            ring?.UpdateProgress(_currentIslandScore);
            // The bypass flag lives in the ring rather than in this class, so it is read back from
            // the save table and handed over as the second argument.
            if (HaveSaveData && GameState.SaveData!.Value.ScoreManager!.Value.Bypassed)
            {
                ring?.EnableMoveIsland(true, true);
            }
        }

        ring?.UpdatePreviewScore(_currentIslandScore, 0);
        bar?.UpdatePreviewScore(0, 0, 0);

        // Points buffered when the game was saved were folded into the scores: their unlocks are granted here.
        SetupBurnPackScoreForNewIsland(_burnCardPackRewardCounter, true);
        // The checks need the boon-pack target that the call above has just worked out, since the
        // save holds the counter but not the target.
        CheckPackUnlock();
        CheckBurnCardUnlock(false);
        CheckNextIslandUnlock(_currentIslandScore);
        bar?.UpdateScore(_currentGlobalScore, _currentPackScore, _targetScoreForNextPack, true);
        if (_overscoreLevel > 0)
        {
            UpdateOverscoreUI();
        }
    }

    /// <summary>
    /// Not an iterator, unlike Initialize: the work is done during the call itself, and null means
    /// there are no steps to wait for.
    /// </summary>
    public IEnumerator<string?>? Destroy()
    {
        OnEnoughScoreToMoveWhenNotBypassed = null;
        ForgetBuildingTool();
        ToolManager.OnToolActivated -= OnToolActivated;
        ToolManager.OnToolDeactivated -= OnToolDeactivated;
        if (IsHighscore)
        {
            IIslandScoreRing? ring = IslandScoreUI;
            ring?.Cleanup();
            GlobalAndPackScoreUI?.AbortChunkScoreAnimation();
            ring?.AbortBanPackAnimation();
        }

        return null;
    }

    public void Update()
    {
        if (IsHighscore)
        {
            IslandScoreUI?.UpdateUI();
        }
    }

    /// <summary>0 is ignored; instant applies at once with every check; otherwise a gain or a loss is buffered for coins or chunks to settle.</summary>
    public void ModifyScore(int amount, bool instant)
    {
        if (amount == 0)
        {
            return;
        }

        if (instant)
        {
            ApplyScore(amount, true);
        }
        else if (amount > 0)
        {
            _scoreBufferAdd = SaneAmount.Add(_scoreBufferAdd, amount);
        }
        else
        {
            // The amount is negative here, so subtracting it makes the buffer grow: -5 on an empty
            // buffer leaves 5.
            _scoreBufferRemove = SaneAmount.Subtract(_scoreBufferRemove, amount);
        }
    }

    /// <summary>Takes back a buffered <see cref="ModifyScore"/> whose points were never settled.</summary>
    public void TakeBackBufferedScore(int amount)
    {
        if (amount > 0)
        {
            _scoreBufferAdd = SaneAmount.Subtract(_scoreBufferAdd, amount);
        }
        else
        {
            // The mirror of ModifyScore: adding the negative amount shrinks the loss buffer. An
            // amount of 0 also lands here and changes nothing.
            _scoreBufferRemove = SaneAmount.Add(_scoreBufferRemove, amount);
        }
    }

    /// <summary>Settles buffered points: a gain leaves the add buffer, a loss the remove buffer.</summary>
    public void ApplyScoreFromBuffer(int amount)
    {
        if (amount > 0)
        {
            _scoreBufferAdd = SaneAmount.Subtract(_scoreBufferAdd, amount);
        }
        else
        {
            _scoreBufferRemove = SaneAmount.Add(_scoreBufferRemove, amount);
        }

        // The points leave the buffer before they are applied, so a total that includes the
        // buffers never counts them twice during the checks.
        ApplyScore(amount, true);
    }

    /// <summary>The one place where the global, island and pack scores move together.</summary>
    public void ApplyScore(int amount, bool checkUnlocks)
    {
        _currentGlobalScore = SaneAmount.Add(_currentGlobalScore, amount);
        _currentIslandScore = SaneAmount.Add(_currentIslandScore, amount);
        _currentPackScore = SaneAmount.Add(_currentPackScore, amount);
        if (checkUnlocks)
        {
            // Boon packs must be checked before the island target, because reaching that target
            // starts a new loop and overwrites the boon-pack goal. With a target of 100 and two
            // packs at 50 and 100, a jump from 40 to 100 grants both here; in the other order they
            // would be lost.
            CheckPackUnlock();
            CheckBurnCardUnlock(true);
            IslandScoreUI?.UpdateProgress(_currentIslandScore);
            CheckNextIslandUnlock(_currentIslandScore);
            if (_overscoreLevel > 0)
            {
                UpdateOverscoreUI();
            }
        }

        // These two run even when checkUnlocks is false. Game over comes last, so the toolbar is
        // asked only after packs earned by this amount have been handed out.
        CheckAchievements();
        CheckForGameOver();
    }

    /// <summary>
    /// Takes back <paramref name="undone"/> points of an undone action: the coins still in flight are dropped with
    /// the buffers, and the packs that those points earned go back through a level-down.
    /// </summary>
    public void TakeBackUndoneScore(int undone)
    {
        // Nothing may settle a point once the buffers are cleared below: neither a coin nor the bar's chunk countdown.
        RootManager.FindManager<ScoreCoinVisualManager>()?.AbortAll();
        GlobalAndPackScoreUI?.AbortChunkScoreAnimation();
        // The undone points not covered by the gain buffer, which were therefore already settled.
        // Undoing 30 with 10 buffered gives 20.
        int down = undone - _scoreBufferAdd;
        // The net change still owed to the totals once both buffers are dropped. Undoing 30 with
        // 10 gained and 0 lost in the buffers gives -20; undoing 10 with 30 gained gives 20, which
        // is then applied as a normal gain.
        int rest = _scoreBufferAdd - _scoreBufferRemove - undone;
        // CheckLevelDown settles the totals itself when it returns true, so only the buffers
        // remain to be cleared. When it returns false it has changed nothing, and the rest goes
        // through ApplyScore.
        if (down >= 1 && down > rest && CheckLevelDown(down, rest))
        {
            ClearBuffers();
        }
        else
        {
            ApplyScoreAndClearBuffers(rest);
        }
    }

    public void ApplyScoreAndClearBuffers(int amount)
    {
        // Both amounts are cleared first because the exact-score achievement in CheckAchievements
        // requires empty buffers.
        ClearBuffers();
        ApplyScore(amount, true);
    }

    public void ClearBuffers()
    {
        _scoreBufferAdd = 0;
        _scoreBufferRemove = 0;
    }

    /// <summary>Settles both buffers at once without unlock checks, as leaving an island does.</summary>
    public void InstaRewardScoreBuffers()
    {
        // Skipping the unlock checks also skips the drawing inside them, but achievements and game
        // over are still checked on each of the two calls.
        ApplyScore(-_scoreBufferRemove, false);
        ApplyScore(_scoreBufferAdd, false);
        ClearBuffers();
    }

    public int GetCurrentScoreIncludingBuffers() => WithBuffers(_currentGlobalScore);

    /// <summary>
    /// The sum is made in long so that it cannot overflow int before it is clamped.
    /// </summary>
    private int WithBuffers(int score) => SaneAmount.Clamp((long)score + _scoreBufferAdd - _scoreBufferRemove);

    /// <summary>Raises the trading-post score to a placed trading post's score (capped); returns the increase.</summary>
    public int IncreaseTradingPostScore(int scoreFromPlacedTradingPost)
    {
        // Only a better trading post counts; an equal or lower score leaves the stored one as it
        // is.
        if (scoreFromPlacedTradingPost <= _tradingPostScore)
        {
            return 0;
        }

        int old = _tradingPostScore;
        _tradingPostScore = Math.Min(scoreFromPlacedTradingPost, _settings.MaxTradingPostScore);
        // With a cap of 50, going from 45 to a post worth 60 stores 50 and returns 5. The Math.Max
        // keeps the result from going negative if the stored score was above the cap.
        return Math.Max(0, _tradingPostScore - old);
    }

    public void DecreaseTradingPostScore(int amount) => _tradingPostScore = Math.Max(0, _tradingPostScore - amount);

    public void DisplayPreviewScore(int previewScore)
    {
        IslandScoreUI?.UpdatePreviewScore(_currentIslandScore, previewScore);
        GlobalAndPackScoreUI?.UpdatePreviewScore(_currentPackScore, _targetScoreForNextPack, previewScore);
    }

    public void OnScorePreviewFromBuildingTool(int previewScore) => DisplayPreviewScore(previewScore);

    public void OnScorePreviewFromPreviewTool(int previewScore) => DisplayPreviewScore(previewScore);

    /// <summary>A building tool's preview total, or a pick tool's preview score, feeds the score displays while it is active.</summary>
    private void OnToolActivated(ITool tool)
    {
        // Tested before the building tool, and returns so that one activation subscribes to one
        // source. Only one source of each kind is remembered, so a tool has to be deactivated
        // before the next of its kind is activated.
        if (IsHighscore && tool is ScorePreviewTool previewTool)
        {
            _currentPreviewTool = previewTool;
            previewTool.OnPreviewScore += OnScorePreviewFromPreviewTool;
            return;
        }

        // A building tool without a target type has no preview total to listen to and is ignored.
        if (!IsHighscore || tool is not BuildingTool buildingTool || buildingTool.TargetSettings is not { } type)
        {
            return;
        }

        _currentBuildingTool = buildingTool;
        _previewScoreSource = type;
        type.OnPreviewUIScore += OnScorePreviewFromBuildingTool;
    }

    /// <summary>Clears both preview displays and redraws the bar without a bump, whatever tool ended.</summary>
    private void OnToolDeactivated(ITool tool)
    {
        if (tool is BuildingTool && _currentBuildingTool != null)
        {
            ForgetBuildingTool();
        }

        if (_currentPreviewTool != null)
        {
            _currentPreviewTool.OnPreviewScore -= OnScorePreviewFromPreviewTool;
            _currentPreviewTool = null;
        }

        // Runs in any game mode and for any tool; the progress and the bar are redrawn from
        // settled scores.
        IIslandScoreRing? ring = IslandScoreUI;
        ring?.UpdatePreviewScore(0, 0);
        ring?.UpdateProgress(_currentIslandScore);
        GlobalAndPackScoringUI? bar = GlobalAndPackScoreUI;
        bar?.UpdatePreviewScore(0, 0, 0);
        bar?.UpdateScore(_currentGlobalScore, _currentPackScore, _targetScoreForNextPack, false);
    }

    /// <summary>The island target T plus the first overscore loop's start: S(k) for the current loop k.</summary>
    public int GetStartScoreForCurrentOverscoreLevel() =>
        _targetScoreForNextIsland + (_overscoreLevel - 1) * (_targetScoreForNextIsland + OverscoreModifier);

    /// <summary>k x (T + D) for the current loop k.</summary>
    public int GetOverscoreTarget() => _overscoreLevel * (_targetScoreForNextIsland + OverscoreModifier);

    public void UpdateOverscoreUI()
    {
        // Each loop is T + D long. With T = 100 and D = 20, loop 1 runs from 100 to 220 and loop 2
        // from 220 to 340. Call this only from loop 1 on: for loop 0 the start would come out as
        // -20.
        int start = GetStartScoreForCurrentOverscoreLevel();
        IslandScoreUI?.UpdateOverscorePointers(start, _targetScoreForNextIsland + GetOverscoreTarget(), _currentIslandScore);
    }

    /// <summary>Reaching the island target opens travel and starts loop 1; the end of each loop starts the next one.</summary>
    public void CheckNextIslandUnlock(int newScore)
    {
        if (_levels == null)
        {
            return;
        }

        if (!_haveReachedIslandScore && newScore >= _targetScoreForNextIsland && _overscoreLevel == 0)
        {
            IIslandScoreRing? ring = IslandScoreUI;
            // A missing ring counts as not bypassed, so the celebration plays then too. It is held
            // back only when a boon card had already opened travel.
            if (ring is not { Bypassed: true })
            {
                PlayCelebration();
            }

            // Set after the celebration, so handlers of its event still see the target as not
            // reached.
            _haveReachedIslandScore = true;
            ring?.EnableMoveIsland(true, false);
            _overscoreLevel = 1;
            // Must follow the change of loop, because the new pack goals are worked out from
            // _overscoreLevel.
            SetupBurnPackScoreForNewIsland(1, false);
        }

        // Not an else branch: one large gain can reach the target and finish loop 1 in the same
        // call. Each call ends at most one loop.
        if (_overscoreLevel >= 1 && newScore >= _targetScoreForNextIsland + GetOverscoreTarget())
        {
            _overscoreLevel++;
            SetupBurnPackScoreForNewIsland(1, false);
            int restPackBuildings = _rewards?.Settings.NumBuildingsFromRestPacks ?? 0;
            // The loop number has already been raised here, so finishing loop 1 subtracts 2.
            if (restPackBuildings - _overscoreLevel <= GameAchievements.AchSteadfast.TargetUnlock)
            {
                GameAchievements.UnlockAchievement(GameAchievements.AchSteadfast);
            }
        }
    }

    /// <summary>Places the next boon pack of the current loop and rebuilds the ring's pips.</summary>
    public void SetupBurnPackScoreForNewIsland(int burnCardPackRewardCounter, bool animatePips)
    {
        int loop = _overscoreLevel;
        int count = BurnCardPacksOfLoop(loop);
        _burnCardPackRewardCounter = burnCardPackRewardCounter;
        // Covers a loop without packs and a counter outside 1 to count, including the -1 loaded
        // from a save whose loop was already used up.
        if (count == 0 || burnCardPackRewardCounter < 1 || burnCardPackRewardCounter > count)
        {
            _burnCardPackRewardCounter = -1;
            _targetScoreForNextBurnCardPack = -1;
        }
        else if (count == 1)
        {
            // A single pack sits at a set fraction of the loop instead of at its end. With a
            // fraction of 0.5, T = 100 and D = 20, that is 50 in loop 0 and 100 + 60 = 160 in loop
            // 1.
            float fraction = Math.Clamp(_settings.OnOneBurnCardIslandRewardFraction, 0f, 1f);
            int island = _targetScoreForNextIsland;
            _targetScoreForNextBurnCardPack = loop == 0
                ? (int)MathF.Floor(fraction * island)
                : GetStartScoreForCurrentOverscoreLevel() + (int)MathF.Floor(fraction * (island + OverscoreModifier));
        }
        else
        {
            _targetScoreForNextBurnCardPack = BurnCardPackTarget(loop, count, burnCardPackRewardCounter);
        }

        // The ring gets an index counted from 0, which becomes -2 when no pack is left.
        IslandScoreUI?.CreateBurnCardPackRewardUI(count, _burnCardPackRewardCounter - 1, _settings.OnOneBurnCardIslandRewardFraction, animatePips, loop > 0);
    }

    /// <summary>Grants every boon pack whose island score has been reached in the current loop.</summary>
    public void CheckBurnCardUnlock(bool playFeedback)
    {
        int loop = _overscoreLevel;
        if (_burnCardPackRewardCounter < 1)
        {
            return;
        }

        int count = BurnCardPacksOfLoop(loop);
        // One gain can pass several goals, so each is granted in turn. The counter rises on every
        // pass and ends the loop once it exceeds count.
        while (_targetScoreForNextBurnCardPack <= _currentIslandScore)
        {
            IBuildingBarHoldings.Current?.AddNewBurnCardPack(true);
            IslandScoreUI?.OnBurnCardRewarded(playFeedback, loop > 0);
            _settings.GetBurnCardAudio?.Play();
            _burnCardPackRewardCounter++;
            if (_burnCardPackRewardCounter > count)
            {
                _burnCardPackRewardCounter = -1;
                _targetScoreForNextBurnCardPack = -1;
                return;
            }

            // Reached only with two or more packs, as a single one has already returned above; the
            // fraction rule is therefore not needed here.
            _targetScoreForNextBurnCardPack = BurnCardPackTarget(loop, count, _burnCardPackRewardCounter);
        }
    }

    public void PlayCelebration()
    {
        _settings.NextIslandUnlockAudio?.Play();
        if (AudioManager.Instance != null)
        {
            AudioManager.PlayCelebration();
        }

        OnEnoughScoreToMoveWhenNotBypassed?.Invoke();
    }

    /// <summary>Score achievements; one already unlocked costs the platform layer a set lookup.</summary>
    public void CheckAchievements()
    {
        int global = _currentGlobalScore;
        if (global >= GameAchievements.AchMayor.TargetUnlock)
        {
            GameAchievements.UnlockAchievement(GameAchievements.AchMayor);
        }

        if (global >= GameAchievements.AchKing.TargetUnlock)
        {
            GameAchievements.UnlockAchievement(GameAchievements.AchKing);
        }

        if (global >= GameAchievements.AchEmperor.TargetUnlock)
        {
            GameAchievements.UnlockAchievement(GameAchievements.AchEmperor);
        }

        if (global >= GameAchievements.AchDeity.TargetUnlock)
        {
            GameAchievements.UnlockAchievement(GameAchievements.AchDeity);
        }

        // This one needs an exact score, so it waits until nothing is buffered and the total is
        // not merely passing through the value.
        if (_scoreBufferAdd == 0 && _scoreBufferRemove == 0 && global == GameAchievements.AchPuzzleSolver.TargetUnlock)
        {
            GameAchievements.UnlockAchievement(GameAchievements.AchPuzzleSolver);
        }

        if (global >= GameAchievements.AchSlowBurn.TargetUnlock && Counter(MiscTrackerManager.MOST_BUILDINGS_EVER_IN_TOOLBAR) <= 6)
        {
            GameAchievements.UnlockAchievement(GameAchievements.AchSlowBurn);
        }

        if (global >= GameAchievements.AchQuellvin.TargetUnlock && _levels is { IslandIndex: 0 })
        {
            GameAchievements.UnlockAchievement(GameAchievements.AchQuellvin);
        }

        // Points gained since the last negative building. When no counter manager was found,
        // Counter gives 0 and the whole global score is compared.
        if (global - Counter(MiscTrackerManager.SCORE_ON_LAST_NEGATIVE_BUILDING) >= GameAchievements.AchScrupulous.TargetUnlock)
        {
            GameAchievements.UnlockAchievement(GameAchievements.AchScrupulous);
        }
    }

    /// <summary>The score a LevelUp boon card grants: what is missing, buffers included, to the next pack level.</summary>
    public int GetScoreForNextPackLevel()
    {
        // Measured from the start of the current pack level, and negative if losses outweigh the
        // points held.
        int banked = WithBuffers(_currentPackScore);
        long sum = 0;
        int level = _packLevel;
        do
        {
            // Each target counts as at least 1, so the sum keeps growing and the loop ends. With
            // targets 50 and 60, 20 banked points give 30, while exactly 50 give 110 - 50 = 60, so
            // the grant always reaches a further level.
            sum += Math.Max(1, _settings.PackTarget(level));
            level++;
        }
        while (sum <= banked);

        return SaneAmount.Clamp(sum - banked);
    }

    /// <summary>
    /// Takes packs back when an undo costs more pack score than the level holds; settles
    /// <paramref name="unresolvedScore"/> into the global and island scores. False when no level is lost.
    /// </summary>
    public bool CheckLevelDown(int downScore, int unresolvedScore)
    {
        if (_packLevel == 0)
        {
            return false;
        }

        int held = _currentPackScore;
        // A pack score already below 0, or one that can bear the loss, costs no level; the caller
        // then applies the loss in the normal way.
        if (held < 0 || held - downScore >= 0)
        {
            return false;
        }

        _packLevel--;
        while (true)
        {
            IBuildingBarHoldings.Current?.RemoveBuildingPack();
            int threshold = _settings.PackTarget(_packLevel);
            // The points held in the level being left are used up first, and the remainder comes
            // off the full target of the level below. At level 2 with 5 held, a loss of 60 and
            // lower targets of 30 and 40: 55 is left after the 5, 15 after the 40, and 30 - 15 =
            // 15 remains at level 0. Two packs go back.
            downScore -= held;
            int remaining = threshold - downScore;
            // Level 0 is the floor, so a loss larger than everything earned leaves a negative pack
            // score there.
            if (remaining >= 0 || _packLevel == 0)
            {
                _currentPackScore = remaining;
                break;
            }

            _packLevel--;
            held = threshold;
        }

        // Not done through ApplyScore, which would move the pack score a second time after it was
        // set above.
        _currentGlobalScore = SaneAmount.Add(_currentGlobalScore, unresolvedScore);
        _currentIslandScore = SaneAmount.Add(_currentIslandScore, unresolvedScore);
        _targetScoreForNextPack = _settings.PackTarget(_packLevel);
        GlobalAndPackScoreUI?.UpdateScore(_currentGlobalScore, _currentPackScore, _targetScoreForNextPack, true);
        IslandScoreUI?.UpdateProgress(_currentIslandScore);
        if (_overscoreLevel > 0)
        {
            UpdateOverscoreUI();
        }

        return true;
    }

    /// <summary>Ends the game when the main toolbar says nothing is left to play.</summary>
    public void CheckForGameOver()
    {
        if (IBuildingBarHoldings.Current is { } holdings && holdings.ShouldTriggerGameOver())
        {
            _settings.GameOverAudio?.Play();
            SetGameOver(true);
        }
    }

    public static void SetGameOver(bool continueAllowed)
    {
        PlayerPreferences.SetInt(FIRST_TUTORIAL_PLAYED_PREFERENCE, 1);
        GameState.IsGameOver = true;
        GameAchievements.UnlockAchievement(GameAchievements.AchNewcomer);
        IGameOverMenu? menu = IGameOverMenu.Current;
        menu?.SetGameOverDirty();
        // With the main menu already open, the game-over page is shown at once only from the root
        // page; on other pages the menu is just marked dirty.
        if (IMainMenuView.Current is { IsOpen: true } open)
        {
            if (open.TryGetOpenedPageType(out MenuPageType page) && page == MenuPageType.RootPage)
            {
                menu?.OpenGameOver();
            }

            return;
        }

        menu?.OpenMenuOnGameOver();
        if (!continueAllowed)
        {
            menu?.DisableContinue();
        }
    }

    public static void RecoverFromGameOver()
    {
        GameState.IsGameOver = false;
        IGameOverMenu.Current?.RecoverFromGameOver();
    }

    public void SetIslandScoreForNewIsland(int targetScore)
    {
        // The loop and target set here are what SetupBurnPackScoreForNewIsland reads, so call that
        // afterwards; until then the boon-pack goal still belongs to the old island.
        _haveReachedIslandScore = false;
        _overscoreLevel = 0;
        _currentIslandScore = 0;
        _targetScoreForNextIsland = targetScore;
        IslandScoreUI?.SetNewTarget(targetScore);
    }

    public void SetupPackScoreForNewIsland()
    {
        _currentPackScore = 0;
        _packLevel = 0;
        // Rounds the global score up to a multiple of 10: 1234 becomes 1240 and 1240 stays.
        // Dividing by 10.0 keeps the fraction that Ceiling needs.
        _currentGlobalScore = SaneAmount.Clamp((long)Math.Ceiling(_currentGlobalScore / 10.0) * 10);
        _targetScoreForNextPack = _settings.PackTarget(0);
        GlobalAndPackScoreUI?.UpdateScore(_currentGlobalScore, 0, _targetScoreForNextPack, true);
    }

    /// <summary>The score table; buffered points are folded into the three scores.</summary>
    public Offset<SerializedScoreManager> Serialize(FlatBufferBuilder builder)
    {
        // The arguments are positional and mostly int, so swapping two would still compile but
        // corrupt the save. Unlocks owed for the folded points are not granted here but by
        // Initialize after loading.
        return SerializedScoreManager.CreateSerializedScoreManager(
            builder,
            WithBuffers(_currentGlobalScore),
            WithBuffers(_currentIslandScore),
            _targetScoreForNextPack,
            0,
            _packLevel,
            _tradingPostScore,
            WithBuffers(_currentPackScore),
            _burnCardPackRewardCounter,
            _haveReachedIslandScore,
            _overscoreLevel,
            IslandScoreUI?.Bypassed ?? false);
    }

    public int SerializeTable(FlatBufferBuilder builder) => Serialize(builder).Value;

    public void Deserialize(SerializedScoreManager table)
    {
        // Only copies values: goals, displays and unlocks are brought up to date by Initialize
        // afterwards.
        _currentGlobalScore = table.Score;
        _currentIslandScore = table.IslandScore;
        _targetScoreForNextPack = table.NextPackTargetScore;
        _packLevel = table.PackLevel;
        _tradingPostScore = table.TradingPostScore;
        _currentPackScore = table.PackScore;
        _burnCardPackRewardCounter = table.BurnCardPackRewardCounter;
        _haveReachedIslandScore = table.NextIslandUnlocked;
        _overscoreLevel = table.OverscoreLevel;
    }

    private int OverscoreModifier => _levels?.GetOverscoreModifier() ?? 0;

    private int BurnCardPacksOfLoop(int loop) => _levels == null ? 0 : Math.Max(0, _levels.GetNumBurnCardsOnIsland(loop));

    private int BurnCardPackTarget(int loop, int count, int counter)
    {
        int island = _targetScoreForNextIsland;
        // The integer division rounds down, so the last pack falls at or just before the loop's
        // end: three packs on a target of 100 come at 33, 66 and 99. That lets the last one be
        // granted before the next loop replaces the goals.
        return loop == 0
            ? counter * (island / count)
            : GetStartScoreForCurrentOverscoreLevel() + counter * ((island + OverscoreModifier) / count);
    }

    private void CheckPackUnlock()
    {
        // Carries the surplus over: 130 points against targets of 50 and 60 gain two levels and
        // leave 20. The loop relies on PackTarget giving amounts above 0, since each pass has to
        // lower the score.
        while (_currentPackScore >= _targetScoreForNextPack)
        {
            _currentPackScore -= _targetScoreForNextPack;
            _packLevel++;
            _targetScoreForNextPack = _settings.PackTarget(_packLevel);
            IBuildingBarHoldings? holdings = IBuildingBarHoldings.Current;
            // Read before the new pack is added, so the first-pack sound plays when the toolbar
            // holds none, or when there is no toolbar.
            AudioReference? sound = holdings is { BuildingPackCount: > 0 } ? _settings.GetPackAudio : _settings.GetPackAudioFirst;
            sound?.Play();
            holdings?.AddNewBuildingPack(true);
        }

        GlobalAndPackScoreUI?.UpdateScore(_currentGlobalScore, _currentPackScore, _targetScoreForNextPack, true);
    }

    private void ForgetBuildingTool()
    {
        if (_previewScoreSource != null)
        {
            // Unsubscribes through the remembered type rather than the tool, so it works after the
            // tool has dropped its target.
            _previewScoreSource.OnPreviewUIScore -= OnScorePreviewFromBuildingTool;
        }

        _previewScoreSource = null;
        _currentBuildingTool = null;
    }

    private int Counter(string key) => _counters?.GetInt(key) ?? 0;

    private void FindNeighbours()
    {
        _levels = null;
        _counters = null;
        _rewards = null;
        foreach (IManager manager in RootManager.CurrentManagers)
        {
            switch (manager)
            {
                case IIslandScoreTargets levels:
                    // The first provider of island targets wins, whereas for the two cases below
                    // the last match does. A manager that matches here is not tested against those
                    // cases.
                    _levels ??= levels;
                    break;
                case MiscTrackerManager counters:
                    _counters = counters;
                    break;
                case BuildingRewardManager rewards:
                    _rewards = rewards;
                    break;
            }
        }
    }
}
