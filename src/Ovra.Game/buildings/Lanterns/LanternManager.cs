/*
 * Queues lantern releases and moves lanterns between an active list and a pool. A trigger, from
 * the score event or from photo mode, adds one timed request per chosen building; Update turns due
 * requests into lanterns, ticks those in flight and pools the ones that have switched themselves
 * off. The lists exist only between Initialize and Destroy, and Update does nothing outside that
 * span. The pool is static, so it outlives a single manager and later ones reuse its lanterns.
 */
using System.Numerics;
using Ovra.Buildings;
using Ovra.Core.ManagerSystem;
using Ovra.Core.Utility;
using Ovra.Engine;
using Ovra.Engine.Scenes;
using Ovra.Engine.Timing;
using Ovra.Scores;

namespace Ovra.Code.Buildings;

/// <summary>
/// The celebration lanterns: when the island's score target is reached every lantern building releases one after
/// a short random delay, and photo mode can repeat the release. Lanterns are reused, never destroyed during play,
/// and are not saved.
/// </summary>
public sealed class LanternManager : IManager
{
    /// <summary>
    /// Spreads a burst of instantiations over frames: ten requests due together are handled as 4, 4
    /// and 2.
    /// </summary>
    public const int MAX_SPAWNS_PER_FRAME = 4;

    private static PooledList<LanternMovement>? _lanternPool;

    private readonly LanternManagerSettings _settings;
    private PooledList<LanternMovement>? _lanternActive;
    private PooledList<SpawnRequest>? _spawnRequests;
    private ScoreManager? _scoreManager;
    private bool _triggerAutoPhotoModeSpawns;
    private float _photoModeSpawnsCooldown;

    public LanternManager(LanternManagerSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _settings = settings;
    }

    public IReadOnlyList<LanternMovement> ActiveLanterns => (IReadOnlyList<LanternMovement>?)_lanternActive ?? [];

    public int WaitingRequests => _spawnRequests?.Count ?? 0;

    public float PhotoModeSpawnsCooldown => _photoModeSpawnsCooldown;

    public IEnumerator<string?>? Initialize()
    {
        // The pool is created once and kept, while the active list and the requests are new for
        // each manager. As this is an iterator, none of it runs before the first step is taken.
        _lanternPool ??= PooledList<LanternMovement>.Get();
        _lanternActive = PooledList<LanternMovement>.Get();
        _spawnRequests = PooledList<SpawnRequest>.Get();
        foreach (string step in RootManager.WaitFor<ScoreManager>())
        {
            yield return step;
        }

        _scoreManager = RootManager.GetManager<ScoreManager>();
        _scoreManager.OnEnoughScoreToMoveWhenNotBypassed += TriggerLanternSpawn;
    }

    public IEnumerator<string?>? Destroy()
    {
        // Must come before the active list is disposed, because it hands the lanterns in that list
        // back to the pool.
        CleanUp();
        _lanternActive?.Dispose();
        _spawnRequests?.Dispose();
        _lanternActive = null;
        _spawnRequests = null;
        if (_scoreManager != null)
        {
            _scoreManager.OnEnoughScoreToMoveWhenNotBypassed -= TriggerLanternSpawn;
            _scoreManager = null;
        }

        return null;
    }

    public void Update()
    {
        if (_lanternActive == null || _spawnRequests == null)
        {
            return;
        }

        // The cooldown runs on unscaled time, whereas requests fall due on game time. Every
        // trigger restarts it, so with photo mode on, a release by score also postpones the next
        // automatic one.
        if (_photoModeSpawnsCooldown > 0f)
        {
            _photoModeSpawnsCooldown -= Time.UnscaledDeltaTime;
        }
        else if (_triggerAutoPhotoModeSpawns)
        {
            TriggerLanternSpawn();
        }

        int released = 0;
        float now = Time.GameTime;
        // Walking backwards lets RemoveAt shift only entries already visited. The list is not
        // sorted by time, so a request that is not yet due is passed over rather than ending the
        // loop.
        for (int i = _spawnRequests.Count - 1; i >= 0 && released < MAX_SPAWNS_PER_FRAME; i--)
        {
            SpawnRequest request = _spawnRequests[i];
            if (request.TimeStamp > now)
            {
                continue;
            }

            if (TakeLantern(request.Position) is { } lantern)
            {
                _lanternActive.Add(lantern);
            }

            // The request is dropped even when no lantern could be made, so a missing template
            // does not leave it retrying every frame.
            _spawnRequests.RemoveAt(i);
            released++;
        }

        // Lanterns released above are ticked in this same frame.
        for (int i = _lanternActive.Count - 1; i >= 0; i--)
        {
            LanternMovement lantern = _lanternActive[i];
            lantern.Tick();
            if (!lantern.SceneObject.ActiveSelf)
            {
                _lanternPool!.Add(lantern);
                _lanternActive.RemoveAt(i);
            }
        }
    }

    public void TriggerLanternSpawn()
    {
        if (_spawnRequests != null && RootManager.FindManager<BuildingManager>() is { } registry)
        {
            using PooledList<Building> buildings = registry.GetBuildingsWithLanternSpawn();
            // Shuffling decides which buildings get a lantern when the limit ends the loop early;
            // otherwise the first ones in the list would be favoured.
            buildings.Shuffle();
            foreach (Building building in buildings)
            {
                float delay = GlobalRandom.Range(_settings.SpawnDelayMin, _settings.SpawnDelayMax);
                Vector3 position = building.Transform.Position + (Rotations.Up * (building.Height + building.Setting.AdditionalLanternSpawnOffset));
                _spawnRequests.Add(new SpawnRequest(Time.GameTime + delay, position));
                // The limit is compared with all waiting requests, including those of earlier
                // triggers: with 20 waiting and a limit of 25, this call adds at most 5.
                if (_spawnRequests.Count >= _settings.MaxLanterns)
                {
                    break;
                }
            }
        }

        _photoModeSpawnsCooldown = _settings.CooldownBetweenPhotoModeSpawns;
    }

    public void ActivatePhotoModeAutoSpawns(bool active) => _triggerAutoPhotoModeSpawns = active;

    /// <summary>Photo mode's toggle: lanterns rise on their own while it is on.</summary>
    public bool PhotoModeAutoSpawns => _triggerAutoPhotoModeSpawns;

    /// <summary>Every lantern in flight goes back to the pool; waiting requests stay.</summary>
    public void CleanUp()
    {
        if (_lanternActive == null)
        {
            return;
        }

        foreach (LanternMovement lantern in _lanternActive)
        {
            lantern.SceneObject.SetActive(false);
            _lanternPool!.Add(lantern);
        }

        // Clearing keeps each lantern in one list only; left in both, it could be handed out while
        // still being ticked as active.
        _lanternActive.Clear();
    }

    private LanternMovement? TakeLantern(Vector3 position)
    {
        LanternMovement? lantern = null;
        // Takes from the end of the pool and discards lanterns whose object no longer lives, until
        // a live one turns up or the pool is empty.
        while (lantern == null && _lanternPool!.Count > 0)
        {
            LanternMovement pooled = _lanternPool[^1];
            _lanternPool.RemoveAt(_lanternPool.Count - 1);
            if (pooled.IsAlive)
            {
                lantern = pooled;
            }
        }

        if (lantern == null)
        {
            lantern = _settings.Lantern?.Instantiate(position, Quaternion.Identity).GetComponent<LanternMovement>();
            if (lantern == null)
            {
                return null;
            }
        }

        // Position and flight values are set before activation, so a reused lantern does not
        // appear where its last flight ended. Its old scale and tilt are replaced by the Tick that
        // follows in the same Update.
        lantern.Transform.Position = position;
        lantern.Initialize();
        lantern.SceneObject.SetActive(true);
        return lantern;
    }

    /// <summary>A lantern waiting to be released: when, and where it starts.</summary>
    public readonly record struct SpawnRequest(float TimeStamp, Vector3 Position);
}
