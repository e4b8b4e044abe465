using System.Numerics;
using Ovra.BuildingRewards;
using Ovra.Buildings;
using Ovra.BurnCards;
using Ovra.Core;
using Ovra.Core.Cameras;
using Ovra.Core.Input;
using Ovra.Core.ManagerSystem;
using Ovra.Core.Rendering;
using Ovra.Core.SaveLoad;
using Ovra.Core.Utility;
using Ovra.Engine;
using Ovra.Engine.Physics;
using Ovra.Engine.Scenes;
using Ovra.Engine.Timing;
using Ovra.Engine.UI;
using Ovra.Environment;
using Ovra.Island;
using Ovra.Island.Generation;
using Ovra.Tools;
using Ovra.UI.BuildingBar;
using Ovra.UI.General;
using Ovra.UI.MainMenus;

namespace Ovra.Sandbox;

/// <summary>
/// The sandbox mode's own features: new islands from a configuration by the closest preset, hold-to-demolish with
/// its filling ring, the demolish hotkey, the last art variant per type and the lava effect. Registered in every
/// game; its per-frame work runs only in sandbox games.
/// </summary>
public sealed class SandboxManager : IManager
{
    public const float DEMOLISH_TIME_THRESHOLD = 0.75f;

    /// <summary>How far a held finger may move, in pixels, before the hold no longer counts.</summary>
    public const float FINGER_MOVE_LIMIT = 10f;

    /// <summary>The ring sits this far right of and above the point where the finger went down.</summary>
    public static readonly Vector2 RingOffset = new(125f, 125f);

    private const float PICK_RAY_LENGTH = 100000f;
    private const int PICK_BUFFER_SIZE = 32;

    private readonly SandboxManagerSettings _settings;
    private readonly Dictionary<int, LevelGeneration> _sandboxlevelGeneratorLookup = new();
    private readonly RaycastHit[] _hits = new RaycastHit[PICK_BUFFER_SIZE];
    private PooledDictionary<BuildingSetting, int>? _lastUsedVariance;
    private InputManager? _input;
    private SandboxInformation? _bestMatch;
    private int _bestMatchScore;
    private SceneObject? _lavaEffect;
    private bool _currentPrimaryFingerIsDemolish;
    private bool _pressBeganOverInterface;
    private Vector2 _currentPrimaryFingerStartPosition;
    private Building? _currentBuildingReference;
    private float _demolishTimer = DEMOLISH_TIME_THRESHOLD;
    private MobileDemolishLoader? _mobileDemolishLoader;
    private SceneObject? _mobileDemolishLoaderParent;

    public SandboxManager(SandboxManagerSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _settings = settings;
        foreach (SandboxInformation? preset in settings.SandboxInformation)
        {
            if (preset == null)
            {
                continue;
            }

            foreach (LevelGeneration? level in preset.Generators)
            {
                if (level != null)
                {
                    _sandboxlevelGeneratorLookup.TryAdd(level.GetPrefabID(), level);
                }
            }
        }

        IslandGeneration.TreeScale = 1f;
        IslandGeneration.FlowerScale = 1f;
        IslandGeneration.GrassScale = 1f;
        if (GameState.GameMode == GameMode.Sandbox)
        {
            _lastUsedVariance = PooledDictionary<BuildingSetting, int>.Get();
        }
    }

    /// <summary>Raised when a sandbox island has been generated.</summary>
    public event Action? OnIslandGenerationFinished;

    public SandboxManagerSettings Settings => _settings;

    /// <summary>The preset the last generation chose, and its distance from the configuration.</summary>
    public SandboxInformation? BestMatch => _bestMatch;

    public int BestMatchScore => _bestMatchScore;

    public SandboxIslandGenerationWindow? IslandGenerationWindow => _settings.IslandGenerationWindowLink?.LinkComponent<SandboxIslandGenerationWindow>();

    /// <summary>The lava effect's object, while the manager lives.</summary>
    public SceneObject? LavaEffect => _lavaEffect;

    /// <summary>The building a finger holds down, while the hold counts.</summary>
    public Building? HeldBuilding => _currentBuildingReference;

    public bool HoldArmed => _currentPrimaryFingerIsDemolish;

    public MobileDemolishLoader? DemolishLoader => _mobileDemolishLoader;

    /// <summary>Whether the level ids of the presets hold this one.</summary>
    public bool HasSandboxLevel(int instanceId) => _sandboxlevelGeneratorLookup.ContainsKey(instanceId);

    public IEnumerator<string?>? Initialize()
    {
        foreach (string wait in RootManager.WaitFor<InputManager>())
        {
            yield return wait;
        }

        if (_settings.LavaEffect != null)
        {
            _lavaEffect = _settings.LavaEffect.Instantiate();
            _lavaEffect.SetActive(false);
        }

        _input = RootManager.GetManager<InputManager>();
        // The island may have been restored before the effect existed; the save says which biome it has.
        if (GameState.GameMode == GameMode.Sandbox && GameState.SaveData?.LevelGenerationManager is { } saved)
        {
            CheckIfLava((BiomeType)saved.BiomeIndex);
        }
    }

    public IEnumerator<string?>? Destroy()
    {
        if (_lavaEffect != null)
        {
            SceneObject.Destroy(_lavaEffect);
            _lavaEffect = null;
        }

        if (_mobileDemolishLoaderParent != null)
        {
            SceneObject.Destroy(_mobileDemolishLoaderParent);
            _mobileDemolishLoaderParent = null;
            _mobileDemolishLoader = null;
        }

        _lastUsedVariance?.Dispose();
        _lastUsedVariance = null;
        OnIslandGenerationFinished = null;
        yield break;
    }

    public void Update()
    {
        if (GameState.GameMode != GameMode.Sandbox || _input == null)
        {
            return;
        }

        UIManager ui = RootManager.GetManager<UIManager>();
        if (!ui.AnyGameplayBlockerOpen)
        {
            BuildingBarSandbox? bar = RootManager.FindManager<BuildingRewardManager>()?.BuildingBarSandbox;
            if (bar?.IslandGenerationButtonPrompt is { } islandPrompt && islandPrompt.HotkeyPressed())
            {
                RootManager.GetManager<ToolManager>().DeactivateCurrentTool();
                IslandGenerationWindow?.Open();
            }
            else if (_input.GetButtonDown(GameInputActions.SANDBOX_DEMOLISH) || (bar?.DemolishToolButtonPromt is { } demolishPrompt && demolishPrompt.HotkeyPressed()))
            {
                EnableDemolishTool();
            }
        }

        UpdateHoldToDemolish(ui);
        CheckDemolish();
        IslandGenerationWindow?.UpdatePage();
    }

    /// <summary>The art variant last picked for this type in this game.</summary>
    public bool TryToGetLastUsedVariance(BuildingSetting setting, out int variance)
    {
        if (_lastUsedVariance != null)
        {
            return _lastUsedVariance.TryGetValue(setting, out variance);
        }

        variance = 0;
        return false;
    }

    public void SetLastUsedVariance(BuildingSetting setting, int variance)
    {
        if (_lastUsedVariance != null)
        {
            _lastUsedVariance[setting] = variance;
        }
    }

    /// <summary>The level of a new sandbox game: the first preset's first generator.</summary>
    /// <exception cref="InvalidOperationException">No preset has a generator.</exception>
    public LevelGeneration GetBaseLevel()
    {
        if (_settings.SandboxInformation.Count == 0 || _settings.SandboxInformation[0] is not { } first || first.Generators.Count == 0 || first.Generators[0] is not { } level)
        {
            throw new InvalidOperationException("SandboxManagerSettings needs a first preset with a first generator.");
        }

        return level;
    }

    /// <summary>A loaded save's level: among the presets first, then in the collections of the run's levels, in order.</summary>
    public LevelGeneration? GetLevel(int instanceId, IReadOnlyList<LevelSettings> levels)
    {
        ArgumentNullException.ThrowIfNull(levels);
        if (_sandboxlevelGeneratorLookup.TryGetValue(instanceId, out LevelGeneration? preset))
        {
            return preset;
        }

        foreach (LevelSettings row in levels)
        {
            if (row.Collection == null)
            {
                continue;
            }

            foreach (LevelGeneration? level in row.Collection.LevelGenerators)
            {
                if (level != null && level.GetPrefabID() == instanceId)
                {
                    return level;
                }
            }
        }

        return null;
    }

    /// <summary>The lava effect shows exactly on lava islands.</summary>
    public void CheckIfLava(BiomeType biomeType) => _lavaEffect?.SetActive(biomeType == BiomeType.Lava);

    /// <summary>Ends an active demolish tool, or starts one through the sandbox's demolish card.</summary>
    public void EnableDemolishTool()
    {
        ToolManager tools = RootManager.GetManager<ToolManager>();
        if (tools.DemolishToolActive)
        {
            tools.DeactivateCurrentTool();
            return;
        }

        if (_settings.DemolishToolSandbox is { } card)
        {
            RootManager.GetManager<BurnCardManager>().ActivateCard(card);
        }

        RootManager.GetManager<UIManager>().SetCurrentHovered(null, true);
    }

    /// <summary>
    /// The first preset whose summed distance over size, type and height is the smallest; a later one must be
    /// strictly closer. Null when there is no preset.
    /// </summary>
    public static SandboxInformation? FindBestMatch(IReadOnlyList<SandboxInformation?> presets, SandboxConfiguration configuration, out int distance)
    {
        ArgumentNullException.ThrowIfNull(presets);
        ArgumentNullException.ThrowIfNull(configuration);
        SandboxInformation? best = null;
        distance = int.MaxValue;
        foreach (SandboxInformation? preset in presets)
        {
            if (preset == null)
            {
                continue;
            }

            int score = Math.Abs((int)preset.Size - (int)configuration.Size)
                + Math.Abs((int)preset.Type - (int)configuration.Type)
                + Math.Abs((int)preset.Height - (int)configuration.Height);
            if (score < distance)
            {
                best = preset;
                distance = score;
            }
        }

        return best;
    }

    /// <summary>
    /// The generator scale and the extra sandbox amount of one vegetation kind: up to the neutral amount the level's
    /// own scatter shrinks; above it the level keeps all of it and the sandbox scatter adds the rest.
    /// </summary>
    public static (float Scale, float Extra) VegetationAmounts(int amount)
    {
        const float NEUTRAL = SandboxConfiguration.NEUTRAL_AMOUNT;
        return amount > SandboxConfiguration.NEUTRAL_AMOUNT ? (1f, (amount - NEUTRAL) / NEUTRAL) : (amount / NEUTRAL, 0f);
    }

    /// <summary>
    /// A random generator of the preset; one that allows only Tundra gives way, when another biome is asked for,
    /// to the first generator that allows more.
    /// </summary>
    public static LevelGeneration GetLevel(SandboxInformation preset, BiomeType biome)
    {
        ArgumentNullException.ThrowIfNull(preset);
        if (preset.Generators.Count == 0)
        {
            throw new InvalidOperationException("The sandbox preset '" + preset.Name + "' has no generator.");
        }

        LevelGeneration drawn = preset.Generators[GlobalRandom.Range(0, preset.Generators.Count)]
            ?? throw new InvalidOperationException("The sandbox preset '" + preset.Name + "' has an empty generator entry.");
        if (biome == BiomeType.Tundra || drawn.IslandSettings.Biomes != BiomeType.Tundra)
        {
            return drawn;
        }

        foreach (LevelGeneration? level in preset.Generators)
        {
            if (level != null && level.IslandSettings.Biomes != BiomeType.Tundra)
            {
                return level;
            }
        }

        return drawn;
    }

    /// <summary>Clears the island and builds a new one for the configuration; a failure faults the task.</summary>
    public async Task GenerateIsland(SandboxConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        CheckIfLava(configuration.BiomeType);
        _bestMatch = FindBestMatch(_settings.SandboxInformation, configuration, out _bestMatchScore)
            ?? throw new InvalidOperationException("SandboxManagerSettings has no preset.");

        ClearHold();
        RootManager.FindManager<HideableManager>()?.CleanUp();
        RootManager.FindManager<IslandPropertiesBuildingManager>()?.CleanUp();
        await RootManager.GetManager<BuildingManager>().DestroyAllBuildings();
        RootManager.FindManager<SnapPointManager>()?.Reset();

        LevelGenerationManager levels = RootManager.GetManager<LevelGenerationManager>();
        levels.NextIsland(GetLevel(_bestMatch, configuration.BiomeType));
        WeatherEffectManager? weather = RootManager.FindManager<WeatherEffectManager>();
        weather?.ClearWeatherEffects();
        RootManager.FindManager<SpiritManager>()?.Cleanup();

        (IslandGeneration.TreeScale, float trees) = VegetationAmounts(configuration.TreeAmount);
        (IslandGeneration.FlowerScale, float flowers) = VegetationAmounts(configuration.FlowerAmount);
        (IslandGeneration.GrassScale, float grass) = VegetationAmounts(configuration.GrassAmount);

        levels.SetSeed(LevelGenerationManager.ClockSeed());
        RootManager.FindManager<IslandCloudManager>()?.CleanUp();
        await levels.GenerateLevel((int)configuration.BiomeType, trees, flowers, grass);
        weather?.ForceWeatherAndWind(configuration.WeatherName, configuration.Wind);
        OnIslandGenerationFinished?.Invoke();
    }

    /// <summary>
    /// The building under a screen point: the nearest hit whose building is not hidden, found from the hit
    /// object's parent upwards. Keeps the hold's building, ring and timer in step with it.
    /// </summary>
    private bool TryGetBuildingAtPosition(Vector2 screenPoint)
    {
        Building? found = PickBuilding(screenPoint);
        if (found != null)
        {
            if (ReferenceEquals(found, _currentBuildingReference))
            {
                return true;
            }

            RootManager.FindManager<OutlineManager>()?.HighlightBuilding(found);
            _currentBuildingReference = found;
            _demolishTimer = DEMOLISH_TIME_THRESHOLD;
            MobileDemolishLoader? loader = Ring();
            if (loader != null)
            {
                loader.SetMaxLoadingTime(DEMOLISH_TIME_THRESHOLD);
                loader.SetFloatingIconPosition(_currentPrimaryFingerStartPosition + RingOffset);
                _mobileDemolishLoaderParent?.SetActive(true);
            }

            return true;
        }

        if (_currentBuildingReference != null)
        {
            RootManager.FindManager<OutlineManager>()?.ClearHighlight();
            _currentBuildingReference = null;
            _demolishTimer = DEMOLISH_TIME_THRESHOLD;
            _mobileDemolishLoaderParent?.SetActive(false);
        }

        return false;
    }

    private Building? PickBuilding(Vector2 screenPoint)
    {
        Ray ray = RootManager.GetManager<CameraManager>().ScreenPointToRay(screenPoint);
        int mask = RootManager.FindManager<BuildingToolMobileControlsManager>()?.GetBuildingToolCollisionMask() ?? BuildingManager.BuildingMask;
        int count = Physics.RaycastNonAlloc(ray, _hits, PICK_RAY_LENGTH, mask);
        float nearest = float.PositiveInfinity;
        Building? pick = null;
        for (int i = 0; i < count; i++)
        {
            ref RaycastHit hit = ref _hits[i];
            if (hit.Distance >= nearest || hit.SceneObject is not { } hitObject)
            {
                continue;
            }

            Building? building = hitObject.Transform.Parent?.SceneObject.GetComponentInParent<BuildingReference>()?.Building;
            if (building is { IsHidden: true })
            {
                continue;
            }

            nearest = hit.Distance;
            pick = building;
        }

        return pick;
    }

    private MobileDemolishLoader? Ring()
    {
        if (_mobileDemolishLoader == null && _settings.DemolishFloatingLoaderPrefab != null)
        {
            _mobileDemolishLoaderParent = _settings.DemolishFloatingLoaderPrefab.Instantiate(Vector3.Zero, Quaternion.Identity);
            _mobileDemolishLoader = _mobileDemolishLoaderParent.GetComponentInChildren<MobileDemolishLoader>(true);
            _mobileDemolishLoaderParent.SetActive(false);
        }

        return _mobileDemolishLoader;
    }

    /// <summary>
    /// A finger held still on a building arms the hold; moving away or lifting cancels it. A press that began over
    /// the interface or while a window is open never arms, so holding a button over a building demolishes nothing.
    /// </summary>
    private void UpdateHoldToDemolish(UIManager ui)
    {
        InputManager input = _input!;
        if (RootManager.GetManager<ToolManager>().HaveActiveTool)
        {
            return;
        }

        Vector2 finger = input.GetAxis2D(GameInputActions.PRIMARY_FINGER_POSITION);
        if (input.GetButtonDown(GameInputActions.PRIMARY_TOUCH_CONTACT))
        {
            _currentPrimaryFingerStartPosition = finger;
            _pressBeganOverInterface = UiSystem.EventSystem.IsPointerOverAnyElement || ui.AnyGameplayBlockerOpen || ui.AnyGameplayBlockersWasOpenThisFrame;
        }

        if (!_currentPrimaryFingerIsDemolish)
        {
            if (!input.GetButtonDown(GameInputActions.PRIMARY_TOUCH_HOLD)
                || _pressBeganOverInterface
                || ui.AnyGameplayBlockerOpen
                || Vector2.Distance(finger, _currentPrimaryFingerStartPosition) >= FINGER_MOVE_LIMIT
                || !TryGetBuildingAtPosition(finger))
            {
                return;
            }

            _currentPrimaryFingerIsDemolish = true;
        }

        if (input.GetButtonUp(GameInputActions.PRIMARY_TOUCH_CONTACT) || Vector2.Distance(finger, _currentPrimaryFingerStartPosition) > FINGER_MOVE_LIMIT)
        {
            ClearHold();
            return;
        }

        if (TryGetBuildingAtPosition(finger))
        {
            _demolishTimer -= Time.DeltaTime;
            _mobileDemolishLoader?.UpdateLoading(Time.DeltaTime);
        }
    }

    private void CheckDemolish()
    {
        if (!_currentPrimaryFingerIsDemolish || _currentBuildingReference == null || _demolishTimer > 0f)
        {
            return;
        }

        Building building = _currentBuildingReference;
        _currentBuildingReference = null;
        RootManager.FindManager<OutlineManager>()?.ClearHighlight();
        RootManager.GetManager<BuildingManager>().Remove(building);
        _currentPrimaryFingerIsDemolish = false;
        _demolishTimer = DEMOLISH_TIME_THRESHOLD;
        _mobileDemolishLoaderParent?.SetActive(false);
    }

    private void ClearHold()
    {
        if (_currentBuildingReference != null)
        {
            RootManager.FindManager<OutlineManager>()?.ClearHighlight();
        }

        _currentPrimaryFingerIsDemolish = false;
        _currentBuildingReference = null;
        _demolishTimer = DEMOLISH_TIME_THRESHOLD;
        _mobileDemolishLoaderParent?.SetActive(false);
    }
}
