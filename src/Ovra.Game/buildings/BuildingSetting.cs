using System.Numerics;
using System.Text.Json.Serialization;
using Ovra.BuildingRewards;
using Ovra.Core;
using Ovra.Core.AssetManagement;
using Ovra.Core.ManagerSystem;
using Ovra.Core.Utility;
using Ovra.Engine;
using Ovra.Engine.Physics;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;
using Ovra.Environment;
using Ovra.Island.Generation;
using Ovra.Localization;
using Ovra.Scores;
using Ovra.Tools;

namespace Ovra.Buildings;

/// <summary>
/// A building type: its catalogue entry, art, placement settings, rules and events, reward-pool numbers and the
/// neighbour-scoring terms. One asset is shared by every placed building of the type; besides its authored data it
/// carries the working state of the running score preview, which the building tool resets before each computation.
/// </summary>
public sealed class BuildingSetting : ScriptableObjectWithGuid
{
    public const int SCORE_HIT_BUFFER_SIZE = 1024;

    /// <summary>Layers 0 and 6.</summary>
    public const int DEFAULT_LINE_OF_SIGHT_MASK = 65;

    private static Collider?[] _radiusHits = new Collider?[SCORE_HIT_BUFFER_SIZE];
    private static RaycastHit[]? _raycastHits;

    private readonly Dictionary<BuildingSetting, ScoreMatrixEntry> _scoreLookUp = new(ReferenceEqualityComparer.Instance);
    private PooledHashset<BuildingSetting>? _duplicateTracker;
    private PooledHashset<BuildingSetting>? _scoreBlacklist;
    private List<(Building Building, int Score)>? _scoreTracking;
    private ScorePreviewModifier _currentModifier;
    private int _specialScoring;
    private PooledList<(Building Building, ScoreEventInfo Info)>? _spiritScores;
    private Sprite? _icon;
    private Sprite? _iconMask;
    private Sprite? _highlightIcon;
    private Sprite? _highlightMask;

    /// <summary>Layers a line-of-sight or view ray can hit.</summary>
    [JsonInclude]
    public int lineOfSightMask = DEFAULT_LINE_OF_SIGHT_MASK;

    /// <summary>Layers that count as a free view for a view ray; also hittable.</summary>
    [JsonInclude]
    public int lineOfSightViewSuccessfulMask;

    public event Action<ScoreEventInfo>? OnScoreInReach;

    public event Action<ScoreEventInfo>? OnSpecialScorePreview;

    public event Action<ScoreLineEventInfo>? OnScoreLineCheck;

    public event Action<ScoreModifierEventInfo>? OnScoreModifierInReach;

    public event Action<int, ScorePreviewModifier>? OnNewTotalScore;

    public event Action<int>? OnPreviewUIScore;

    public event Action<Building, int>? OnProvidingBonusScore;

    /// <summary>The display name; the asset's own name is <see cref="AssetName"/>.</summary>
    [JsonConverter(typeof(LocalizedStringJsonConverter))]
    public new LocalizedString Name { get; set; }

    /// <summary>The asset name: stable, and the key of the type's facade preference.</summary>
    [JsonIgnore]
    public string AssetName => base.Name;

    /// <summary>
    /// Draws a type's interface icons when they are first asked for and not yet set: a first start draws them after
    /// the game has started, and whatever shows one sooner has it drawn on the spot. Main thread only.
    /// </summary>
    public static Action<BuildingSetting>? IconDrawer { get; set; }

    [JsonIgnore]
    public Sprite? Icon
    {
        get => Wanted(ref _icon);
        set => _icon = value;
    }

    [JsonIgnore]
    public Sprite? IconMask
    {
        get => Wanted(ref _iconMask);
        set => _iconMask = value;
    }

    [JsonIgnore]
    public Sprite? HighlightIcon
    {
        get => Wanted(ref _highlightIcon);
        set => _highlightIcon = value;
    }

    [JsonIgnore]
    public Sprite? HighlightMask
    {
        get => Wanted(ref _highlightMask);
        set => _highlightMask = value;
    }

    [JsonConverter(typeof(LocalizedStringJsonConverter))]
    public LocalizedString SpecialDescription { get; set; }

    public Color SpecialDescriptionColor { get; set; } = Color.White;

    public BuildingSpecialTooltipBuilder? SpecialDescriptionBuilder { get; set; }

    public bool IgnoreBuildingMatrix { get; set; }

    public bool ShowAsteriskOnBaseScore { get; set; }

    public SpecialTooltipEntry[] SpecialTooltipEntriesPositive { get; set; } = [];

    public SpecialTooltipEntry[] SpecialTooltipEntriesNegative { get; set; } = [];

    public Vector3 ScoreBonusTextOffset { get; set; }

    public Vector3 ScorePlaceTextOffset { get; set; }

    public Vector3 ScorePreviewToolPlaceTextOffsetModifier { get; set; }

    /// <summary>The art variations (template roots); element 0 is the default art.</summary>
    public SceneObject[] ArtPrefabs { get; set; } = [];

    public SceneObject[] SandboxVariance { get; set; } = [];

    public int ArtPrefabMaxVariantStreak { get; set; } = 2;

    public BiomeEnvironmentCollection? BiomeCollection { get; set; }

    public bool IsEnviromental { get; set; }

    public bool IsPlatform { get; set; }

    public bool SpawnLantern { get; set; }

    public float AdditionalLanternSpawnOffset { get; set; }

    public bool CanNotBeDemolished { get; set; }

    public bool DoNotUseMaterialsInSandboxPlacement { get; set; }

    public bool SandboxMeshesOnly { get; set; }

    public int RotationSteps { get; set; } = 16;

    public int RotationStepsOnWall { get; set; } = 16;

    public bool PlaceOnWall { get; set; }

    public bool SkipSnapping { get; set; }

    public bool IgnoreHideable { get; set; }

    public bool SnapToSeaLevel { get; set; }

    public float SnapToSeaLevelRange { get; set; }

    public bool SnapToLowestGroundPoint { get; set; }

    public bool SkipPrefabValidation { get; set; }

    public bool IsIgnoredByWallPlacement { get; set; }

    public bool UsePreviousRotationOfSameBuilding { get; set; }

    public BuildingSpawner? OverrideSpawner { get; set; }

    public BuildingToolValidator[] PlacementRules { get; set; } = [];

    public BuildingEvent[] PlacementEvents { get; set; } = [];

    public BuildingEvent[] UndoEvents { get; set; } = [];

    public bool CanBePlayerPlaced { get; set; }

    public bool SnapRotataionToNormals { get; set; }

    public bool CountAsCityForSnapPoints { get; set; }

    public bool SnapSnapPointsToCity { get; set; }

    public bool AllowHeightOffsetInSandbox { get; set; } = true;

    public int BaseScore { get; set; }

    public int WinterScoreBonus { get; set; }

    public bool UseTradingPostScore { get; set; }

    public bool UseUniqueScoring { get; set; }

    public bool IgnoredInUniqueScoring { get; set; }

    public int UniqueBonus { get; set; }

    public int UniqueRepeatBonus { get; set; }

    public int TotalPlacedBuildingScore { get; set; }

    public float BuildingBarScore { get; set; }

    public int ChainScore { get; set; }

    public bool CanGetSpirit { get; set; } = true;

    public ScoreArea[] ScoreAreas { get; set; } = [];

    public float MaxDistanceClose { get; set; }

    public float MaxDistanceFar { get; set; }

    public Vector3 LineOfSightOffset { get; set; }

    public Vector3 LineOfSightTargetOffset { get; set; }

    public RayType LineOfSightMaterialType { get; set; }

    public ScriptableCurve? ScoreCurveClose { get; set; }

    public ScriptableCurve? ScoreCurveFar { get; set; }

    public ScriptableCurve? ScoreCurveHeight { get; set; }

    public ScoreMatrixEntry[] ScoreMatrix { get; set; } = [];

    public bool OutlineAddSelfToPositive { get; set; }

    public int UnlockAddNumBuildingsToPool { get; set; }

    public int ShuffleAddNumBuildingsToPool { get; set; }

    public RandomPoolDependency[] RandomPoolDependencies { get; set; } = [];

    public bool DoNotAddUnlockOnWaterHeavy { get; set; }

    public bool IsTree { get; set; }

    public bool IsFlower { get; set; }

    /// <summary>Working value of the placement tool: the rotation step last used for the type.</summary>
    [JsonIgnore]
    public int PreviousRotationStep { get; set; }

    /// <summary>Working value: the share of view rays that scored in the last view-area evaluation.</summary>
    [JsonIgnore]
    public float PercentageOfPositiveScoringViewRays { get; set; }

    /// <summary>The shared overlap buffer of all types; queries that must see every collider replace it with a larger one.</summary>
    internal static ref Collider?[] RadiusHits => ref _radiusHits;

    /// <summary>The shared ray-hit buffer of all types, made on first use.</summary>
    internal static RaycastHit[] RaycastHits => _raycastHits ??= new RaycastHit[SCORE_HIT_BUFFER_SIZE];

    /// <summary>The matrix entry found for each neighbour type; lives as long as the asset.</summary>
    internal Dictionary<BuildingSetting, ScoreMatrixEntry> ScoreLookUp => _scoreLookUp;

    internal PooledHashset<BuildingSetting>? DuplicateTracker => _duplicateTracker;

    internal PooledHashset<BuildingSetting>? ScoreBlacklist => _scoreBlacklist;

    internal List<(Building Building, int Score)>? ScoreTracking => _scoreTracking;

    internal ScorePreviewModifier CurrentModifier => _currentModifier;

    internal PooledList<(Building Building, ScoreEventInfo Info)>? SpiritScores => _spiritScores;

    public bool HaveVariations => GetVariationCount() > 1;

    public bool HaveFacadeVariation => ArtPrefabs.Length > 0 && ArtPrefabs[0].GetComponent<ArtVariant>() != null;

    public int GetVariationCount()
    {
        if (GameState.GameMode == GameMode.Sandbox)
        {
            return ArtPrefabs.Length + SandboxVariance.Length + (HaveFacadeVariation ? 1 : 0);
        }

        return ArtPrefabs.Length;
    }

    public string GetSpecialTooltip() =>
        SpecialDescriptionBuilder != null ? SpecialDescriptionBuilder.Fetch(SpecialDescription.Key, this) : SpecialDescription.Value;

    /// <summary>The score the tooltips show: the base score with the winter, trading-post, toolbar and twin terms.</summary>
    public int GetBaseScore()
    {
        int score = BaseScore;
        if (LevelGenerationManager.CurrentBiome == BiomeType.Tundra)
        {
            score += WinterScoreBonus;
        }

        if (UseTradingPostScore)
        {
            score += RootManager.GetManager<ScoreManager>().CurrentTradingPostScore;
        }

        if (BuildingBarScore > 0f)
        {
            score += GetScoreFromBuildingBar();
        }

        if (TotalPlacedBuildingScore != 0)
        {
            score += RootManager.GetManager<BuildingManager>().GetBuildingCountOfType(this) * TotalPlacedBuildingScore;
        }

        return score;
    }

    /// <summary>The toolbar term: the score per other building held on the main toolbar, truncated toward zero.</summary>
    public int GetScoreFromBuildingBar()
    {
        if (BuildingBarScore == 0f)
        {
            return 0;
        }

        int held = RootManager.GetManager<BuildingRewardManager>().BuildingBarHighscore?.GetBuildingAmount() ?? 0;
        return (int)(BuildingBarScore * (held - 1));
    }

    /// <summary>Whether every random-pool dependency lets this type in, given how often each type has been rewarded.</summary>
    public bool CanJoinRandomPool(BiomeType biome, Func<BuildingSetting, int> rewardedCount)
    {
        foreach (RandomPoolDependency dependency in RandomPoolDependencies)
        {
            int dependencyRewarded = dependency.Building != null ? rewardedCount(dependency.Building) : 0;
            if (!dependency.Holds(biome, rewardedCount(this), dependencyRewarded))
            {
                return false;
            }
        }

        return true;
    }

    public void StartTrackingDuplicatesScoreBuildings()
    {
        if (_duplicateTracker != null)
        {
            _duplicateTracker.Clear();
        }
        else
        {
            _duplicateTracker = PooledHashset<BuildingSetting>.Get();
        }
    }

    public void EndDuplicateScoreBuildings()
    {
        _duplicateTracker?.Dispose();
        _duplicateTracker = null;
    }

    /// <summary>Starts a boon card's blacklist; a blacklist already running keeps its own modifier.</summary>
    public void StartBlacklist(ScorePreviewModifier modifier)
    {
        if (_scoreBlacklist != null)
        {
            return;
        }

        _scoreBlacklist = PooledHashset<BuildingSetting>.Get();
        _currentModifier = modifier;
    }

    public void AddToBlacklist(BuildingSetting type) => _scoreBlacklist?.Add(type);

    public void ResetBlacklist()
    {
        _scoreBlacklist?.Dispose();
        _scoreBlacklist = null;
        _currentModifier = ScorePreviewModifier.None;
    }

    /// <summary>Stores the building tool's tracking list; the list stays the tool's.</summary>
    public void SetScoreTrackingList(List<(Building Building, int Score)> list) => _scoreTracking = list;

    /// <summary>Forgets the tool's tracking list (the tool returns it to its pool); the blacklist is not touched.</summary>
    public void RemoveScoreTrackingList() => _scoreTracking = null;

    public void ResetScoreTrackingList() => _scoreTracking?.Clear();

    public void ResetSpiritScoreTracker() => _spiritScores ??= PooledList<(Building Building, ScoreEventInfo Info)>.Get();

    public void ResetSpecialScoring() => _specialScoring = 0;

    public int GetSpecialScoring() => _specialScoring;

    /// <summary>A sacred rock that the running preview would complete adds its reward.</summary>
    internal void AddSpecialScoring(int reward) => _specialScoring += reward;

    public void ResetScoreLookUp() => _scoreLookUp.Clear();

    internal void RaiseScoreInReach(ScoreEventInfo info) => OnScoreInReach?.Invoke(info);

    internal void RaiseSpecialScorePreview(ScoreEventInfo info) => OnSpecialScorePreview?.Invoke(info);

    internal void RaiseScoreLineCheck(ScoreLineEventInfo info) => OnScoreLineCheck?.Invoke(info);

    internal void RaiseScoreModifierInReach(ScoreModifierEventInfo info) => OnScoreModifierInReach?.Invoke(info);

    /// <summary>Raised by the building tool with the preview's total.</summary>
    public void RaiseNewTotalScore(int total, ScorePreviewModifier modifier) => OnNewTotalScore?.Invoke(total, modifier);

    /// <summary>Raised by the building tool with the preview's total plus the special score.</summary>
    public void RaisePreviewUIScore(int score) => OnPreviewUIScore?.Invoke(score);

    /// <summary>Raised by the building tool once per neighbour that gave score to a confirmed placement.</summary>
    public void RaiseProvidingBonusScore(Building neighbour, int score) => OnProvidingBonusScore?.Invoke(neighbour, score);

    private Sprite? Wanted(ref Sprite? icon)
    {
        if (icon == null)
        {
            IconDrawer?.Invoke(this);
        }

        return icon;
    }
}
