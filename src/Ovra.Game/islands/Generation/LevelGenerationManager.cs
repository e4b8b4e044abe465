using System.IO;
using System.Numerics;
using Google.FlatBuffers;
using Ovra.Core;
using Ovra.Core.ManagerSystem;
using Ovra.Core.SaveLoad;
using Ovra.Core.SaveLoad.GameState;
using Ovra.Core.Utility;
using Ovra.Engine;
using Ovra.Engine.Physics;
using Ovra.Engine.Platform;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Engine.Timing;
using Ovra.Environment;
using Ovra.Environment.Effect;
using Ovra.Lighting;

using Ovra.Sandbox;

namespace Ovra.Island.Generation;

/// <summary>
/// Owns the island being played: its template, seed, biome, index in the run, environment objects, bounds, start
/// point and the history of the run. Builds islands from a template and a seed, restores a saved island without
/// building it again, and saves its part of the game.
/// </summary>
public sealed partial class LevelGenerationManager : IManager, ISerializedManager, IIslandLayout, IIslandScoreTargets
{
    public const int CLEAR_MEMORY_INDEX = 10;

    /// <summary>How many times a new game's first island is tried, each on a new seed, before the manager fails.</summary>
    public const int MAX_GENERATION_ATTEMPTS = 3;

    public const string GENERATING_TEXT = "Generating level new";

    /// <summary>How many copies of each sandbox scatter generator a sandbox island gets.</summary>
    public const int SANDBOX_LOOP = 10;

    private const float START_RAY_HEIGHT = 1000f;
    private const float START_RAY_LENGTH = 10000f;
    private const int START_SEARCH_TRIES = 30;
    private const float START_STEP = 2f;
    private const float START_SHORE_OFFSET = 30f;
    private const float DEGENERATE_BOUNDS_SIZE = 0.1f;

    private static readonly Dictionary<string, BiomeSettings> _biomeSettingsLookup = new(StringComparer.Ordinal);
    private static readonly Dictionary<int, EnviromentReference> _enviromentReferenceLookup = new();

    // The interface tint's fade, shared by every game of the process.
    private static float _biomeTimer = 1f;
    private static int _prevBiome = -1;
    private static int _nextBiome;
    private static int _generationIndex;

    private readonly LevelGenerationManagerSettings _settings;
    private readonly int _sandBoxLoop = SANDBOX_LOOP;
    private readonly List<PreviusLevelInfo> _previusLevel = new();
    private readonly List<(SceneObject Object, bool Submerged)> _levelAssets = new();
    private readonly List<SceneObject> _restoredLooseObjects = new();
    private readonly List<SimpleGenerator> _variationScratch = new();
    private readonly List<AssetTransformSettings> _transformScratch = new();
    private int _islandIndex;
    private LevelCollection? _levelCollection;
    private LevelGeneration? _targetLevel;
    private LevelGeneration? _levelGeneration;
    private int _generatedSeed;
    private int _islandReRollSeed;
    private int _instanceID;
    private BiomeSettings? _biomeSettings;
    private int _currentBiomIndex;
    private int _nextIslandBiomeIndex;
    private bool _generating;
    private Vector3 _startPosition;
    private Bounds _mapBounds;
    private WeatherEffectManager? _weatherManager;
    private IslandPropertiesManager? _islandPropertiesManager;

    public LevelGenerationManager(LevelGenerationManagerSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _settings = settings;
        if (_biomeSettingsLookup.Count == 0)
        {
            foreach (BiomeSettings row in settings.Biomes)
            {
                _biomeSettingsLookup[row.Name] = row;
            }
        }

        if (_enviromentReferenceLookup.Count == 0)
        {
            foreach (EnviromentReference? reference in settings.EnviromentReference)
            {
                if (reference != null)
                {
                    _enviromentReferenceLookup[ObjectNameHash.Compute(reference.Name)] = reference;
                }
            }
        }
    }

    /// <summary>Raised when a generated island is complete and after a saved island was restored.</summary>
    public static event Action? OnIslandGenerated;

    /// <summary>The biome of the current island.</summary>
    public static BiomeType CurrentBiome { get; set; } = BiomeType.Temperate;

    /// <summary>True only while a saved island is restored and while its <see cref="OnIslandGenerated"/> is raised.</summary>
    public static bool Loading { get; private set; }

    /// <summary>The running number of the environment object being recorded; reset at the start of each generation.</summary>
    public static int LevelAssetIndex { get; set; }

    public LevelGenerationManagerSettings Settings => _settings;

    public SaveTableSlot SaveTableSlot => SaveTableSlot.LevelGenerationManager;

    public int IslandIndex => _islandIndex;

    public Bounds MapBounds => _mapBounds;

    public Vector3 StartPosition => _startPosition;

    /// <summary>True from the start of a generation until just after <see cref="OnIslandGenerated"/>.</summary>
    public bool Generating => _generating;

    public LevelGeneration? TargetLevel => _targetLevel;

    public LevelCollection? LevelCollection => _levelCollection;

    public int GeneratedSeed => _generatedSeed;

    public int IslandReRollSeed => _islandReRollSeed;

    public int CurrentBiomeIndex => _currentBiomIndex;

    public IReadOnlyList<PreviusLevelInfo> PreviousLevels => _previusLevel;

    public IReadOnlyList<(SceneObject Object, bool Submerged)> LevelAssets => _levelAssets;

    /// <summary>The island properties of the target level's island settings.</summary>
    public IslandPropertiesType CurrentIslandPropertiesType => _targetLevel?.IslandSettings.IslandProperties ?? IslandPropertiesType.None;

    /// <summary>The island target: the score to complete the current island.</summary>
    public int GetTargetScoreToCompleteIsland() => CurrentLevelSettings.ScoreToComplete;

    /// <summary>How much longer than the island target each overscore loop is.</summary>
    public int GetOverscoreModifier() => CurrentLevelSettings.ModifyScoreToCompleteForOverscore;

    /// <summary>The boon packs of an overscore loop (0 before the target, which alone gets a Stellar island's extra packs), never below 0.</summary>
    public int GetNumBurnCardsOnIsland(int overScoreLevel)
    {
        LevelSettings row = CurrentLevelSettings;
        int count = row.NumBurnCards + (overScoreLevel * row.ModifyBurnCardsPerOverscoreLoop);
        if (overScoreLevel == 0 && _islandPropertiesManager != null)
        {
            count += _islandPropertiesManager.GetStellarBonusBurnCardPacks();
        }

        return Math.Max(0, count);
    }

    /// <summary>The biome row registered under a name, or none.</summary>
    public static BiomeSettings? GetBiomeSettings(string biome) => _biomeSettingsLookup.GetValueOrDefault(biome);

    /// <summary>Forgets the process-wide lookups and counters, as at the start of the process.</summary>
    internal static void ResetProcessState()
    {
        _biomeSettingsLookup.Clear();
        _enviromentReferenceLookup.Clear();
        _generationIndex = 0;
        CurrentBiome = BiomeType.Temperate;
        _biomeTimer = 1f;
        _prevBiome = -1;
        _nextBiome = 0;
        Loading = false;
        LevelAssetIndex = 0;
    }

    /// <summary>The seed of a new island: the clock's ticks cut to 32 bits.</summary>
    public static int ClockSeed() => unchecked((int)Time.Clock.Now.Ticks);

    public void AddLevelAsset(SceneObject obj, bool isSubmerge) => _levelAssets.Add((obj, isSubmerge));

    /// <summary>The object's position among the saved environment objects (destroyed ones are not saved), or -1.</summary>
    public int SavedEnvironmentIndex(SceneObject obj)
    {
        int index = 0;
        foreach ((SceneObject asset, _) in _levelAssets)
        {
            if (SceneObject.IsNullOrDestroyed(asset))
            {
                continue;
            }

            if (asset == obj)
            {
                return index;
            }

            index++;
        }

        return -1;
    }

    public void SetSeed(int seed) => _generatedSeed = seed;

    public void NextIsland(LevelGeneration level) => _targetLevel = level;

    public void NextIslandBiome(int biome) => _nextIslandBiomeIndex = biome;

    /// <summary>Advances to the next island index; the island being left joins the history and the new collection applies its bans.</summary>
    public void MoveToNextLevelCollection()
    {
        _islandIndex++;
        if (_islandIndex >= _settings.Levels.Length)
        {
            return;
        }

        LevelGeneration left = _targetLevel ?? throw new InvalidOperationException("No island is being left: the target level is not set.");
        _previusLevel.Add(new PreviusLevelInfo(left.GetPrefabID(), left.LevelIndexType, CurrentBiome));
        _levelCollection = _settings.Levels[_islandIndex].Collection
            ?? throw new InvalidOperationException("Island " + _islandIndex + " of the run has no level collection.");
        _levelCollection.Initialize(_previusLevel);
    }

    /// <summary>The distinct biomes still open among the current collection's allowed levels.</summary>
    public void FillBiomesAvailable(List<BiomeType> list) => CurrentCollection.FillBiomesAvailable(list);

    /// <summary>The two levels of the next-island offer: one for the first biome, then one for the second that is not the first where possible.</summary>
    public void FillLevelBasedOnBiome(IReadOnlyList<BiomeType> biomes, List<LevelGeneration> levels)
    {
        if (biomes.Count < 2)
        {
            throw new ArgumentException("An offer needs two biomes; " + biomes.Count + " were given.", nameof(biomes));
        }

        LevelCollection collection = CurrentCollection;
        LevelGeneration first = collection.GetRandomLevel(biomes[0], null);
        levels.Add(first);
        levels.Add(collection.GetRandomLevel(biomes[1], first));
    }

    /// <summary>Draws the seed the next reroll of the offer uses.</summary>
    public void GenerateReRollSeed() => _islandReRollSeed = GlobalRandom.Range(int.MinValue, int.MaxValue);

    /// <summary>A building pack's requirement against the current island: its biome, then the level's resources.</summary>
    public bool IsPackValid(IslandRequirements levelDesign)
    {
        if (levelDesign.Biomes != 0 && (levelDesign.Biomes & CurrentBiome) == 0)
        {
            return false;
        }

        // The packs are asked while a generated island stands; the template carries the same settings otherwise.
        LevelGeneration level = _levelGeneration ?? _targetLevel
            ?? throw new InvalidOperationException("There is no island to test a pack against.");
        return level.IslandSettings.IsPackValid(levelDesign);
    }

    public IEnumerator<string?>? Initialize()
    {
        _previusLevel.Clear();
        Loading = false;
        foreach (string step in RootManager.WaitFor<LightingManager>())
        {
            yield return step;
        }

        foreach (string step in RootManager.WaitFor<IslandPropertiesManager>())
        {
            yield return step;
        }

        foreach (string step in RootManager.WaitFor<WeatherEffectManager>())
        {
            yield return step;
        }

        _weatherManager = RootManager.GetManager<WeatherEffectManager>();
        _islandPropertiesManager = RootManager.GetManager<IslandPropertiesManager>();
        if (GameState.SaveData?.LevelGenerationManager is { } saved)
        {
            Loading = true;
            try
            {
                Deserialize(saved);
                OnIslandGenerated?.Invoke();
            }
            finally
            {
                Loading = false;
            }

            yield break;
        }

        _islandIndex = 0;
        _levelCollection = FirstCollection();
        _levelCollection.Initialize(null);
        for (int attempt = 1; ; attempt++)
        {
            Task generation = GenerateNewLevel(-1, attempt - 1);
            while (!generation.IsCompleted)
            {
                yield return GENERATING_TEXT;
            }

            if (generation.Exception is not { } failure)
            {
                yield break;
            }

            Exception cause = failure.InnerException ?? failure;
            Log.Exception(cause);

            // The failed attempt had already picked its weather; the next attempt picks its own.
            _weatherManager?.ClearWeatherEffects();
            if (attempt >= MAX_GENERATION_ATTEMPTS)
            {
                throw new InvalidOperationException(
                    "The island could not be generated after " + MAX_GENERATION_ATTEMPTS + " attempts: " + cause.Message, cause);
            }

            // Nor may its trees and flowers stay: on a new game they are all the registry holds.
            if (RootManager.FindManager<Buildings.BuildingManager>() is { } buildings)
            {
                Task clear = buildings.DestroyAllBuildings();
                while (!clear.IsCompleted)
                {
                    yield return GENERATING_TEXT;
                }
            }
        }
    }

    public IEnumerator<string?>? Destroy()
    {
        DestroyIsland();
        yield break;
    }

    /// <summary>Advances the interface tint's fade, over one second of frame time, and the next-island window's shortcuts.</summary>
    public void Update()
    {
        if (_biomeTimer < 1f && _prevBiome != -1)
        {
            _biomeTimer = Math.Min(1f, _biomeTimer + Time.DeltaTime);
            _settings.UpdateUIValue(_prevBiome, _nextBiome, _biomeTimer);
        }

        NextIslandWindow?.CheckKeyboardShortcuts();
    }

    /// <summary>Picks a level of the collection (one supporting the biome unless -1) and a new seed, then generates it.</summary>
    public Task GenerateNewLevel(int biomeType) => GenerateNewLevel(biomeType, 0);

    /// <summary>Builds the target level with the island seed for the biome (-1: a random biome of the level).</summary>
    public async Task GenerateLevel(int biomeType, float sandboxTrees, float sandboxFlowers, float sandboxGrass)
    {
        LevelGeneration target = _targetLevel ?? throw new InvalidOperationException("No target level is set to generate.");
        LevelAssetIndex = 0;
        _generating = true;
        try
        {
            if (_levelGeneration != null)
            {
                _levelGeneration.FullClean();
                SceneObject.Destroy(_levelGeneration.SceneObject);
                _levelGeneration = null;
            }

            await MainLoop.Delay(1);
            _generationIndex++;
            if (_generationIndex > CLEAR_MEMORY_INDEX)
            {
                _generationIndex = 0;
            }

            DestroyLevelAssets();
            CleanUpScenery();
            _instanceID = target.GetPrefabID();
            SceneObject instance = new Template(target.SceneObject).Instantiate();
            instance.Name = target.Name;
            instance.SetActive(true);
            _levelGeneration = instance.GetComponent<LevelGeneration>()
                ?? throw new InvalidOperationException("The level template '" + target.Name + "' has no LevelGeneration on its root.");
            if (GameState.GameMode == GameMode.Sandbox)
            {
                AddSandboxScatter(instance.Transform, sandboxTrees, sandboxFlowers, sandboxGrass);
            }

            Seed(_generatedSeed);
            if (biomeType == -1)
            {
                BiomeType biome = _levelGeneration.IslandSettings.GetRandomBiom();
                Seed(_generatedSeed);
                RandomBiome(biome);
            }
            else
            {
                RandomBiome((BiomeType)biomeType);
            }

            if (GameState.GameMode == GameMode.Highscore && _weatherManager != null && _islandPropertiesManager != null)
            {
                // The weather of the island being replaced goes with it, or a second wind joins the first.
                _weatherManager.ClearWeatherEffects();
                _weatherManager.PickWeatherEffect(_islandPropertiesManager.Active, CurrentBiome);
            }

            Seed(_generatedSeed);
            using PooledList<(Vector3 Position, float Weight)> masses = PooledList<(Vector3 Position, float Weight)>.Get();
            await _levelGeneration.Generate(CurrentBiome, masses, _generatedSeed);
            Physics.SyncTransforms();
            await GenerationFrames.Next();
            while (!await _levelGeneration.GenerateAssets(CurrentBiome, masses, _generatedSeed))
            {
                await GenerationFrames.Next();
                Physics.SyncTransforms();
            }

            Physics.SyncTransforms();
            await GenerationFrames.Next();
            _mapBounds = await _levelGeneration.CalculateBounds(_settings.BoundsSetting ?? new IslandBoundsSetting(), BuildingMask(), AllSurfaces());
            _startPosition = FindStartPosition(WeightedMean(masses), _mapBounds, AllSurfaces());
            OnIslandGenerated?.Invoke();
        }
        finally
        {
            _generating = false;
        }

        RootManager.FindManager<HideableManager>()?.EnableAllHidden();
    }

    /// <summary>
    /// Where the camera first looks: from the weighted mean of the mass points, step 2 units to -z until a ray
    /// down meets water; having stepped, go 30 units back to +z. The bounds centre when there is no mean.
    /// </summary>
    public static Vector3 FindStartPosition(Vector2 mean, Bounds bounds, int surfaces)
    {
        if (float.IsNaN(mean.X) || float.IsNaN(mean.Y))
        {
            return bounds.Center;
        }

        float x = mean.X;
        float z = mean.Y;
        int mask = surfaces | (1 << IslandLayers.WATER_LAYER);
        for (int i = 0; i < START_SEARCH_TRIES; i++)
        {
            if (Physics.Raycast(new Vector3(x, START_RAY_HEIGHT, z), -Vector3.UnitY, out RaycastHit hit, START_RAY_LENGTH, mask)
                && hit.SceneObject != null && hit.SceneObject.Layer == IslandLayers.WATER_LAYER)
            {
                if (i > 0)
                {
                    z += START_SHORE_OFFSET;
                }

                break;
            }

            z -= START_STEP;
        }

        return new Vector3(x, 0f, z);
    }

    /// <summary>The weighted mean (x, z) of the mass points; not a number when there are none or all weights are 0.</summary>
    public static Vector2 WeightedMean(IReadOnlyList<(Vector3 Position, float Weight)> masses)
    {
        float sumX = 0f;
        float sumZ = 0f;
        float weights = 0f;
        foreach ((Vector3 position, float weight) in masses)
        {
            sumX += position.X * weight;
            sumZ += position.Z * weight;
            weights += weight;
        }

        return new Vector2(sumX / weights, sumZ / weights);
    }

    /// <summary>Applies a biome: the current biome, its row, a colour variant with its wind, the light and the water.</summary>
    public void RandomBiome(BiomeType biome)
    {
        ChangeBoothBiome(biome);
        LightingManager.SetBiomeLightSettings(_biomeSettings!.LightSettings);
        RootManager.FindManager<EnvironmentEffectManager>()?.ChangeBiome(biome, false);
    }

    /// <summary>Applies a colour variant and starts the interface tint's fade from the gradient last aimed at.</summary>
    public void ChangeBiome(int biomeIndex)
    {
        _settings.SetMaterialValue(biomeIndex);
        _biomeTimer = 0f;
        int g = _settings.CalculateIndex(biomeIndex);
        _prevBiome = _prevBiome == -1 ? g : _nextBiome;
        _nextBiome = g;
    }

    public Offset<SerializedLevelGenerationManager> Serialize(FlatBufferBuilder builder)
    {
        var levels = new Offset<SerializedLevel>[_previusLevel.Count];
        for (int i = 0; i < _previusLevel.Count; i++)
        {
            PreviusLevelInfo info = _previusLevel[i];
            levels[i] = SerializedLevel.CreateSerializedLevel(builder, info.LevelID, (int)info.BiomeType, info.LevelIndexType);
        }

        VectorOffset levelsVector = SerializedLevelGenerationManager.CreateLevelsVector(builder, levels);
        int alive = 0;
        foreach ((SceneObject obj, _) in _levelAssets)
        {
            if (!SceneObject.IsNullOrDestroyed(obj))
            {
                alive++;
            }
        }

        var environments = new Offset<SerializedEnvironment>[alive];
        int e = 0;
        foreach ((SceneObject obj, bool submerged) in _levelAssets)
        {
            if (SceneObject.IsNullOrDestroyed(obj))
            {
                continue;
            }

            Transform t = obj.Transform;
            SerializedEnvironment.StartSerializedEnvironment(builder);
            SerializedEnvironment.AddInstanceId(builder, ObjectNameHash.Compute(obj.Name));
            SerializedEnvironment.AddPosition(builder, t.Position.Serialize(builder));
            SerializedEnvironment.AddScale(builder, t.LocalScale.Serialize(builder));
            SerializedEnvironment.AddRotation(builder, t.EulerAngles.Serialize(builder));
            SerializedEnvironment.AddSubmerged(builder, submerged);
            SerializedEnvironment.AddFlags(builder, (int)EnvironmentFlags(obj));
            environments[e++] = SerializedEnvironment.EndSerializedEnvironment(builder);
        }

        VectorOffset environmentsVector = SerializedLevelGenerationManager.CreateEnvironmentsVector(builder, environments);
        SerializedLevelGenerationManager.StartSerializedLevelGenerationManager(builder);
        SerializedLevelGenerationManager.AddSeed(builder, _generatedSeed);
        SerializedLevelGenerationManager.AddInstanceId(builder, _instanceID);
        SerializedLevelGenerationManager.AddIslandIndex(builder, _islandIndex);
        SerializedLevelGenerationManager.AddBiomeIndex(builder, (int)CurrentBiome);
        SerializedLevelGenerationManager.AddStartPosition(builder, _startPosition.Serialize(builder));
        SerializedLevelGenerationManager.AddBoundsMin(builder, (_mapBounds.Center - _mapBounds.Extents).Serialize(builder));
        SerializedLevelGenerationManager.AddBoundsMax(builder, (_mapBounds.Center + _mapBounds.Extents).Serialize(builder));
        SerializedLevelGenerationManager.AddLevels(builder, levelsVector);
        SerializedLevelGenerationManager.AddEnvironments(builder, environmentsVector);
        SerializedLevelGenerationManager.AddRerollSeed(builder, _islandReRollSeed);
        return SerializedLevelGenerationManager.EndSerializedLevelGenerationManager(builder);
    }

    int ISerializedManager.SerializeTable(FlatBufferBuilder builder) => Serialize(builder).Value;

    /// <summary>
    /// Restores a saved island. Every saved value that indexes a table is checked first, so a save that names
    /// nothing fails with a clear message before anything is built.
    /// </summary>
    /// <exception cref="InvalidDataException">The save names an island index, biome or level that does not exist.</exception>
    public void Deserialize(SerializedLevelGenerationManager saved)
    {
        LevelGeneration target = ValidateSave(saved, out LevelCollection collection);
        _instanceID = saved.InstanceId;
        _generatedSeed = saved.Seed;
        _islandReRollSeed = saved.RerollSeed;
        _islandIndex = saved.IslandIndex;
        CurrentBiome = (BiomeType)saved.BiomeIndex;
        Seed(_generatedSeed);
        RandomBiome(CurrentBiome);

        for (int i = 0; i < saved.LevelsLength; i++)
        {
            if (saved.Levels(i) is { } level)
            {
                _previusLevel.Add(new PreviusLevelInfo(level.InstanceId, level.LevelIndexType, (BiomeType)level.BiomeIndex));
            }
        }

        for (int i = 0; i < saved.EnvironmentsLength; i++)
        {
            if (saved.Environments(i) is { } environment && _enviromentReferenceLookup.TryGetValue(environment.InstanceId, out EnviromentReference? reference))
            {
                RestoreEnvironment(reference, environment, _generatedSeed + i, i);
            }
        }

        _levelCollection = collection;
        _levelCollection.Initialize(_previusLevel);
        _targetLevel = target;
        _startPosition = saved.StartPosition.Deserialize();
        Vector3 min = saved.BoundsMin.Deserialize();
        Vector3 max = saved.BoundsMax.Deserialize();
        Vector3 half = (max - min) / 2f;
        _mapBounds = new Bounds(min + half, half * 2f);
        if (half.X * 2f <= DEGENERATE_BOUNDS_SIZE || half.Z * 2f <= DEGENERATE_BOUNDS_SIZE)
        {
            _mapBounds = new Bounds(new Vector3(0f, 499.5f, 0f), new Vector3(999f, 499.5f, 999f) * 2f);
        }
    }

    /// <summary>
    /// What in a saved island names nothing of the content (an island index, a biome or a level), or null when
    /// it all exists. Reads only the settings, so a save can be checked before the running game goes.
    /// </summary>
    public static string? CheckSave(LevelGenerationManagerSettings settings, SerializedLevelGenerationManager saved, SandboxManagerSettings? sandbox = null)
    {
        if (saved.IslandIndex < 0 || saved.IslandIndex >= settings.Levels.Length)
        {
            return "The save names island " + saved.IslandIndex + ", but a run has " + settings.Levels.Length + " islands.";
        }

        if (settings.Levels[saved.IslandIndex].Collection == null)
        {
            return "Island " + saved.IslandIndex + " of the run has no level collection.";
        }

        var biome = (BiomeType)saved.BiomeIndex;
        if (!BiomeTypes.All.Contains(biome) || !Array.Exists(settings.Biomes, row => row.Name == biome.ToString()))
        {
            return "The save names biome " + saved.BiomeIndex + ", which has no biome settings.";
        }

        return FindLevelInAllCollections(settings, saved.InstanceId) == null && !IsSandboxLevel(sandbox, saved.InstanceId)
            ? "The save names level " + saved.InstanceId + ", which no level collection holds."
            : null;
    }

    private LevelGeneration ValidateSave(SerializedLevelGenerationManager saved, out LevelCollection collection)
    {
        if (CheckSave(_settings, saved) is { } problem)
        {
            throw new InvalidDataException(problem);
        }

        collection = _settings.Levels[saved.IslandIndex].Collection!;
        var history = new List<PreviusLevelInfo>();
        for (int i = 0; i < saved.LevelsLength; i++)
        {
            if (saved.Levels(i) is { } level)
            {
                history.Add(new PreviusLevelInfo(level.InstanceId, level.LevelIndexType, (BiomeType)level.BiomeIndex));
            }
        }

        collection.Initialize(history);
        if (GameState.GameMode == GameMode.Sandbox && RootManager.FindManager<SandboxManager>() is { } sandbox)
        {
            LevelGeneration? level = sandbox.GetLevel(saved.InstanceId, _settings.Levels);
            sandbox.CheckIfLava((BiomeType)saved.BiomeIndex);
            return level ?? throw new InvalidDataException("The save names level " + saved.InstanceId + ", which no sandbox preset or level collection holds.");
        }

        return collection.GetBasedOnPrefabID(saved.InstanceId) ?? FindLevelInAllCollections(_settings, saved.InstanceId)!;
    }

    private static bool IsSandboxLevel(SandboxManagerSettings? sandbox, int id)
    {
        if (sandbox == null)
        {
            return false;
        }

        foreach (SandboxInformation? preset in sandbox.SandboxInformation)
        {
            if (preset != null && preset.Generators.Exists(level => level != null && level.GetPrefabID() == id))
            {
                return true;
            }
        }

        return false;
    }

    private static LevelGeneration? FindLevelInAllCollections(LevelGenerationManagerSettings settings, int id)
    {
        foreach (LevelSettings row in settings.Levels)
        {
            if (row.Collection == null)
            {
                continue;
            }

            foreach (LevelGeneration? level in row.Collection.LevelGenerators)
            {
                if (level != null && level.GetPrefabID() == id)
                {
                    return level;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Rebuilds one environment object as generation made it: the copy at the template's pose, its variation run
    /// with the object's own seed, then the saved pose, then its children that keep their own pose.
    /// </summary>
    private void RestoreEnvironment(EnviromentReference reference, SerializedEnvironment saved, int seed, int environmentIndex)
    {
        SceneObject copy = new Template(reference.SceneObject).Instantiate();
        copy.Name = reference.Name;
        copy.SetActive(true);
        SimpleGenerator.GenerateAll(copy, 0, new Random(seed), _variationScratch);
        _transformScratch.Clear();
        copy.GetComponentsInChildren(_transformScratch);
        foreach (AssetTransformSettings settings in _transformScratch)
        {
            settings.Initialized();
        }

        Transform t = copy.Transform;
        t.Position = saved.Position.Deserialize();
        t.Rotation = Rotations.Euler(saved.Rotation.Deserialize());
        t.LocalScale = saved.Scale.Deserialize();
        foreach (AssetTransformSettings settings in _transformScratch)
        {
            settings.Apply();
            _restoredLooseObjects.Add(settings.SceneObject);
        }

        var flags = (SavedEnvironmentFlags)saved.Flags;
        if ((flags & SavedEnvironmentFlags.HideablesDisabled) != 0)
        {
            var hideables = new List<Hideable>();
            copy.GetComponentsInChildren(hideables);
            foreach (Hideable hideable in hideables)
            {
                hideable.Disable();
            }
        }

        if ((flags & SavedEnvironmentFlags.Inactive) != 0)
        {
            copy.SetActive(false);
        }

        if (saved.Submerged)
        {
            RootManager.FindManager<SubmergedIslandManager>()?.AddIsland(null, copy, environmentIndex);
        }

        _levelAssets.Add((copy, saved.Submerged));
    }

    /// <summary>What a saved environment object must come back as: its hideables switched off, or itself hidden.</summary>
    private static SavedEnvironmentFlags EnvironmentFlags(SceneObject obj)
    {
        SavedEnvironmentFlags flags = SavedEnvironmentFlags.None;
        if (!obj.ActiveSelf)
        {
            flags |= SavedEnvironmentFlags.Inactive;
        }

        if (obj.GetComponentInChildren<Hideable>(includeInactive: true) is { Disabled: true })
        {
            flags |= SavedEnvironmentFlags.HideablesDisabled;
        }

        return flags;
    }

    /// <summary>The scenery managers let go of the island that is being replaced.</summary>
    private static void CleanUpScenery()
    {
        RootManager.FindManager<SubmergedIslandManager>()?.CleanUp();
        RootManager.FindManager<HideableManager>()?.CleanUp();
        RootManager.FindManager<EnvironmentEffectManager>()?.CleanUpBounce();
        RootManager.FindManager<IslandCloudManager>()?.CleanUp();
    }

    private async Task GenerateNewLevel(int biomeType, int retry)
    {
        LevelCollection collection = _levelCollection ?? FirstCollection();
        if (GameState.GameMode == GameMode.Sandbox)
        {
            _targetLevel = RootManager.GetManager<SandboxManager>().GetBaseLevel();
        }
        else
        {
            _targetLevel = biomeType == -1 ? collection.GetRandomLevel() : collection.GetRandomLevel((BiomeType)biomeType, null);
        }

        _instanceID = _targetLevel.GetPrefabID();

        // A retry must not rebuild the island that just failed, even if the clock has not moved.
        _generatedSeed = unchecked(ClockSeed() + retry);
        await GenerateLevel(biomeType, 0f, 0f, 0f);
    }

    private LevelCollection CurrentCollection =>
        _levelCollection ?? throw new InvalidOperationException("No level collection is set: the island has not been generated or restored.");

    private LevelSettings CurrentLevelSettings =>
        _islandIndex >= 0 && _islandIndex < _settings.Levels.Length
            ? _settings.Levels[_islandIndex]
            : throw new InvalidOperationException("Island " + _islandIndex + " has no level row; a run has " + _settings.Levels.Length + " islands.");

    private LevelCollection FirstCollection()
    {
        if (_settings.Levels.Length == 0 || _settings.Levels[0].Collection is not { } collection)
        {
            throw new InvalidOperationException("LevelGenerationManagerSettings has no level collection for the first island.");
        }

        return collection;
    }

    private void DestroyIsland()
    {
        if (_levelGeneration != null)
        {
            _levelGeneration.FullClean();
            SceneObject.Destroy(_levelGeneration.SceneObject);
            _levelGeneration = null;
        }

        DestroyLevelAssets();
    }

    private void DestroyLevelAssets()
    {
        foreach ((SceneObject obj, _) in _levelAssets)
        {
            if (!SceneObject.IsNullOrDestroyed(obj))
            {
                // Destroying waits for the frame's end; inactive, the old island leaves the ray casts of the new one at once.
                obj.SetActive(false);
                SceneObject.Destroy(obj);
            }
        }

        _levelAssets.Clear();
        foreach (SceneObject loose in _restoredLooseObjects)
        {
            if (!SceneObject.IsNullOrDestroyed(loose))
            {
                SceneObject.Destroy(loose);
            }
        }

        _restoredLooseObjects.Clear();
    }

    /// <summary>The sandbox's extra vegetation: copies of its scatter generators under the level, scaled by the amounts.</summary>
    private void AddSandboxScatter(Transform level, float trees, float flowers, float grass)
    {
        for (int i = 0; i < _sandBoxLoop; i++)
        {
            AddSandboxScatter(_settings.SandboxGrass, level, grass);
            AddSandboxScatter(_settings.SandboxFlowers, level, flowers);
            AddSandboxScatter(_settings.SandboxTrees, level, trees);
        }
    }

    private static void AddSandboxScatter(IslandGeneration? template, Transform level, float amount)
    {
        if (template == null)
        {
            return;
        }

        SceneObject copy = new Template(template.SceneObject).Instantiate();
        copy.Name = template.Name;
        copy.GetComponent<IslandGeneration>()!.SetAmountScale(amount);
        copy.Transform.SetParent(level, false);
        copy.SetActive(true);
    }

    private static void Seed(int seed)
    {
        GlobalRandom.InitState(seed);
        LRand.Init(seed);
    }

    private static int BuildingMask() => Buildings.BuildingManager.BuildingMask;

    private static int AllSurfaces() => Buildings.BuildingManager.AllSurfaces;
}
