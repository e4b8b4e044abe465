using System.Numerics;
using Ovra.Buildings;
using Ovra.BurnCards;
using Ovra.Core.ManagerSystem;

using Ovra.Engine.Scenes;
using Ovra.Code.Core.Utility;
using PlatformToolkit;
using Ovra.Scores;
using Ovra.UI.Tutorial;

namespace Ovra.Tools;

/// <summary>The per-frame score, confirming a placement and finishing it once the spawner is done.</summary>
public sealed partial class BuildingTool
{
    public const int SCORE_ROW_THRESHOLD = 60;

    /// <summary>Squash of the preview when a click is refused, as a share of its size.</summary>
    private const float REFUSAL_BOUNCE_STRENGTH = 0.25f;

    private bool _usingBurnCard;

    /// <summary>The preview scored against the active boon card's modifier in this frame.</summary>
    public bool DidScoreAgainstBurnCardModifier { get; private set; }

    /// <summary>1, or the Change Area card's factor.</summary>
    public float AreaModifier => Current.AreaModifier;

    public float AreaConeModifier => Current.AreaConeModifier;

    /// <summary>Applies the active passive boon card, the first match in a fixed order, with its preview modifier.</summary>
    public void CheckActiveBurnCards()
    {
        BuildingToolState state = Current;
        state.PreviewModifier = ScorePreviewModifier.None;
        _usingBurnCard = false;
        if (IsSandbox || RootManager.FindManager<BurnCardManager>() is not { } cards)
        {
            return;
        }

        if (cards.TryToGetActiveCardOfType(out ShrinkBuilding? shrink))
        {
            shrink!.ApplyEffectToBuildingState(state);
            UseBurnCard(state, ScorePreviewModifier.ShrinkBuilding);
        }
        else if (cards.TryToGetActiveCardOfType(out ScoreMultiplier? multiplier))
        {
            state.ScoreMultiplier = multiplier!.Multiplier;
            UseBurnCard(state, ScorePreviewModifier.ScoreMultiplier);
        }
        else if (cards.TryToGetActiveCardOfType(out ScoreBlacklist? blacklist))
        {
            blacklist!.ApplyEffectToBuildingSetting(Type);
            UseBurnCard(state, ScorePreviewModifier.CleanEnergy);
        }
        else if (cards.TryToGetActiveCardOfType(out Neighborly? neighborly))
        {
            neighborly!.ApplyEffectToBuildingSetting(Type);
            UseBurnCard(state, ScorePreviewModifier.Neighbourly);
        }
        else if (cards.TryToGetActiveCardOfType(out ChangeArea? area))
        {
            state.AreaModifier = area!.Modifier;
            state.AreaConeModifier = area.ModifierCone;
            UseBurnCard(state, ScorePreviewModifier.IncreaseArea);
        }
        else if (cards.TryToGetActiveCardOfType(out AllScoring? allScoring))
        {
            state.AllScoring = true;
            state.AllScoringBaseScoreDelta = allScoring!.BaseScoreDelta;
            state.AllScoringZeroScoreBonus = allScoring.ZeroScoreBonus;
            UseBurnCard(state, ScorePreviewModifier.AllScoring);
        }
    }

    /// <summary>
    /// After a placement has spawned: the card that shaped it is used up (a blacklist card only once it filtered a
    /// score); a placement without a card means no card comes back on its undo.
    /// </summary>
    private void FinishBurnCardOfPlacement(BuildingToolState state)
    {
        if (IsSandbox || RootManager.FindManager<BurnCardManager>() is not { } cards)
        {
            return;
        }

        if (!_usingBurnCard)
        {
            cards.ResetLastBuildingBurnCard();
            return;
        }

        bool blacklist = cards.ActiveCard is ScoreBlacklist or Neighborly;
        if (blacklist && !DidScoreAgainstBurnCardModifier)
        {
            return;
        }

        _usingBurnCard = false;
        state.PreviewModifier = ScorePreviewModifier.None;
        state.AllScoring = false;
        state.AllScoringBaseScoreDelta = 0;
        state.AllScoringZeroScoreBonus = 0;
        cards.FinishedCurrentCard(false, true);
    }

    private void UseBurnCard(BuildingToolState state, ScorePreviewModifier modifier)
    {
        state.PreviewModifier = modifier;
        _usingBurnCard = true;
    }

    /// <summary>Hangs an instance of each custom score shape of the type under the preview.</summary>
    public void SetUpScoreShapes()
    {
        BuildingToolState state = Current;
        foreach (ScoreArea area in Type.ScoreAreas)
        {
            if (area.Type != ScoreAreaType.CustomShape || area.CustomShape == null)
            {
                continue;
            }

            SceneObject instance = new Template(area.CustomShape.SceneObject).Instantiate(state.Transform);
            instance.SetActive(true);
            Transform t = instance.Transform;
            t.LocalPosition += area.Offset;
            if (area.OverrideShapeRotation)
            {
                t.LocalEulerAngles = area.Euler;
            }

            if (area.OverrideShapeScale)
            {
                t.LocalScale = area.Scale;
            }

            BaseScoreShape shape = instance.GetComponent<BaseScoreShape>()!;
            float areaModifier = state.AreaModifier;
            if (areaModifier != 1f)
            {
                t.LocalScale = shape is ScoreCone
                    ? new Vector3(t.LocalScale.X * state.AreaConeModifier, t.LocalScale.Y, t.LocalScale.Z * state.AreaConeModifier)
                    : t.LocalScale * areaModifier;
            }

            state.ScoreShapes.Add(shape);
        }
    }

    /// <summary>The k-th custom shape goes back to its authored scale.</summary>
    public void ResetScoreShapeScales()
    {
        BuildingToolState state = Current;
        int k = 0;
        foreach (ScoreArea area in Type.ScoreAreas)
        {
            if (area.Type != ScoreAreaType.CustomShape || area.CustomShape == null)
            {
                continue;
            }

            if (k >= state.ScoreShapes.Count)
            {
                return;
            }

            state.ScoreShapes[k].Transform.LocalScale = area.OverrideShapeScale ? area.Scale : area.CustomShape.Transform.LocalScale;
            k++;
        }
    }

    public void CalculateTheBuildingBarScore() => Current.BuildingBarScoreAmount = Type.GetScoreFromBuildingBar();

    /// <summary>The score of the preview where it stands (high-score mode only).</summary>
    public void CalculateScore()
    {
        BuildingToolState state = Current;
        if (state.AllScoring)
        {
            DidScoreAgainstBurnCardModifier = true;
        }

        Building? lastSpirit = state.HoveredSpiritBuilding;
        PlacementScoring.ComputeTotal(Type, state);
        Building? spirit = state.HoveredSpiritBuilding;
        if (spirit != null && !ReferenceEquals(spirit, lastSpirit))
        {
            _settings.SpiritBuildingInRange?.Play(spirit.Transform.Position);
        }
    }

    /// <summary>True; the first call also marks the toolbar press as released.</summary>
    public bool ConfirmInputValid()
    {
        HaveReleasedFromButtonPress = true;
        return true;
    }

    /// <summary>The achievement checks of one placement with score <paramref name="scoreFromBuilding"/>.</summary>
    public int CheckAchievements(int scoreFromBuilding)
    {
        if (IsSandbox)
        {
            return scoreFromBuilding;
        }

        UnlockAtLeast(GameAchievements.AchNiceSpot, scoreFromBuilding);
        UnlockAtLeast(GameAchievements.AchBrilliantPosition, scoreFromBuilding);
        UnlockAtLeast(GameAchievements.AchPerfectlyPlaced, scoreFromBuilding);
        MiscTrackerManager counters = RootManager.GetManager<MiscTrackerManager>();
        if (scoreFromBuilding >= SCORE_ROW_THRESHOLD)
        {
            UnlockAtLeast(GameAchievements.AchPlanner, counters.Increase(MiscTrackerManager.BUILDINGS_SCORING_OVER_THRESHOLD_IN_A_ROW));
        }
        else
        {
            counters.Reset(MiscTrackerManager.BUILDINGS_SCORING_OVER_THRESHOLD_IN_A_ROW);
        }

        BuildingSetting type = Type;
        if (Is(type, _settings.Fisher))
        {
            UnlockAtLeast(GameAchievements.AchTallTale, CountTracked(_settings.Fish, false));
        }
        else if (Is(type, _settings.Shaman))
        {
            if (type.PercentageOfPositiveScoringViewRays >= 1f)
            {
                GameAchievements.UnlockAchievement(GameAchievements.AchCozy);
            }
        }
        else if (Is(type, _settings.Pyre))
        {
            UnlockAtLeast(GameAchievements.AchInterconnected, CountTracked(_settings.Pyre, true));
        }
        else if (Is(type, _settings.Academy))
        {
            UnlockAtLeast(GameAchievements.AchStudious, CountTracked(null, true));
        }
        else if (Is(type, _settings.CliffHouse))
        {
            UnlockAtLeast(GameAchievements.AchCrammed, CountTracked(_settings.CliffHouse, false));
        }
        else if (Is(type, _settings.Lumberjack))
        {
            UnlockAtLeast(GameAchievements.AchForested, CountTracked(_settings.Tree, false));
        }
        else if (Is(type, _settings.Aviary))
        {
            UnlockAtLeast(GameAchievements.AchFluttering, type.GetBaseScore());
        }
        else if (Is(type, _settings.FortuneTeller))
        {
            UnlockAtLeast(GameAchievements.AchFortunate, type.GetBaseScore());
        }
        else if (Is(type, _settings.CityCenter))
        {
            UnlockAtLeast(GameAchievements.AchCentral, CountTracked(_settings.CityCenter, false));
        }

        return scoreFromBuilding;
    }

    /// <summary>Advances the spawner and finishes the placement once it is done.</summary>
    public void UpdateSpawning()
    {
        BuildingSpawner spawner = Spawner;
        if (!spawner.UpdateSpawning(this))
        {
            if (!spawner.IsSpawning)
            {
                RollBackFailedSpawn(spawner);
            }

            return;
        }

        _pendingCommit = null;

        BuildingSetting type = Type;
        BuildingToolState state = Current;
        if (type.HaveVariations && _forceIndex < 0)
        {
            RootManager.GetManager<BuildingManager>().GetSeedTrackerForType(type).BuildingPrefabUsed();
        }

        List<Building> spawned = spawner.GetSpawnedList();
        Building main = spawned[^1];
        foreach (Building building in spawned)
        {
            foreach (BuildingEvent placementEvent in type.PlacementEvents)
            {
                placementEvent.Invoke(building);
            }
        }

        SendScoreCoins(state, main);

        float areaBefore = state.AreaModifier;
        state.ScoreMultiplier = 1f;
        state.AreaModifier = 1f;
        if (areaBefore != 1f)
        {
            if (!IsSandbox)
            {
                ResetScoreShapeScales();
            }

            OnScoreAreaSizeModified?.Invoke();
        }

        state.Visibility(false);
        _lastPosition = _mousePosition.WorldPosition;
        _hidden = true;
        spawner.DisposeList();
        FinishBurnCardOfPlacement(state);
        OnBuildingPlaced?.Invoke(main);

        // The owner may have closed the tool or re-picked the art in the event.
        if (!IsSandbox && _state?.Building != null && _state.Building.IsAlive)
        {
            ArtVariant? variant = _state.Building.GetComponent<ArtVariant>();
            if (variant != null)
            {
                _artVariantIndex = variant.CheckArtVariant();
            }
        }
    }

    /// <summary>Runs the spawn to its end at once, so nothing (a save, the exit) sees half a placement.</summary>
    public void ForceFinishSpawn()
    {
        if (_targetBuildingType == null)
        {
            return;
        }

        while (Spawner.IsSpawning)
        {
            UpdateSpawning();
        }
    }

    public void OnGameSave() => ForceFinishSpawn();

    private static bool Is(BuildingSetting type, BuildingSetting? other) => other != null && ReferenceEquals(type, other);

    private static void UnlockAtLeast(GameAchievements.GameAchievement achievement, int value)
    {
        if (value >= achievement.TargetUnlock)
        {
            GameAchievements.UnlockAchievement(achievement);
        }
    }

    private void OnScoreModifierInReach(ScoreModifierEventInfo info) => DidScoreAgainstBurnCardModifier = true;

    private int CountTracked(BuildingSetting? ofType, bool positiveOnly)
    {
        int count = 0;
        if (_scoreTrackingList == null)
        {
            return 0;
        }

        foreach ((Building building, int score) in _scoreTrackingList)
        {
            if ((ofType == null || ReferenceEquals(building.Setting, ofType)) && (!positiveOnly || score > 0))
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>
    /// The confirm steps of a tap on the preview. False ends the frame (an invalid preview in the high-score mode,
    /// a camera drag, the tutorial's block); a placement skipped for the hold time or a running spawn goes on.
    /// </summary>
    private bool TryToPlace()
    {
        BuildingToolState state = Current;
        if (!ConfirmInputValid())
        {
            return false;
        }

        if (!IsSandbox && !state.IsValid)
        {
            ShowRefusal(state);
            return false;
        }

        if (!_input.ValidConfirmTime || Spawner.IsSpawning)
        {
            return true;
        }

        // A mouse click has its own distance rule; the drag total counts every pointer axis and would refuse a small wobble.
        if (!_confirmedByClick && _dragAmountSinceConfirmDown >= IGNORE_CONFIRM_CAMERA_DRAG_THRESHOLD)
        {
            return false;
        }

        if (RootManager.FindManager<TutorialManager>() is { BlockPlacingBuildings: true } tutorial)
        {
            tutorial.PlayAttentionAnimation();
            return false;
        }

        int score = state.LastScore;
        BeginCommit(score);
        ScoreManager scores = RootManager.GetManager<ScoreManager>();
        scores.ModifyScore(score, false);
        RootManager.GetManager<MiscTrackerManager>().KeepHighest(MiscTrackerManager.ISLANDS_HIGHEST_SCORE_BUILDING, score);
        CheckAchievements(score);
        int tradingPostBonus = Type.UseTradingPostScore ? scores.IncreaseTradingPostScore(score) : 0;
        CommitTradingPostBonus(tradingPostBonus);
        Spawner.StartSpawning(this, tradingPostBonus, _currentVariationGuid);
        UpdateSpawning();
        return _state != null;
    }

    /// <summary>A refused click jolts the tinted preview, so the refusal is seen where the player looks.</summary>
    private static void ShowRefusal(BuildingToolState state)
    {
        if (state.Transform is { } preview && preview.SceneObject.IsAlive)
        {
            RootManager.FindManager<Ovra.Environment.Effect.EnvironmentEffectManager>()?.BounceGameObject(preview.SceneObject, new Vector3(REFUSAL_BOUNCE_STRENGTH), false);
        }
    }

    /// <summary>
    /// The coins of a finished placement: a loss leaves the bar at once, every neighbour's share flies to the new
    /// building, then a gain flies to the bar (after the shares when there are any). Each neighbour raises its bonus
    /// event and the nature neighbours are counted; the tracking list is emptied.
    /// </summary>
    private void SendScoreCoins(BuildingToolState state, Building main)
    {
        int score = state.LastScore;
        ScoreCoinVisualManager coins = RootManager.GetManager<ScoreCoinVisualManager>();
        MiscTrackerManager counters = RootManager.GetManager<MiscTrackerManager>();
        ScoreManager scores = RootManager.GetManager<ScoreManager>();
        // Requests to and from the interface name the camera; the coin manager turns them to the score bar.
        SceneObject camera = _cameraManager.CameraObject;
        if (score < 0)
        {
            coins.CreateNewQue();
            coins.AddToQue(main.ArtInstance, camera, score, CoinTarget.FromUI, true);
            counters.Set(MiscTrackerManager.SCORE_ON_LAST_NEGATIVE_BUILDING, scores.GetCurrentScoreIncludingBuffers());
        }

        int shares = 0;
        int nature = 0;
        if (_scoreTrackingList != null)
        {
            shares = _scoreTrackingList.Count;
            bool touchedNegative = false;
            SpiritManager spirits = RootManager.GetManager<SpiritManager>();
            Building? spiritCandidate = null;
            float spiritDistance = float.MaxValue;
            coins.CreateNewQue();
            foreach ((Building building, int share) in _scoreTrackingList)
            {
                BuildingSetting neighbourType = building.Setting;
                float distance = Vector3.Distance(building.Transform.Position, main.Transform.Position);
                if (distance < spiritDistance && spirits.HaveSpirit(building))
                {
                    spiritCandidate = building;
                    spiritDistance = distance;
                }

                if (Is(neighbourType, _settings.Fish) || Is(neighbourType, _settings.Tree) || Is(neighbourType, _settings.Flower))
                {
                    nature++;
                }

                int amount = (int)(state.ScoreMultiplier * share);
                coins.AddToQue(building.ArtInstance, main.ArtInstance, amount, CoinTarget.ToBuilding, true);
                neighbourType.RaiseProvidingBonusScore(building, amount);
                touchedNegative |= share < 0;
            }

            _scoreTrackingList.Clear();
            if (touchedNegative && score >= 0)
            {
                counters.Set(MiscTrackerManager.SCORE_ON_LAST_NEGATIVE_BUILDING, scores.GetCurrentScoreIncludingBuffers());
            }

            if (spiritCandidate != null && Type.CanGetSpirit)
            {
                spirits.MoveSpirit(spiritCandidate, main);
            }
        }

        main.SetNatureInteractions(nature);
        counters.Increase(MiscTrackerManager.NATURE_INTERACTIONS, nature);
        if (score > 0)
        {
            coins.CreateNewQue();
            coins.AddToQue(main.ArtInstance, camera, score, CoinTarget.ToUI, shares == 0);
        }

        coins.PlayAudioState(score);
    }
}
