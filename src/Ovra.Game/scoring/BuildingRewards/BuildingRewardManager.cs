using Ovra.Engine;
using Ovra.Buildings;
using Ovra.BurnCards;
using Ovra.Core;
using Ovra.Core.AssetManagement;
using Ovra.Core.ManagerSystem;
using Ovra.Core.SaveLoad;
using Ovra.Core.SaveLoad.GameState;
using Ovra.Engine.Timing;
using Ovra.Island.Generation;
using Ovra.UI.BuildingBar;
using Ovra.UI.General;

namespace Ovra.BuildingRewards;

/// <summary>
/// Decides which buildings the player receives in a high-score game: the pack offers, the grants with their random
/// top-up, the reroll and bargain counters, the expansion packs across islands, and the save table that also carries
/// the main toolbar's building side.
/// </summary>
public sealed partial class BuildingRewardManager : IManager, ISerializedManager
{
    private readonly BuildingRewardManagerSettings _settings;
    private readonly List<BuildingPack> _availablePacks = new();
    private readonly List<BuildingPack> _rewardedPacks = new();
    private readonly HashSet<BuildingPack> _unlockedExpansionPacks = new();
    private readonly List<BuildingSetting> _buildingsToGive = new();
    private readonly List<BuildingSetting> _validRandomBuildings = new();
    private readonly List<BuildingPack> _validPacks = new();
    private readonly List<BuildingPack> _alwaysShowPacks = new();
    private readonly HashSet<BuildingPack> _addedValidPacksLookup = new();
    private readonly List<BuildingPack> _currentPacksToDisplay = new();
    private readonly Dictionary<BuildingSetting, int> _rewardedBuildings = new();
    private readonly List<BuildingSetting> _rewardedBuildingsOrder = new();
    private readonly Dictionary<BuildingSetting, int> _randomBuildingPool = new();
    private readonly List<BuildingSetting> _randomBuildingPoolOrder = new();
    private readonly List<BuildingPack> _packsToBanOnNextIsland = new();
    private readonly HashSet<BuildingPack> _rerolledExpansionPacks = new();
    private readonly List<BuildingPack> _presentedExpansionPacks = new();
    private readonly List<BuildingPack> _expansionScratch = new();
    private readonly Dictionary<BuildingSetting, BuildingPack> _buildingToPackLookup = new();
    private readonly List<BuildingSetting> _buildingsToRewardFromIslandChoice = new();
    private readonly Func<BuildingSetting, int> _rewardedCountOf;
    private LevelGenerationManager? _levelManager;
    private BuildingPack? _lastNotChoosenPack;
    private BuildingPack? _lastChoosenExpansionPack;
    private float _timeBeforeLastPackGive;
    private IslandPropertiesType _newIslandPropertyType;
    private int _numRerolls;
    private int _numBargains;

    public BuildingRewardManager(BuildingRewardManagerSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _settings = settings;
        _rewardedCountOf = GetRewardedCount;
    }

    /// <summary>Raised after a building pack has been picked.</summary>
    public event Action? OnFinishedPickingPack;

    /// <summary>The high-score main toolbar, when the scene holds one.</summary>
    public BuildingBarHighscore? BuildingBarHighscore => _settings.BuildingBarHighscoreLink?.LinkComponent<BuildingBarHighscore>();

    /// <summary>The sandbox toolbar, when the scene holds one.</summary>
    public BuildingBarSandbox? BuildingBarSandbox => _settings.BuildingBarSandboxLink?.LinkComponent<BuildingBarSandbox>();

    public BuildingRewardManagerSettings Settings => _settings;

    public SaveTableSlot SaveTableSlot => SaveTableSlot.BuildingRewardManager;

    /// <summary>The loaded game holds a building-reward table.</summary>
    public static bool HaveSaveData => GameState.SaveData?.BuildingRewardManager is not null;

    public int NumRerolls => _numRerolls;

    public int NumBargains => _numBargains;

    public IReadOnlyList<BuildingPack> AvailablePacks => _availablePacks;

    public IReadOnlyList<BuildingPack> RewardedPacks => _rewardedPacks;

    public IReadOnlyList<BuildingPack> CurrentPacksToDisplay => _currentPacksToDisplay;

    public BuildingPack? LastNotChoosenPack => _lastNotChoosenPack;

    public IslandPropertiesType NewIslandPropertyType => _newIslandPropertyType;

    public IReadOnlyCollection<BuildingPack> UnlockedExpansionPacks => _unlockedExpansionPacks;

    public IReadOnlyList<BuildingPack> PresentedExpansionPacks => _presentedExpansionPacks;

    public IReadOnlyList<BuildingPack> PacksToBanOnNextIsland => _packsToBanOnNextIsland;

    /// <summary>Buildings chosen for this island on the next-island window that have not arrived yet.</summary>
    public IReadOnlyList<BuildingSetting> BuildingsToRewardFromIslandChoice => _buildingsToRewardFromIslandChoice;

    /// <summary>Random-pool weights in the order their types first joined the pool.</summary>
    public IEnumerable<(BuildingSetting Type, int Weight)> RandomBuildingPool
    {
        get
        {
            foreach (BuildingSetting type in _randomBuildingPoolOrder)
            {
                yield return (type, _randomBuildingPool[type]);
            }
        }
    }

    /// <summary>Granted counts of this island in the order their types were first granted.</summary>
    public IEnumerable<(BuildingSetting Type, int Count)> RewardedBuildings
    {
        get
        {
            foreach (BuildingSetting type in _rewardedBuildingsOrder)
            {
                yield return (type, _rewardedBuildings[type]);
            }
        }
    }

    public IEnumerator<string?>? Initialize() => InitializeSteps();

    public IEnumerator<string?>? Destroy()
    {
        if (GameState.GameMode == GameMode.Highscore)
        {
            BuildingBarHighscore?.Cleanup(false);
        }
        else
        {
            BuildingBarSandbox?.Cleanup();
        }

        OnFinishedPickingPack = null;
        yield break;
    }

    public void Update()
    {
        if (GameState.GameMode != GameMode.Highscore)
        {
            BuildingBarSandbox?.UpdateBar();
            return;
        }

        BuildingBarHighscore? toolbar = BuildingBarHighscore;
        toolbar?.UpdateBar();
        if (_buildingsToRewardFromIslandChoice.Count == 0)
        {
            return;
        }

        _timeBeforeLastPackGive -= Time.DeltaTime;
        if (_timeBeforeLastPackGive <= 0f)
        {
            toolbar?.AddBuildings(_buildingsToRewardFromIslandChoice, false, false);
            _buildingsToRewardFromIslandChoice.Clear();
        }
    }

    /// <summary>Travel, before the next island is chosen: everything that belongs to the island just left goes.</summary>
    public void Cleanup()
    {
        BuildingBarHighscore?.Cleanup(true);
        _availablePacks.Clear();
        _rewardedPacks.Clear();
        _rewardedBuildings.Clear();
        _rewardedBuildingsOrder.Clear();
        _randomBuildingPool.Clear();
        _randomBuildingPoolOrder.Clear();
        _validPacks.Clear();
        _alwaysShowPacks.Clear();
        _validRandomBuildings.Clear();
        _buildingsToGive.Clear();
        _lastNotChoosenPack = null;
    }

    /// <summary>A new island stands: its available packs, the chosen next-island reward on its way, its property pack pending.</summary>
    public void IslandSetup()
    {
        // A scene without islands excludes no pack by its island requirements.
        LevelGenerationManager? level = _levelManager ?? RootManager.FindManager<LevelGenerationManager>();
        foreach (BuildingPack pack in _settings.BuildingPacks)
        {
            if ((level == null || level.IsPackValid(pack.IslandRequirements))
                && (!pack.IsExpansionPack || _unlockedExpansionPacks.Contains(pack))
                && !_packsToBanOnNextIsland.Contains(pack))
            {
                _availablePacks.Add(pack);
            }
        }

        _packsToBanOnNextIsland.Clear();
        if (_lastChoosenExpansionPack != null)
        {
            _buildingsToRewardFromIslandChoice.AddRange(_lastChoosenExpansionPack.Buildings);
            _lastChoosenExpansionPack = null;
            _timeBeforeLastPackGive = _settings.LastChosenPackDeley;
        }

        _newIslandPropertyType = level?.CurrentIslandPropertiesType ?? IslandPropertiesType.None;
        _currentPacksToDisplay.Clear();
    }

    /// <summary>
    /// The expansion pack a next-island candidate offers: an override for the island index once per game, else a
    /// random one the level accepts that is not unlocked, not <paramref name="ignorePack"/> and not offered in this choice.
    /// </summary>
    public BuildingPack? GetExpansionPack(LevelGeneration level, BuildingPack? ignorePack, BiomeType biome, int islandIndex)
    {
        ArgumentNullException.ThrowIfNull(level);
        foreach (ExpansionPackPickOverride entry in _settings.OverridePickExpansionPacks)
        {
            if (entry.IslandIndex == islandIndex && entry.Pack != null && !_presentedExpansionPacks.Contains(entry.Pack))
            {
                _presentedExpansionPacks.Add(entry.Pack);
                return entry.Pack;
            }
        }

        foreach (BuildingPack pack in _settings.BuildingPacks)
        {
            if (pack.IsExpansionPack
                && !_unlockedExpansionPacks.Contains(pack)
                && !ReferenceEquals(pack, ignorePack)
                && level.IslandSettings.IsPackValid(pack.IslandRequirements, biome)
                && !_rerolledExpansionPacks.Contains(pack))
            {
                _expansionScratch.Add(pack);
            }
        }

        if (_expansionScratch.Count == 0)
        {
            return null;
        }

        BuildingPack picked = _expansionScratch[GlobalRandom.Range(0, _expansionScratch.Count)];
        _expansionScratch.Clear();
        if (!_presentedExpansionPacks.Contains(picked))
        {
            _presentedExpansionPacks.Add(picked);
        }

        return picked;
    }

    public void UnlockExpansionPack(BuildingPack pack)
    {
        ArgumentNullException.ThrowIfNull(pack);
        _unlockedExpansionPacks.Add(pack);
        SetLastExpansionPackChoosen(pack);
    }

    public void SetLastExpansionPackChoosen(BuildingPack pack)
    {
        if (_settings.LastChosenPackInNewIsland)
        {
            _lastChoosenExpansionPack = pack;
        }
    }

    public void AddRerolledExpansionPack(BuildingPack pack) => _rerolledExpansionPacks.Add(pack);

    public void ClearRerolledExpansionPacks() => _rerolledExpansionPacks.Clear();

    /// <summary>
    /// The first pack listing the type is left out of the next island's offers; the island ring shows its name
    /// struck through with <paramref name="icon"/> after <paramref name="animationSpawnDelay"/> seconds.
    /// </summary>
    public void BanBuildingPackBelongingToBuildingForNextIsland(BuildingSetting type, Engine.UI.Sprite? icon, float animationSpawnDelay)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!_buildingToPackLookup.TryGetValue(type, out BuildingPack? pack))
        {
            return;
        }

        if (!_packsToBanOnNextIsland.Contains(pack))
        {
            _packsToBanOnNextIsland.Add(pack);
        }

        RootManager.FindManager<Scores.ScoreManager>()?.IslandScoreUI?.AddBanPackAnimation(pack.PackName.Value, icon, true, null, animationSpawnDelay);
    }

    /// <summary>Adds the amount; the count never goes below 0.</summary>
    public void ModifyRerolls(int amount) => _numRerolls = Math.Max(0, _numRerolls + amount);

    /// <summary>Adds the amount; the count never goes below 0.</summary>
    public void ModifyBargains(int amount) => _numBargains = Math.Max(0, _numBargains + amount);

    public void ClearCurrentPacksToDisplay() => _currentPacksToDisplay.Clear();

    /// <summary>An add-pack boon card: one of each building of its pack comes onto the bar; with <paramref name="decreaseCounter"/> a boon-pack credit is spent.</summary>
    public void RewardBuildingsFromBurnCard(AddPack card, bool decreaseCounter, bool setSelection)
    {
        ArgumentNullException.ThrowIfNull(card);
        if (BuildingBarHighscore is not { } toolbar)
        {
            return;
        }

        if (decreaseCounter)
        {
            toolbar.DecreaseBurnPackCounter();
        }

        if (card.Pack != null)
        {
            toolbar.AddBuildings(card.Pack.Buildings, false, setSelection);
        }
    }

    public void SetLastPackNotChoosen(BuildingPack? pack) => _lastNotChoosenPack = pack;

    public void FinishedPickingBuildingPack() => OnFinishedPickingPack?.Invoke();

    /// <summary>A reroll takes a shown pack out of the pool without granting it, so the next offer cannot repeat it.</summary>
    public void RemoveAvailablePack(BuildingPack pack)
    {
        _availablePacks.Remove(pack);
        _rewardedPacks.Add(pack);
    }

    /// <summary>A pack rerolled away comes back when its window closes.</summary>
    public void ReAddAvailablePack(BuildingPack pack)
    {
        _availablePacks.Add(pack);
        _rewardedPacks.Remove(pack);
    }

    /// <summary>Whether the type has been granted on this island.</summary>
    public bool HeveBeenRewardedBuildingType(BuildingSetting type) => _rewardedBuildings.ContainsKey(type);

    private IslandPropertiesType CurrentIslandPropertiesType =>
        (_levelManager ?? RootManager.FindManager<LevelGenerationManager>())?.CurrentIslandPropertiesType ?? IslandPropertiesType.None;

    private int GetRewardedCount(BuildingSetting type) => _rewardedBuildings.GetValueOrDefault(type);

    /// <summary>Each type's first pack in settings order, for the bans.</summary>
    internal void FillBuildingToPackLookup()
    {
        foreach (BuildingPack pack in _settings.BuildingPacks)
        {
            foreach (BuildingSetting type in pack.Buildings)
            {
                _buildingToPackLookup.TryAdd(type, pack);
            }
        }
    }

    /// <summary>For tests of a property island without generating one.</summary>
    internal void SetNewIslandPropertyType(IslandPropertiesType type) => _newIslandPropertyType = type;

    private IEnumerator<string?> InitializeSteps()
    {
        FillBuildingToPackLookup();

        foreach (string wait in RootManager.WaitFor<GuidManager>())
        {
            yield return wait;
        }

        foreach (string wait in RootManager.WaitFor<UIManager>())
        {
            yield return wait;
        }

        foreach (string wait in RootManager.WaitForIfRegistered<LevelGenerationManager>())
        {
            yield return wait;
        }

        _levelManager = RootManager.FindManager<LevelGenerationManager>();
        if (HaveSaveData)
        {
            Deserialize(GameState.SaveData!.Value.BuildingRewardManager!.Value);
        }
        else if (GameState.GameMode == GameMode.Highscore)
        {
            IslandSetup();
        }

        if (GameState.GameMode == GameMode.Highscore && BuildingBarHighscore is { } toolbar)
        {
            toolbar.InitializeBuildings(HaveSaveData ? GameState.SaveData!.Value.BuildingRewardManager : null);
        }
        else
        {
            BuildingBarHighscore?.Activate(false);
        }

        if (GameState.GameMode == GameMode.Sandbox)
        {
            BuildingBarSandbox?.Initialize();
        }
        else
        {
            BuildingBarSandbox?.Activate(false);
        }
    }
}
