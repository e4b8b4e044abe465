using Ovra.Engine;
using Ovra.Buildings;
using Ovra.Core.ManagerSystem;
using Ovra.Island.Generation;
using Ovra.Scores;

namespace Ovra.BuildingRewards;

/// <summary>The offer of packs, the grant of a picked pack and the weighted random top-up.</summary>
public sealed partial class BuildingRewardManager
{
    /// <summary>Appends an offer of at most <paramref name="maxPacks"/> packs to <paramref name="result"/>; the offer is remembered until picked or rerolled.</summary>
    public void GetBuildingPacks(int maxPacks, List<BuildingPack> result)
    {
        ArgumentNullException.ThrowIfNull(result);
        if (_currentPacksToDisplay.Count > 0)
        {
            result.AddRange(_currentPacksToDisplay);
            return;
        }

        if (_availablePacks.Count == 0)
        {
            return;
        }

        FindCandidates(maxPacks);
        int start = result.Count;
        if (_settings.LastNotChosenPackIsGuaranteed && _lastNotChoosenPack != null)
        {
            result.Add(_lastNotChoosenPack);
        }

        for (int i = _validPacks.Count - 1; i >= 0; i--)
        {
            BuildingPack candidate = _validPacks[i];
            if (ReferenceEquals(candidate, _lastNotChoosenPack))
            {
                _validPacks.RemoveAt(i);
            }
            else if (candidate.AlwaysShowPackIfUnlocked)
            {
                _validPacks.RemoveAt(i);
                _alwaysShowPacks.Insert(0, candidate);
            }
        }

        bool random = _rewardedPacks.Count == 0 ? _settings.FirstPackRandom : _settings.RestPacksRandom;
        while (_alwaysShowPacks.Count > 0 && result.Count - start < maxPacks)
        {
            result.Add(Take(_alwaysShowPacks, random));
        }

        while (_validPacks.Count > 0 && result.Count - start < maxPacks)
        {
            result.Add(Take(_validPacks, random));
        }

        for (int i = start; i < result.Count; i++)
        {
            _currentPacksToDisplay.Add(result[i]);
        }

        _validPacks.Clear();
        _alwaysShowPacks.Clear();
    }

    /// <summary>Grants the pack's buildings, this island's special rewards and the random top-up, and hands them to the toolbar.</summary>
    public void RewardBuildingsFromPack(BuildingPack pack)
    {
        ArgumentNullException.ThrowIfNull(pack);
        GatherBuildingsFromPack(pack, PackLevel);
        RewardRandomBuildings();
    }

    /// <summary>Tops up the buildings gathered for this grant from the random pool and hands them to the toolbar, spending a pack.</summary>
    public void RewardRandomBuildings()
    {
        GatherRandomBuildings(OverscoreLevel, LevelGenerationManager.CurrentBiome);
        BuildingBarHighscore?.AddBuildings(_buildingsToGive, true, true);
        _buildingsToGive.Clear();
        _validRandomBuildings.Clear();
    }

    /// <summary>The buildings of the grant being gathered: the pack's, the special rewards', then the random ones.</summary>
    internal IReadOnlyList<BuildingSetting> BuildingsToGive => _buildingsToGive;

    /// <summary>Moves the pack to the granted list and gathers its buildings and this island's special rewards for the pack level.</summary>
    internal void GatherBuildingsFromPack(BuildingPack pack, int packLevel)
    {
        _availablePacks.Remove(pack);
        _rewardedPacks.Add(pack);
        bool waterHeavy = CurrentIslandPropertiesType == IslandPropertiesType.WaterHeavy;
        foreach (BuildingSetting type in pack.Buildings)
        {
            AddRewarded(type);
            if (_randomBuildingPool.TryAdd(type, 0))
            {
                _randomBuildingPoolOrder.Add(type);
            }

            if (!(type.DoNotAddUnlockOnWaterHeavy && waterHeavy))
            {
                _randomBuildingPool[type] += type.UnlockAddNumBuildingsToPool;
            }

            _buildingsToGive.Add(type);
        }

        IslandPropertiesType property = CurrentIslandPropertiesType;
        bool odd = packLevel % 2 != 0;
        foreach (SpecialIslandBuildingReward special in _settings.SpecialIslandBuildingRewards)
        {
            bool onThisLevel = special.Interval switch
            {
                RewardInterval.Every => true,
                RewardInterval.Odd => odd,
                _ => !odd,
            };
            if (special.Building == null || special.IslandProperty != property || !onThisLevel)
            {
                continue;
            }

            for (int n = 0; n < special.NumBuildingsToReward; n++)
            {
                AddRewarded(special.Building);
                _buildingsToGive.Add(special.Building);
            }
        }
    }

    /// <summary>
    /// Draws from the pool by weight until the grant reaches its target. A refill that leaves nothing drawable ends
    /// the top-up with what was gathered, which may be nothing.
    /// </summary>
    internal void GatherRandomBuildings(int overscoreLevel, BiomeType biome)
    {
        int target = (_rewardedPacks.Count == 1 ? _settings.NumBuildingsFromFirstPack : _settings.NumBuildingsFromRestPacks) - overscoreLevel;
        target = Math.Max(1, target);
        bool refilled = false;
        while (_buildingsToGive.Count < target)
        {
            int weightSum = FillDrawable(biome);
            if (_validRandomBuildings.Count == 0)
            {
                if (refilled)
                {
                    break;
                }

                RefillRandomPool();
                refilled = true;
                continue;
            }

            refilled = false;
            int r = GlobalRandom.Range(0, weightSum);
            BuildingSetting chosen = _validRandomBuildings[0];
            foreach (BuildingSetting type in _validRandomBuildings)
            {
                r -= _randomBuildingPool[type];
                if (r < 0)
                {
                    chosen = type;
                    break;
                }
            }

            _buildingsToGive.Add(chosen);
            AddRewarded(chosen);
            _randomBuildingPool[chosen]--;
            _validRandomBuildings.Clear();
        }

        _validRandomBuildings.Clear();
    }

    private static int PackLevel => RootManager.FindManager<ScoreManager>()?.PackLevel ?? 0;

    private static int OverscoreLevel => RootManager.FindManager<ScoreManager>()?.OverscoreLevel ?? 0;

    private static BuildingPack Take(List<BuildingPack> list, bool random)
    {
        int index = random ? GlobalRandom.Range(0, list.Count) : 0;
        BuildingPack pack = list[index];
        list.RemoveAt(index);
        return pack;
    }

    /// <summary>The property pack once per island, else the packs whose requirements the island's grants meet.</summary>
    private void FindCandidates(int maxPacks)
    {
        switch (_newIslandPropertyType)
        {
            case IslandPropertiesType.None:
                FindValidPacks(maxPacks);
                return;
            case IslandPropertiesType.Submerge:
                _newIslandPropertyType = IslandPropertiesType.None;
                FindValidPacks(maxPacks);
                return;
        }

        foreach (BuildingPack pack in _settings.BuildingPacks)
        {
            if (pack.IslandPropertiesType == _newIslandPropertyType)
            {
                _validPacks.Add(pack);
                _newIslandPropertyType = IslandPropertiesType.None;
                return;
            }
        }
    }

    /// <summary>Relaxes the requirements one step per pass until at least <paramref name="n"/> candidates are found; stricter finds come first.</summary>
    private void FindValidPacks(int n)
    {
        for (int t = 0; t < _settings.MaxToleranceThreshold; t++)
        {
            foreach (BuildingPack pack in _availablePacks)
            {
                if (_addedValidPacksLookup.Contains(pack))
                {
                    continue;
                }

                int granted = 0;
                foreach (BuildingSetting required in pack.RequiredUnlockedBuildingTypes)
                {
                    if (_rewardedBuildings.ContainsKey(required))
                    {
                        granted++;
                    }
                }

                if (granted >= pack.NumNeededFromRequiredUnlockedBuildingTypes - t && _rewardedPacks.Count >= pack.NumPreviousUnlockedPacksNeeded - t)
                {
                    _validPacks.Add(pack);
                    _addedValidPacksLookup.Add(pack);
                }
            }

            if (_validPacks.Count >= n)
            {
                break;
            }
        }

        _addedValidPacksLookup.Clear();
    }

    private int FillDrawable(BiomeType biome)
    {
        int weightSum = 0;
        foreach (BuildingSetting type in _randomBuildingPoolOrder)
        {
            int weight = _randomBuildingPool[type];
            if (weight != 0 && type.CanJoinRandomPool(biome, _rewardedCountOf))
            {
                _validRandomBuildings.Add(type);
                weightSum += weight;
            }
        }

        return weightSum;
    }

    /// <summary>Each type granted on this island adds its shuffle amount again; a type given only as a special reward has no pool entry and is passed over.</summary>
    private void RefillRandomPool()
    {
        foreach (BuildingSetting type in _rewardedBuildingsOrder)
        {
            if (_randomBuildingPool.TryGetValue(type, out int weight))
            {
                _randomBuildingPool[type] = weight + type.ShuffleAddNumBuildingsToPool;
            }
        }
    }

    private void AddRewarded(BuildingSetting type)
    {
        if (_rewardedBuildings.TryGetValue(type, out int count))
        {
            _rewardedBuildings[type] = count + 1;
        }
        else
        {
            _rewardedBuildings[type] = 1;
            _rewardedBuildingsOrder.Add(type);
        }
    }
}
