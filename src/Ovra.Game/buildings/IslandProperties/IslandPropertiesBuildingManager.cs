/*
 * Holds the state, life cycle and shared helpers behind the score tracking. Initialize waits for
 * the building registry, subscribes to placement, undo and generation events in highscore mode and
 * loads saved state; on a newly generated island, OnIslandGenerated picks the leyline or else the
 * rocks to track. From there bonus score events change the trackers, and Update turns these
 * changes into fills, effects and delayed rewards in a fixed order. CleanUp settles pending
 * rewards when an island is left, while Destroy drops the state, hands effects back to the pools
 * and unsubscribes.
 */
using Google.FlatBuffers;
using Ovra.Code.Core.Utility;
using Ovra.Core;
using Ovra.Core.ManagerSystem;
using Ovra.Core.SaveLoad;
using Ovra.Core.SaveLoad.GameState;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Engine.Timing;
using Ovra.FX.Buildings;
using Ovra.Island.Generation;
using Ovra.Scores;
using Ovra.UI.LoadingScreens;
using PlatformToolkit;

namespace Ovra.Buildings;

/// <summary>
/// Runs the leyline and the sacred rocks of an island: credits the score they give to placements, lights the
/// leyline's parts and plays its reward, fills the rocks until they burst and pay, undoes the last placement's
/// credit, and saves and restores all of it. Each tracker holds its building, never a registry index, so
/// removing an earlier building cannot shift a credit onto another one.
/// </summary>
public sealed partial class IslandPropertiesBuildingManager : IManager, ISerializedManager, ISacredRockScoring
{
    /// <summary>
    /// The shortest time in seconds before an effect may go back to its pool; one still running by
    /// then stays out longer.
    /// </summary>
    private const float EFFECT_LIFETIME = 1.5f;
    private const float EMISSIVE_BASE = 3f;
    private const float EMISSIVE_RAMP = 7f;
    /// <summary>
    /// Just under 1, the fill at which a burst is queued, so a rock whose pending burst is undone
    /// is seen to drain from nearly full.
    /// </summary>
    private const float SACRED_ROCK_UNDO_FILL = 0.99f;
    private const string EMISSIVE_INTENSITY = "_EmissiveIntensity";

    /// <summary>
    /// The pools are static and so can outlive a manager and its scene; TakeFromPool therefore
    /// checks that an item is still alive.
    /// </summary>
    private static readonly List<ParticleEffect> GainScoreFxPool = new();
    private static readonly List<ParticleEffect> LeylineRewardFxPool = new();
    private static readonly List<SacredRockExplode> ExplodeFxPool = new();

    private readonly IslandPropertiesBuildingManagerSettings _settings;
    private readonly BuildingSetting? _leylineBuildingSetting;
    private readonly BuildingSetting? _sacredRockBuildingSetting;
    private readonly LeylineFxGlow?[] _leylineParts;
    private readonly int _baseLeylineLimit;
    private readonly int _leylineLimitIncrease;
    private readonly int _scoreLimitSacredRock;
    private readonly List<ScoreTrackingBuilding> _allSacredRocks = new();
    private PooledList<float> _delayedLeylineRewards;
    /// <summary>
    /// Rocks that are full but have not burst, with their seconds left. Their reward is still
    /// unpaid, while a standing rock that has HaveFinished set and is not in here has already
    /// burst.
    /// </summary>
    private PooledList<(ScoreTrackingBuilding Rock, float Remaining)> _sacredRockDelayed;
    private PooledList<(ParticleEffect Effect, float Expiry)> _sacredRockScoreActive;
    private PooledList<(ParticleEffect Effect, float Expiry)> _leylineRewardActive;
    private PooledList<SacredRockExplode> _sacredRockExplodeActive;
    private BuildingManager? _buildingManager;
    private ScoreTrackingBuilding? _leylineBuilding;
    private int _currentLimitLeyline;
    private int _leylinesEffectThreshold;
    private int _queuedLeylineRewards;
    private bool _leylineRewardFxActive;
    private float _leylineRewardTimestamp;
    private int _sacredRocksExplodedThisFrame;
    private bool _scoreTrackingActive;
    private bool _subscribed;
    private bool _handlersAttached;

    public IslandPropertiesBuildingManager(IslandPropertiesBuildingManagerSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _settings = settings;
        _leylineBuildingSetting = settings.LaylineBuilding;
        _sacredRockBuildingSetting = settings.SacredRockBuilding;
        _baseLeylineLimit = settings.BaseLaylineScoreLimit;
        _leylineLimitIncrease = settings.LimitLevelIncrease;
        _scoreLimitSacredRock = settings.SacredRockScoreLimit;
        _currentLimitLeyline = _baseLeylineLimit;
        _leylineParts = new LeylineFxGlow?[Math.Max(0, settings.LeylineArtParts)];
        _delayedLeylineRewards = PooledList<float>.Get();
        _sacredRockDelayed = PooledList<(ScoreTrackingBuilding, float)>.Get();
        _sacredRockScoreActive = PooledList<(ParticleEffect, float)>.Get();
        _leylineRewardActive = PooledList<(ParticleEffect, float)>.Get();
        _sacredRockExplodeActive = PooledList<SacredRockExplode>.Get();
    }

    public static bool HaveSaveData => GameState.SaveData?.PropertiesBuildingManager is not null;

    public SaveTableSlot SaveTableSlot => SaveTableSlot.PropertiesBuildingManager;

    public bool TrackingIsActive => _scoreTrackingActive;

    public int SacredRockScoreReward => _settings.SacredRockReward;

    public IslandPropertiesBuildingManagerSettings Settings => _settings;

    public ScoreTrackingBuilding? Leyline => _leylineBuilding;

    public IReadOnlyList<ScoreTrackingBuilding> SacredRocks => _allSacredRocks;

    public IReadOnlyList<LeylineFxGlow?> LeylineParts => _leylineParts;

    public int CurrentLeylineLimit => _currentLimitLeyline;

    public int LeylineEffectThreshold => _leylinesEffectThreshold;

    public int QueuedLeylineRewards => _queuedLeylineRewards;

    public bool LeylineRewardFxActive => _leylineRewardFxActive;

    /// <summary>The seconds left until each earned leyline reward's boon cards arrive.</summary>
    public IReadOnlyList<float> PendingLeylineRewards => _delayedLeylineRewards;

    /// <summary>The rocks waiting to burst, with their seconds left.</summary>
    public IReadOnlyList<(ScoreTrackingBuilding Rock, float Remaining)> PendingBursts => _sacredRockDelayed;

    /// <summary>The break-apart effects now shown.</summary>
    public IReadOnlyList<SacredRockExplode> ActiveBursts => _sacredRockExplodeActive;

    public IEnumerator<string?>? Initialize()
    {
        foreach (string step in RootManager.WaitFor<BuildingManager>())
        {
            yield return step;
        }

        _buildingManager = RootManager.GetManager<BuildingManager>();
        // Placement, undo and generation are followed in highscore mode alone, and _subscribed
        // records that, so Destroy removes just what was added.
        if (GameState.GameMode == GameMode.Highscore)
        {
            _buildingManager.OnUndoBuilding += OnUndoBuilding;
            _buildingManager.OnBuildingCreated += OnPlacedBuilding;
            LevelGenerationManager.OnIslandGenerated += OnIslandGenerated;
            _subscribed = true;
        }

        _buildingManager.AddUndoScoreCalculation(CalculateUndoScoreForBuilding);
        // Loading comes last because Deserialize needs the registry to be set.
        if (HaveSaveData)
        {
            Deserialize(GameState.SaveData!.Value.PropertiesBuildingManager!.Value);
        }
    }

    public IEnumerator<string?>? Destroy()
    {
        _allSacredRocks.Clear();
        ForgetLeyline();
        // Active effects go back to the pools before the lists that hold them are disposed. Unlike
        // CleanUp, this pays nothing for rocks still waiting to burst.
        ReturnEffects(_sacredRockScoreActive, GainScoreFxPool);
        ReturnEffects(_leylineRewardActive, LeylineRewardFxPool);
        foreach (SacredRockExplode explode in _sacredRockExplodeActive)
        {
            explode.SceneObject.SetActive(false);
            ExplodeFxPool.Add(explode);
        }

        _delayedLeylineRewards.Dispose();
        _sacredRockDelayed.Dispose();
        _sacredRockScoreActive.Dispose();
        _leylineRewardActive.Dispose();
        _sacredRockExplodeActive.Dispose();
        // Fresh lists replace the disposed ones, so the properties that expose them still have
        // something valid to return.
        _delayedLeylineRewards = PooledList<float>.Get();
        _sacredRockDelayed = PooledList<(ScoreTrackingBuilding, float)>.Get();
        _sacredRockScoreActive = PooledList<(ParticleEffect, float)>.Get();
        _leylineRewardActive = PooledList<(ParticleEffect, float)>.Get();
        _sacredRockExplodeActive = PooledList<SacredRockExplode>.Get();
        // The settings come from outside and the generation event is static, so both can live on
        // after this manager, and a handler left on them would still call it.
        DetachHandlers();
        if (_subscribed && _buildingManager != null)
        {
            LevelGenerationManager.OnIslandGenerated -= OnIslandGenerated;
            _buildingManager.OnUndoBuilding -= OnUndoBuilding;
            _buildingManager.OnBuildingCreated -= OnPlacedBuilding;
            _subscribed = false;
        }

        _scoreTrackingActive = false;
        return null;
    }

    public void Update()
    {
        if (GameState.GameMode == GameMode.Sandbox)
        {
            return;
        }

        // The fill runs before the delays, so a rock that fills up in this update also loses its
        // first slice of delay in it: with a delay of 1 and a step of 0.1, 0.9 remains unless a
        // loading screen holds the countdown.
        UpdateSacredRockFill();
        UpdateSacredRockScoreFX();
        UpdateLeylineEffects();
        UpdateLeylineRewardFx();
        UpdateRewardDelays();
    }

    /// <summary>
    /// Leaving the island: the trackers go, and a rock still waiting to burst pays its reward at once with no coins,
    /// because the score buffers are already settled and nothing of this island may act on the next one.
    /// </summary>
    public void CleanUp()
    {
        // The count is taken before the list is emptied. Two waiting rocks at a reward of 50 add
        // 100 in one change.
        int pending = _sacredRockDelayed.Count;
        _sacredRockDelayed.Clear();
        if (pending > 0)
        {
            RootManager.GetManager<ScoreManager>().ModifyScore(pending * _settings.SacredRockReward, true);
        }

        _allSacredRocks.Clear();
        _queuedLeylineRewards = 0;
        _leylinesEffectThreshold = 0;
        _leylineRewardFxActive = false;
        // Grants each reward whose countdown was still running; the list is cleared only
        // afterwards because its count drives the loop.
        for (int i = 0; i < _delayedLeylineRewards.Count; i++)
        {
            GiveLeylineReward();
        }

        ForgetLeyline();
        _delayedLeylineRewards.Clear();
        _scoreTrackingActive = false;
    }

    public bool BuildingIsSacredRock(Building building) => ReferenceEquals(building.Setting, _sacredRockBuildingSetting);

    public bool BuildingIsSacredRockAndWillExplode(Building building, int score)
    {
        if (!BuildingIsSacredRock(building) || _allSacredRocks.Count == 0)
        {
            return false;
        }

        ScoreTrackingBuilding? rock = FindRock(building);
        // Asks whether this credit would bring the rock to its limit. With a limit of 100 and a
        // score of 80, 20 gives true and 19 gives false; a rock whose target is already 1 gives
        // false, as it is full before the credit.
        return rock != null && rock.DesiredValue < 1f && rock.Score + score >= _scoreLimitSacredRock;
    }

    /// <summary>
    /// Adds up the rewards that an undo takes back. A waiting rock has not paid yet and is left
    /// out: of two credited rocks, one burst and one waiting, only the first counts, for 50 at the
    /// default reward. This must run before UndoSacredRocks, which clears the flags read here. The
    /// argument plays no part in the sum.
    /// </summary>
    public int CalculateUndoScoreForBuilding(Building building)
    {
        int total = 0;
        foreach (ScoreTrackingBuilding rock in _allSacredRocks)
        {
            if (rock.HadInput && rock.HaveFinished && !IsWaitingToBurst(rock))
            {
                total += _settings.SacredRockReward;
            }
        }

        return total;
    }

    /// <summary>Tracks the leyline or the sacred rocks of the island just generated.</summary>
    public void OnIslandGenerated()
    {
        _allSacredRocks.Clear();
        ForgetLeyline();
        _currentLimitLeyline = _baseLeylineLimit;
        // Whole-number division: 100 over 13 parts gives 7. Having no parts gives 0 and avoids
        // dividing by zero.
        _leylinesEffectThreshold = _leylineParts.Length == 0 ? 0 : _baseLeylineLimit / _leylineParts.Length;
        // Also resets _handlersAttached, without which AttachHandlers would return early and keep
        // the last island's choice of event.
        DetachHandlers();
        BuildingManager registry = _buildingManager!;
        if (_leylineBuildingSetting != null && registry.HaveBuildingsOfType(_leylineBuildingSetting))
        {
            using PooledList<Building> leylines = registry.GetAllBuildingsOfType(_leylineBuildingSetting);
            // A leyline takes precedence, and just the first one found is tracked; rocks are
            // looked up only on an island without one.
            TrackLeyline(new ScoreTrackingBuilding(leylines[0]));
            _scoreTrackingActive = true;
        }
        else if (_sacredRockBuildingSetting != null && registry.HaveBuildingsOfType(_sacredRockBuildingSetting))
        {
            using PooledList<Building> rocks = registry.GetAllBuildingsOfType(_sacredRockBuildingSetting);
            foreach (Building rock in rocks)
            {
                _allSacredRocks.Add(new ScoreTrackingBuilding(rock));
            }

            AttachHandlers();
            _scoreTrackingActive = true;
        }
        else
        {
            _scoreTrackingActive = false;
        }
    }

    /// <summary>
    /// Ends the undo window of the previous placement: after this, an undo touches only rocks
    /// credited since. The event has to come before the new placement's own credits, or their flags
    /// would be wiped too.
    /// </summary>
    private void OnPlacedBuilding(Building building, bool loaded)
    {
        if (_leylineBuilding != null)
        {
            _leylineBuilding.HadInput = false;
        }

        foreach (ScoreTrackingBuilding rock in _allSacredRocks)
        {
            rock.HadInput = false;
        }
    }

    /// <summary>
    /// Subscribing twice would credit each score twice, hence the guard. The events are chosen by
    /// what is tracked at this moment, and the flag is set even if nothing matched, so the trackers
    /// must be in place first, and switching to another kind needs DetachHandlers before this.
    /// </summary>
    private void AttachHandlers()
    {
        if (_handlersAttached)
        {
            return;
        }

        if (_leylineBuilding != null && _leylineBuildingSetting != null)
        {
            _leylineBuildingSetting.OnProvidingBonusScore += OnLeylineBonusScore;
        }

        if (_allSacredRocks.Count > 0 && _sacredRockBuildingSetting != null)
        {
            _sacredRockBuildingSetting.OnProvidingBonusScore += OnSacredRockBonusScore;
        }

        _handlersAttached = true;
    }

    /// <summary>
    /// Removing a handler that was not added does nothing in C#, so no check of what was attached
    /// is needed.
    /// </summary>
    private void DetachHandlers()
    {
        if (_leylineBuildingSetting != null)
        {
            _leylineBuildingSetting.OnProvidingBonusScore -= OnLeylineBonusScore;
        }

        if (_sacredRockBuildingSetting != null)
        {
            _sacredRockBuildingSetting.OnProvidingBonusScore -= OnSacredRockBonusScore;
        }

        _handlersAttached = false;
    }

    /// <summary>
    /// Compares references, so a building matches just the tracker made for it; null means the
    /// building is not tracked as a rock.
    /// </summary>
    private ScoreTrackingBuilding? FindRock(Building building)
    {
        foreach (ScoreTrackingBuilding rock in _allSacredRocks)
        {
            if (ReferenceEquals(rock.Building, building))
            {
                return rock;
            }
        }

        return null;
    }

    /// <summary>
    /// HaveFinished alone cannot tell a waiting rock from a burst one, so the pending list is
    /// searched.
    /// </summary>
    private bool IsWaitingToBurst(ScoreTrackingBuilding rock)
    {
        foreach ((ScoreTrackingBuilding waiting, float _) in _sacredRockDelayed)
        {
            if (ReferenceEquals(waiting, rock))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A tracked building still stands in the registry; a demolished one is not acted on.</summary>
    private bool Stands(ScoreTrackingBuilding tracker) => _buildingManager != null && _buildingManager.GetBuildingIndex(tracker.Building) >= 0;

    private static void ReturnEffects(PooledList<(ParticleEffect Effect, float Expiry)> active, List<ParticleEffect> pool)
    {
        // Stopped and cleared so that no old particles show when the effect is used again. The
        // list is emptied after the loop, as removing entries during it would disturb the
        // enumeration.
        foreach ((ParticleEffect effect, float _) in active)
        {
            effect.Stop();
            effect.Clear();
            effect.SceneObject.SetActive(false);
            pool.Add(effect);
        }

        active.Clear();
    }

    private static T? TakeFromPool<T>(List<T> pool)
        where T : Component
    {
        // Takes from the end, so nothing has to shift, and drops dead items for good until a live
        // one turns up. Null tells the caller to instantiate a new one.
        while (pool.Count > 0)
        {
            T item = pool[^1];
            pool.RemoveAt(pool.Count - 1);
            if (item.IsAlive)
            {
                return item;
            }
        }

        return null;
    }

    private static void ShowEffect(Template? template, List<ParticleEffect> pool, PooledList<(ParticleEffect Effect, float Expiry)> active, System.Numerics.Vector3 position)
    {
        if (template == null)
        {
            return;
        }

        ParticleEffect? effect = TakeFromPool(pool);
        if (effect != null)
        {
            effect.Transform.Position = position;
            effect.SceneObject.SetActive(true);
        }
        else
        {
            SceneObject made = template.Instantiate(position, System.Numerics.Quaternion.Identity);
            made.SetActive(true);
            effect = made.GetComponent<ParticleEffect>();
            if (effect == null)
            {
                return;
            }
        }

        effect.Play();
        // An effect started at 10 seconds may be returned from 11.5 seconds on.
        active.Add((effect, Time.TimeSinceSceneLoad + EFFECT_LIFETIME));
    }

    private static void UpdateEffects(PooledList<(ParticleEffect Effect, float Expiry)> active, List<ParticleEffect> pool)
    {
        float now = Time.TimeSinceSceneLoad;
        for (int i = active.Count - 1; i >= 0; i--)
        {
            (ParticleEffect effect, float expiry) = active[i];
            if (!effect.IsRunning && now >= expiry)
            {
                effect.SceneObject.SetActive(false);
                pool.Add(effect);
                active.RemoveAt(i);
            }
        }
    }

    private static bool LoadingScreenShown() => LoadingScreen.LoadingScreenActive;

    private static void Unlock(GameAchievements.GameAchievement achievement) => GameAchievements.UnlockAchievement(achievement);

    /// <summary>One tracked leyline or sacred rock.</summary>
    public sealed class ScoreTrackingBuilding
    {
        public ScoreTrackingBuilding(Building building)
        {
            Building = building;
            // Copies the first Count entries into an array of its own, so the tracker does not
            // follow later changes to the building's list. Without renderers it is an empty array
            // and not null, so callers test the length.
            Renderers = building.RendererComponents.Count > 0
                ? building.RendererComponents.Elements![..building.RendererComponents.Count]
                : [];
        }

        public int Score;

        /// <summary>The tracked building; its id is taken from the registry only when saving.</summary>
        public Building Building;

        /// <summary>
        /// For a rock, true from the moment the shown fill reaches 1, through the wait and after
        /// the burst, until an undo brings the score below the limit.
        /// </summary>
        public bool HaveFinished;
        public int LastScoreGiven;
        /// <summary>
        /// Marks a credit that can still be undone; the next placement or, for a rock, the undo
        /// itself clears it.
        /// </summary>
        public bool HadInput;
        public float CurrentValue;
        /// <summary>
        /// For a rock, the score divided by the limit and not capped: 130 of 100 gives 1.3.
        /// </summary>
        public float DesiredValue;
        public MeshRenderer[] Renderers;
    }
}
