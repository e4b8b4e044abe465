using Ovra.Engine;
using Ovra.Engine.Assets;

namespace Ovra.Island.Generation;

/// <summary>
/// The pool of level templates for one island index, with the bans of the run's history applied: no template of
/// the last few islands (by id or shared level index type), and no template again in a biome it already had.
/// When the bans would leave nothing, they are relaxed in steps (the biome ban first, then the repeat ban), so a
/// collection with any template never comes up empty.
/// </summary>
public sealed class LevelCollection : DataAsset
{
    public const int DEFAULT_BAN_COUNT = 5;

    private readonly List<LevelGeneration> _targetLevels = new();
    private readonly Dictionary<int, LevelGeneration> _levelGeneratorLookup = new();
    private readonly Dictionary<int, BiomeType> _bannedBiome = new();
    private readonly List<LevelGeneration> _scratch = new();

    public List<LevelGeneration?> LevelGenerators { get; set; } = new();

    public int BanCount { get; set; } = DEFAULT_BAN_COUNT;

    /// <summary>The allowed templates after the last <see cref="Initialize"/>, in pool order.</summary>
    public IReadOnlyList<LevelGeneration> TargetLevels => _targetLevels;

    /// <summary>0 when every ban held; 1 when the biome ban had to be lifted; 2 when the repeat ban had to go too.</summary>
    public int Relaxation { get; private set; }

    public void Initialize(IReadOnlyList<PreviusLevelInfo>? history)
    {
        _levelGeneratorLookup.Clear();
        _targetLevels.Clear();
        _bannedBiome.Clear();
        Relaxation = 0;

        if (history != null)
        {
            foreach (PreviusLevelInfo entry in history)
            {
                _bannedBiome[entry.LevelID] = _bannedBiome.GetValueOrDefault(entry.LevelID) | entry.BiomeType;
            }
        }

        for (int relaxation = 0; relaxation <= 2 && _targetLevels.Count == 0; relaxation++)
        {
            Relaxation = relaxation;
            foreach (LevelGeneration? level in LevelGenerators)
            {
                if (level == null)
                {
                    continue;
                }

                bool excluded = (relaxation < 2 && IsRepeatBanned(level, history)) || (relaxation < 1 && AllBiomesUsed(level));
                if (!excluded && _levelGeneratorLookup.TryAdd(level.GetPrefabID(), level))
                {
                    _targetLevels.Add(level);
                }
            }
        }
    }

    public LevelGeneration GetRandomLevel()
    {
        if (_targetLevels.Count == 0)
        {
            throw new InvalidOperationException($"The level collection '{Name}' has no level templates.");
        }

        return _targetLevels[GlobalRandom.Range(0, _targetLevels.Count)];
    }

    /// <summary>
    /// A random allowed template that supports the biome, has not had it and is not <paramref name="banLevel"/>;
    /// failing that the ban level; failing that (no ban level) a template that supports the biome regardless of
    /// its biome history, then any allowed template, so there is always an answer.
    /// </summary>
    public LevelGeneration GetRandomLevel(BiomeType biomeType, LevelGeneration? banLevel)
    {
        _scratch.Clear();
        foreach (LevelGeneration level in _targetLevels)
        {
            if (level != banLevel && !HasHadBiome(level, biomeType) && (level.IslandSettings.Biomes & biomeType) != 0)
            {
                _scratch.Add(level);
            }
        }

        if (_scratch.Count == 0)
        {
            if (banLevel != null)
            {
                return banLevel;
            }

            foreach (LevelGeneration level in _targetLevels)
            {
                if ((level.IslandSettings.Biomes & biomeType) != 0)
                {
                    _scratch.Add(level);
                }
            }

            if (_scratch.Count == 0)
            {
                return GetRandomLevel();
            }
        }

        return _scratch[GlobalRandom.Range(0, _scratch.Count)];
    }

    public LevelGeneration? GetBasedOnPrefabID(int id) => _levelGeneratorLookup.GetValueOrDefault(id);

    /// <summary>
    /// The distinct biomes still open among the allowed templates, in template then biome order. When fewer than two
    /// are open, biomes the allowed templates already had are added, so an offer of two islands can be made.
    /// </summary>
    public void FillBiomesAvailable(List<BiomeType> list)
    {
        list.Clear();
        AddBiomes(list, ignoreHistory: false);
        if (list.Count < 2)
        {
            AddBiomes(list, ignoreHistory: true);
        }
    }

    private void AddBiomes(List<BiomeType> list, bool ignoreHistory)
    {
        foreach (LevelGeneration level in _targetLevels)
        {
            foreach (BiomeType biome in BiomeTypes.All)
            {
                if ((level.IslandSettings.Biomes & biome) != 0 && (ignoreHistory || !HasHadBiome(level, biome)) && !list.Contains(biome))
                {
                    list.Add(biome);
                }
            }
        }
    }

    private bool HasHadBiome(LevelGeneration level, BiomeType biome) =>
        _bannedBiome.TryGetValue(level.GetPrefabID(), out BiomeType banned) && (banned & biome) != 0;

    private bool AllBiomesUsed(LevelGeneration level) =>
        _bannedBiome.TryGetValue(level.GetPrefabID(), out BiomeType banned) && (level.IslandSettings.Biomes & ~banned) == 0;

    private bool IsRepeatBanned(LevelGeneration level, IReadOnlyList<PreviusLevelInfo>? history)
    {
        if (history == null || history.Count == 0)
        {
            return false;
        }

        int id = level.GetPrefabID();
        for (int i = Math.Max(0, history.Count - BanCount); i < history.Count; i++)
        {
            PreviusLevelInfo entry = history[i];
            if (entry.LevelID == id || (entry.LevelIndexType != -1 && entry.LevelIndexType == level.LevelIndexType))
            {
                return true;
            }
        }

        return false;
    }
}
