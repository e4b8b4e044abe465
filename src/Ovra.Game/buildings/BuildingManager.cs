using Ovra.Code.Buildings;
using System.Numerics;
using Google.FlatBuffers;
using Ovra.BurnCards;
using Ovra.Code.Core.Utility;
using Ovra.Core;
using Ovra.Core.AssetManagement;
using Ovra.Core.ManagerSystem;
using Ovra.Core.SaveLoad;
using Ovra.Core.SaveLoad.GameState;
using Ovra.Engine.Timing;
using Ovra.Island;
using Ovra.Island.Generation;
using Ovra.Scores;
using Ovra.Tools;

namespace Ovra.Buildings;

/// <summary>
/// The registry of every building on the current island, in placement order: a building's id is its index here,
/// and every save table that refers to a building stores that index. Creates, removes, replaces and undoes
/// buildings, raises the building events, clears the island, saves and restores the buildings and keeps each
/// type's art-pick state.
/// </summary>
public sealed class BuildingManager : IManager, ISerializedManager
{
    public const int BUILDING_LAYER = 6;
    public const int NUM_BUILDINGS_CLEANUP_PER_FRAME = 30;

    private const int CLEANUP_DELAY_MS = 1;

    private readonly BuildingManagerSettings _buildingManagerSettings;
    private readonly List<Building> _buildings = new();
    private readonly Dictionary<BuildingSetting, List<Building>> _typeToBuildings = new(ReferenceEqualityComparer.Instance);
    private readonly List<Func<Building, int>> _onCalculateUndoScore = new();
    private readonly Dictionary<BuildingSetting, BuildingSeedTracker> _seedTrackerLookup = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<BuildingSetting, string> _facadeUnlockLookUp = new(ReferenceEqualityComparer.Instance);

    // The saved index of each restored building, so every saved reference pairs with the building it meant even
    // when an earlier saved building could not be recreated.
    private Building?[] _savedIndexToBuilding = [];

    public BuildingManager(BuildingManagerSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _buildingManagerSettings = settings;
        BuildingMask = settings.BuildingMask;
        AllSurfaces = settings.AllSurfaceLayers;
        foreach (BuildingArtVariantUnlockBatch batch in settings.ArtVariantBuildingUnlockBatches)
        {
            foreach (BuildingArtVariantUnlock unlock in batch.BuildingArtVariantUnlocks)
            {
                if (unlock.Building != null)
                {
                    _facadeUnlockLookUp.Add(unlock.Building, batch.UnlockBatchPreference);
                }
            }
        }
    }

    public event Action<Building, bool>? OnBuildingCreated;

    public event Action<Building>? OnBuildingRemoved;

    public event Action<Building>? OnUndoBuilding;

    /// <summary>Layer mask of buildings: layer 1 until a registry exists, then the settings' mask.</summary>
    public static int BuildingMask { get; private set; } = 1 << 1;

    /// <summary>Layer mask of all ground surfaces: layers 27 to 30 until a registry exists, then the settings' mask.</summary>
    public static int AllSurfaces { get; private set; } = BuildingManagerSettings.DEFAULT_ALL_SURFACE_LAYERS;

    public static bool HaveSaveData => GameState.SaveData?.BuildingManager is not null;

    public SaveTableSlot SaveTableSlot => SaveTableSlot.BuildingManager;

    public BuildingManagerSettings Settings => _buildingManagerSettings;

    public List<Building> Buildings => _buildings;

    /// <summary>Every type that had a building since the last clear, also when none is left.</summary>
    public IEnumerable<BuildingSetting> ActiveBuildingTypes => _typeToBuildings.Keys;

    public IEnumerator<string?>? Initialize()
    {
        foreach (string step in RootManager.WaitFor<GuidManager>())
        {
            yield return step;
        }

        // The island comes first: the registry restores its buildings onto it.
        foreach (string step in RootManager.WaitForIfRegistered<LevelGenerationManager>())
        {
            yield return step;
        }

        if (HaveSaveData)
        {
            Deserialize(GameState.SaveData!.Value.BuildingManager!.Value);
        }
    }

    public IEnumerator<string?>? Destroy()
    {
        OnBuildingCreated = null;
        OnBuildingRemoved = null;
        _savedIndexToBuilding = [];
        return DestroyArtInBatches();
    }

    public void Update()
    {
    }

    public Building Create(BuildingSetting setting, int score, int tradingPostScore, AssetGuid variationGuid, bool sendEvent, int artVariationIndex, Vector3 position, Vector3 scale, Vector3 rotation)
    {
        bool playerPlaced = !IsGenerating();
        var building = new Building(setting, score, tradingPostScore, playerPlaced, variationGuid, artVariationIndex, position, scale, rotation);
        _buildings.Add(building);
        TypeList(setting).Add(building);
        CheckFoundation(building);
        if (sendEvent)
        {
            OnBuildingCreated?.Invoke(building, false);
        }

        return building;
    }

    /// <summary>Raises the creation event for a building created without it, once its spawner has finished setting it up.</summary>
    public void RaiseBuildingCreated(Building building, bool fromSave) => OnBuildingCreated?.Invoke(building, fromSave);

    /// <summary>Removes a building and its children; every later building's id drops by one.</summary>
    public void Remove(Building building)
    {
        _buildingManagerSettings.DestroyBuilding?.Play(building.Transform.Position);
        if (!building.IsChild)
        {
            RootManager.GetManager<MiscTrackerManager>().DecreaseMinZero(MiscTrackerManager.BUILDINGS_PLACED);
        }

        _buildingManagerSettings.DestroyBuilding?.Play();
        building.RemoveChildren(this);
        OnBuildingRemoved?.Invoke(building);
        _buildings.Remove(building);
        if (_typeToBuildings.TryGetValue(building.Setting, out List<Building>? ofType))
        {
            ofType.Remove(building);
        }

        building.OnRemoved();
    }

    /// <summary>Puts a building of another type in the place and id of the one at <paramref name="buildingIndex"/>.</summary>
    public Building ReplaceBuilding(int buildingIndex, BuildingSetting replacementSettings, AssetGuid replacementVariant)
    {
        Building old = _buildings[buildingIndex];
        Vector3 position = old.Transform.Position;
        Vector3 scale = old.Transform.LossyScale;
        Vector3 rotation = old.Transform.EulerAngles;
        var replacement = new Building(replacementSettings, old.Score, old.TradingPostScore, old.PlayerPlaced, replacementVariant, -1, position, scale, rotation);

        // Submerged islands come with their own manager, which a scene may not hold.
        if (RootManager.FindManager<SubmergedIslandManager>() is { } submerged)
        {
            submerged.RemoveBuilding(old);
            submerged.AddBuilding(replacement);
        }

        if (_typeToBuildings.TryGetValue(old.Setting, out List<Building>? ofType))
        {
            ofType.Remove(old);
        }

        old.RemoveChildren(this);
        old.OnRemoved();

        // The old building's children are gone now, so its index is found again before the new one takes it.
        _buildings[_buildings.IndexOf(old)] = replacement;
        TypeList(replacementSettings).Add(replacement);
        RootManager.FindManager<SpiritManager>()?.ReplaceBuilding(old, replacement);
        return replacement;
    }

    /// <summary>Undoes the last placement: its score, trading-post share, counters and undo events, then removes it.</summary>
    public void UndoLastBuilding()
    {
        Building? building = GetLastBuilding();
        if (building == null)
        {
            return;
        }

        RootManager.GetManager<SpiritManager>().Undo(building);
        int score = building.Score;
        if (RootManager.GetManager<BurnCardManager>().TryToUndoLastBuildingBurnCard())
        {
            score += RootManager.GetManager<IslandPropertiesManager>().GetAuroraBonusBurnCardScore();
        }

        int extra = 0;
        foreach (Func<Building, int> calculate in _onCalculateUndoScore)
        {
            extra += calculate(building);
        }

        ScoreManager scoreManager = RootManager.GetManager<ScoreManager>();
        scoreManager.TakeBackUndoneScore(score + extra);
        if (building.TradingPostScore > 0)
        {
            scoreManager.DecreaseTradingPostScore(building.TradingPostScore);
        }

        MiscTrackerManager counters = RootManager.GetManager<MiscTrackerManager>();
        counters.DecreaseMinZero(MiscTrackerManager.BUILDINGS_SCORING_OVER_THRESHOLD_IN_A_ROW);
        counters.DecreaseMinZero(MiscTrackerManager.NATURE_INTERACTIONS, building.NatureInteractions);
        foreach (BuildingEvent undoEvent in building.Setting.UndoEvents)
        {
            undoEvent.Invoke(building);
        }

        OnUndoBuilding?.Invoke(building);
        Remove(building);
    }

    /// <summary>Clears the island: destroys the art 30 buildings per frame, then empties the lists. Seed trackers stay.</summary>
    public async Task DestroyAllBuildings()
    {
        for (int i = _buildings.Count - 1; i >= 0; i--)
        {
            _buildings[i].DestroyArt();
            if (i % NUM_BUILDINGS_CLEANUP_PER_FRAME == 0)
            {
                await MainLoop.Delay(CLEANUP_DELAY_MS);
            }
        }

        await MainLoop.Delay(CLEANUP_DELAY_MS);
        _buildings.Clear();
        _typeToBuildings.Clear();
        _savedIndexToBuilding = [];
    }

    /// <summary>A created building shows its plinth wherever it stands unsupported.</summary>
    public static void CheckFoundation(Building building) =>
        building.ArtInstance.GetComponent<Foundation>()?.Validation(building.Transform.Position, false);

    public void AddUndoScoreCalculation(Func<Building, int> function) => _onCalculateUndoScore.Add(function);

    public int GetIndexOfBuilding(Building building) => _buildings.IndexOf(building);

    public int GetBuildingIndex(Building building) => _buildings.IndexOf(building);

    public bool TryToGetBuildingAt(int index, out Building? building)
    {
        if (index < 0 || index >= _buildings.Count)
        {
            building = null;
            return false;
        }

        building = _buildings[index];
        return true;
    }

    /// <summary>
    /// The restored building that stood at <paramref name="savedIndex"/> in the loaded save; false for an index
    /// outside the saved list and for a saved building that could not be recreated. For the managers that restore
    /// their own references to buildings during their initialization.
    /// </summary>
    public bool TryGetBuildingFromSavedIndex(int savedIndex, out Building? building)
    {
        building = savedIndex >= 0 && savedIndex < _savedIndexToBuilding.Length ? _savedIndexToBuilding[savedIndex] : null;
        return building != null;
    }

    public Building? GetLastBuilding() => _buildings.Count > 0 ? _buildings[^1] : null;

    public bool IsLastBuilding(Building building) => _buildings.Count > 0 && ReferenceEquals(_buildings[^1], building);

    public bool HaveBuildingsOfType(BuildingSetting type) => _typeToBuildings.TryGetValue(type, out List<Building>? list) && list.Count > 0;

    public int GetBuildingCountOfType(BuildingSetting type) => _typeToBuildings.TryGetValue(type, out List<Building>? list) ? list.Count : 0;

    /// <summary>A pooled list of the type's buildings in creation order; the caller gives it back.</summary>
    public PooledList<Building> GetAllBuildingsOfType(BuildingSetting type)
    {
        PooledList<Building> result = PooledList<Building>.Get();
        if (_typeToBuildings.TryGetValue(type, out List<Building>? list))
        {
            result.AddRange(list);
        }

        return result;
    }

    /// <summary>A pooled list of the buildings, in placement order, whose type releases lanterns; the caller gives it back.</summary>
    public PooledList<Building> GetBuildingsWithLanternSpawn()
    {
        PooledList<Building> result = PooledList<Building>.Get();
        foreach (Building building in _buildings)
        {
            if (building.Setting.SpawnLantern)
            {
                result.Add(building);
            }
        }

        return result;
    }

    public BuildingSeedTracker GetSeedTrackerForType(BuildingSetting type)
    {
        if (!_seedTrackerLookup.TryGetValue(type, out BuildingSeedTracker? tracker))
        {
            tracker = new BuildingSeedTracker(type);
            _seedTrackerLookup.Add(type, tracker);
        }

        return tracker;
    }

    public bool HaveUnlockedFacade(BuildingSetting type) =>
        _facadeUnlockLookUp.TryGetValue(type, out string? key) && PlayerPreferences.GetInt(key, 0) == 1;

    public bool HaveBuildingVariantsToUnlockOnCompletingIslandIndex(int index)
    {
        foreach (BuildingArtVariantUnlockBatch batch in _buildingManagerSettings.ArtVariantBuildingUnlockBatches)
        {
            if (batch.IslandIndex == index && PlayerPreferences.GetInt(batch.UnlockBatchPreference, 0) == 0)
            {
                return true;
            }
        }

        return false;
    }

    public void UnlockBuildingArtVariantsForIslandIndex(int index)
    {
        foreach (BuildingArtVariantUnlockBatch batch in _buildingManagerSettings.ArtVariantBuildingUnlockBatches)
        {
            if (batch.IslandIndex != index || PlayerPreferences.GetInt(batch.UnlockBatchPreference, 0) != 0)
            {
                continue;
            }

            PlayerPreferences.SetInt(batch.UnlockBatchPreference, 1);
            foreach (BuildingArtVariantUnlock unlock in batch.BuildingArtVariantUnlocks)
            {
                if (unlock.Building != null)
                {
                    PlayerPreferences.SetInt(unlock.Building.AssetName, ArtVariant.FACADE_SHOWN);
                }
            }
        }
    }

    public BuildingArtVariantUnlockBatch? GetBuildingArtVariantUnlockBatchForIslandIndex(int index)
    {
        foreach (BuildingArtVariantUnlockBatch batch in _buildingManagerSettings.ArtVariantBuildingUnlockBatches)
        {
            if (batch.IslandIndex == index)
            {
                return batch;
            }
        }

        return null;
    }

    /// <summary>Outside the sandbox, lets every building of the type re-read its facade preference.</summary>
    public void UpdateArtVariants(BuildingSetting type)
    {
        if (GameState.GameMode == GameMode.Sandbox || !_typeToBuildings.TryGetValue(type, out List<Building>? list))
        {
            return;
        }

        foreach (Building building in list)
        {
            building.ArtInstance.GetComponent<ArtVariant>()?.CheckArtVariant();
        }
    }

    public Offset<SerializedBuildingManager> Serialize(FlatBufferBuilder builder)
    {
        var buildings = new Offset<SerializedBuilding>[_buildings.Count];
        for (int i = 0; i < _buildings.Count; i++)
        {
            buildings[i] = SerializeBuilding(_buildings[i], builder);
        }

        VectorOffset buildingsVector = SerializedBuildingManager.CreateBuildingsVector(builder, buildings);
        var trackers = new Offset<SerializedBuildingSeedTracker>[_seedTrackerLookup.Count];
        int t = 0;
        foreach (KeyValuePair<BuildingSetting, BuildingSeedTracker> entry in _seedTrackerLookup)
        {
            trackers[t++] = entry.Value.Serialize(entry.Key, builder);
        }

        VectorOffset trackersVector = SerializedBuildingManager.CreateSeedTrackersVector(builder, trackers);
        return SerializedBuildingManager.CreateSerializedBuildingManager(builder, buildingsVector, trackersVector);
    }

    int ISerializedManager.SerializeTable(FlatBufferBuilder builder) => Serialize(builder).Value;

    /// <exception cref="ArgumentOutOfRangeException">A saved building of a known type carries an unknown kind of specialized data.</exception>
    public void Deserialize(SerializedBuildingManager saved)
    {
        GuidManager guids = RootManager.GetManager<GuidManager>();
        int savedCount = saved.BuildingsLength;
        _savedIndexToBuilding = new Building?[savedCount];
        for (int i = 0; i < savedCount; i++)
        {
            if (saved.Buildings(i) is not { } entry)
            {
                continue;
            }

            // A building of a type this build does not know is skipped whatever its data, so it cannot fail the load.
            BuildingSetting? type = guids.GetScriptableObjectFromGuid<BuildingSetting>(entry.AssetGuid.Deserialize());
            if (type == null)
            {
                continue;
            }

            if (entry.SpecializedDataType > SpecializedBuildingData.SerializedChainScore)
            {
                throw new ArgumentOutOfRangeException(nameof(saved), entry.SpecializedDataType, "Saved building " + i + " carries an unknown kind of specialized data.");
            }

            Building building = Create(type, entry.Score, entry.TradingPostScore, entry.VariationGuid.Deserialize(), false, -1,
                entry.Position.Deserialize(), entry.Scale.Deserialize(), entry.Rotation.Deserialize());
            building.SetNatureInteractions(entry.NatureInteractions);
            building.SetPlayerPlaced(entry.PlayerPlaced);
            if (GameState.GameMode == GameMode.Sandbox && entry.UsingFacade)
            {
                building.ShowSavedFacade();
            }

            if (entry.ColliderModifier > 0.01f)
            {
                building.ShrinkColliders(entry.ColliderModifier);
            }

            // A wall joins the walls restored before it, so its path is laid in save order.
            if (entry.SpecializedDataType == SpecializedBuildingData.SerializedWallPath)
            {
                WallArt.Deserialize(building, entry.SpecializedData<SerializedWallPath>());
            }

            _savedIndexToBuilding[i] = building;
            OnBuildingCreated?.Invoke(building, true);
        }

        for (int i = 0; i < savedCount; i++)
        {
            Building? parent = _savedIndexToBuilding[i];
            if (parent == null || saved.Buildings(i) is not { } entry)
            {
                continue;
            }

            for (int c = 0; c < entry.ChildedBuildingsLength; c++)
            {
                if (TryGetBuildingFromSavedIndex(entry.ChildedBuildings(c), out Building? child) && !ReferenceEquals(child, parent))
                {
                    parent.AddChildBuilding(child!);
                }
            }

            // Chain links name other saved buildings, so they are restored once every building exists.
            if (entry.SpecializedDataType == SpecializedBuildingData.SerializedChainScore)
            {
                ChainScoring.Deserialize(parent, entry.SpecializedData<SerializedChainScore>(), index => TryGetBuildingFromSavedIndex(index, out Building? other) ? other : null);
            }
        }

        _seedTrackerLookup.Clear();
        for (int i = saved.SeedTrackersLength - 1; i >= 0; i--)
        {
            var tracker = new BuildingSeedTracker(saved.SeedTrackers(i), guids);
            if (tracker.Type != null)
            {
                _seedTrackerLookup[tracker.Type] = tracker;
            }
        }
    }

    private Offset<SerializedBuilding> SerializeBuilding(Building building, FlatBufferBuilder builder)
    {
        List<Building>? children = building.GetChildedBuildings();
        int childCount = children?.Count ?? 0;
        SerializedBuilding.StartChildedBuildingsVector(builder, childCount);
        for (int c = 0; c < childCount; c++)
        {
            builder.AddInt(_buildings.IndexOf(children![c]));
        }

        VectorOffset childVector = builder.EndVector();
        (SpecializedBuildingData tag, int specialized) = building.SerializeSpecializedData(builder);

        SerializedBuilding.StartSerializedBuilding(builder);
        SerializedBuilding.AddPosition(builder, building.Transform.Position.Serialize(builder));
        SerializedBuilding.AddScale(builder, building.DefaultScale.Serialize(builder));
        SerializedBuilding.AddRotation(builder, building.Transform.EulerAngles.Serialize(builder));
        SerializedBuilding.AddScore(builder, building.Score);
        SerializedBuilding.AddTradingPostScore(builder, building.TradingPostScore);
        SerializedBuilding.AddNatureInteractions(builder, building.NatureInteractions);
        SerializedBuilding.AddPlayerPlaced(builder, building.PlayerPlaced);
        SerializedBuilding.AddVariationGuid(builder, building.VariationGuid.Serialize(builder));
        SerializedBuilding.AddAssetGuid(builder, building.Setting.Guid.Serialize(builder));
        SerializedBuilding.AddChildedBuildings(builder, childVector);
        SerializedBuilding.AddColliderModifier(builder, building.ColliderModifier);
        SerializedBuilding.AddUsingFacade(builder, building.IsUsingFacade);
        if (tag != SpecializedBuildingData.NONE)
        {
            SerializedBuilding.AddSpecializedDataType(builder, tag);
            SerializedBuilding.AddSpecializedData(builder, specialized);
        }

        return SerializedBuilding.EndSerializedBuilding(builder);
    }

    private IEnumerator<string?> DestroyArtInBatches()
    {
        int destroyed = 0;
        for (int i = _buildings.Count - 1; i >= 0; i--)
        {
            _buildings[i].DestroyArt();
            destroyed++;
            if (i > 0 && destroyed % NUM_BUILDINGS_CLEANUP_PER_FRAME == 0)
            {
                yield return null;
            }
        }
    }

    private bool IsGenerating() => RootManager.FindManager<LevelGenerationManager>()?.Generating ?? false;

    private List<Building> TypeList(BuildingSetting type)
    {
        if (!_typeToBuildings.TryGetValue(type, out List<Building>? list))
        {
            list = new List<Building>();
            _typeToBuildings.Add(type, list);
        }

        return list;
    }
}
