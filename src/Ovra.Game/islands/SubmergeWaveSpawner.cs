/*
 * Finds shore points around moving islands and shows pooled waves there. Init builds the pool and
 * must come before Update, which does nothing until the settings are set. Update works as a small
 * state machine: it waits out the cooldown, shows waves if points are stored, or else casts rays
 * for the island at _rayIndex. GetRandomPoint fills _points and CalculateWaves empties it, so the
 * two hand over through that list. Destroy releases the pool.
 */
using System.Numerics;
using Ovra.Core;
using Ovra.Engine;
using Ovra.Engine.Physics;
using Ovra.Engine.Scenes;
using Ovra.Engine.Timing;
using Ovra.Island.Generation;

namespace Ovra.Island;

/// <summary>
/// Waves on the shores of moving islands: horizontal rays at the water line from the open sea find shore points,
/// one island per frame, and pooled waves show at some of them facing the island.
/// </summary>
public sealed class SubmergeWaveSpawner
{
    /// <summary>The layer an island's mesh colliders take while its shore rays are cast.</summary>
    public const int SCRATCH_LAYER = 12;

    /// <summary>
    /// Both the distance from a collider's position to the ray origin and the maximum ray length,
    /// so a ray ends about where it is aimed and does not run on far past the island.
    /// </summary>
    private const float RAY_DISTANCE = 100f;

    private readonly List<SubmergeWave> _pooledWaves = new();
    private readonly List<(Vector3 Point, Vector3 Direction)> _points = new();
    /// <summary>
    /// Layers saved during one GetRandomPoint call; entry i belongs to collider i.
    /// </summary>
    private readonly List<int> _layer = new();
    private SubmergedIslandManagerSettings? _settings;
    private int _poolIndex;
    private int _rayIndex;
    /// <summary>
    /// Game time at which the current sweep began, so WaveCooldown is measured from the start of a
    /// sweep and not from its end.
    /// </summary>
    private float _time;
    private bool _needReset;

    public IReadOnlyList<SubmergeWave> PooledWaves => _pooledWaves;

    public IReadOnlyList<(Vector3 Point, Vector3 Direction)> Points => _points;

    /// <summary>Fills the pool; settings without a wave template show no waves.</summary>
    /// <exception cref="InvalidOperationException">The pool would be smaller than 1, or the template is no wave.</exception>
    public void Init(SubmergedIslandManagerSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        // Stored before the template check, so without a template Update still casts rays, and
        // CalculateWaves then drops the points because the pool is empty.
        _settings = settings;
        if (settings.WavePrefab is not { } prefab)
        {
            return;
        }

        if (settings.PooledAmount < 1)
        {
            throw new InvalidOperationException("SubmergedIslandManagerSettings.PooledAmount is " + settings.PooledAmount + "; the wave pool needs at least 1.");
        }

        for (int i = 0; i < settings.PooledAmount; i++)
        {
            SceneObject instance = prefab.Instantiate();
            SubmergeWave wave = instance.GetComponent<SubmergeWave>()
                ?? throw new InvalidOperationException("The wave template '" + prefab.Name + "' has no SubmergeWave on its root.");
            // Pooled waves stay inactive until CalculateWaves places them.
            instance.SetActive(false);
            _pooledWaves.Add(wave);
        }
    }

    public void Update(List<SubmergedIsland> islands)
    {
        if (islands.Count == 0 || _settings == null)
        {
            return;
        }

        if (_needReset)
        {
            if (Time.GameTime <= _time + _settings.WaveCooldown)
            {
                return;
            }

            _needReset = false;
            _rayIndex = 0;
            _time = Time.GameTime;
        }

        if (_points.Count > 0)
        {
            CalculateWaves();
            return;
        }

        // The island list can shrink between frames, so the index is checked again before use.
        if (_rayIndex < islands.Count)
        {
            GetRandomPoint(_settings.RayPoints, _settings.CenterOffset, _settings.LayerMask, islands[_rayIndex]);
        }

        // An island that is not moving still uses up its frame, because the index advances
        // whatever GetRandomPoint did.
        _rayIndex++;
        if (_rayIndex >= islands.Count)
        {
            _needReset = true;
        }
    }

    /// <summary>
    /// Adds the hits to _points without clearing it. The layerMask has to cover SCRATCH_LAYER for
    /// the rays to hit this island.
    /// </summary>
    public void GetRandomPoint(int rayPoints, float centerOffset, int layerMask, SubmergedIsland island)
    {
        if (!island.NeedToMove)
        {
            return;
        }

        IReadOnlyList<MeshCollider> colliders = island.MeshColliders;
        _layer.Clear();
        for (int i = 0; i < colliders.Count; i++)
        {
            _layer.Add(colliders[i].SceneObject.Layer);
            colliders[i].SceneObject.Layer = SCRATCH_LAYER;
        }

        try
        {
            for (int i = 0; i < colliders.Count; i++)
            {
                Vector3 p = colliders[i].Transform.Position;
                for (int r = 0; r < rayPoints; r++)
                {
                    float rx = GlobalRandom.Range(-1f, 1f);
                    float rz = GlobalRandom.Range(-1f, 1f);
                    float o1 = GlobalRandom.Range(-centerOffset, centerOffset);
                    float o2 = GlobalRandom.Range(-centerOffset, centerOffset);
                    var flat = new Vector3(rx, 0f, rz);
                    float length = flat.Length();
                    // Two random values near zero give no usable direction; dividing would yield
                    // NaN, so the origin then falls on the collider's own position.
                    Vector3 dir = length <= 1e-5f ? Vector3.Zero : flat / length;
                    var origin = new Vector3(p.X + (RAY_DISTANCE * dir.X), 0f, p.Z + (RAY_DISTANCE * dir.Z));
                    // The aim point is shifted by up to centerOffset on both axes, so rays from
                    // similar directions still meet different parts of the shore. Everything stays
                    // at height 0, the water line.
                    Vector3 toAim = new Vector3(p.X + o1, 0f, p.Z + o2) - origin;
                    float aimLength = toAim.Length();
                    if (aimLength <= 1e-5f)
                    {
                        continue;
                    }

                    Vector3 direction = toAim / aimLength;
                    if (Physics.Raycast(origin, direction, out RaycastHit hit, RAY_DISTANCE, layerMask))
                    {
                        _points.Add((hit.Point, direction));
                    }
                }
            }
        }
        finally
        {
            // In a finally block so that an exception during the casts cannot leave the colliders
            // on the scratch layer.
            for (int i = 0; i < colliders.Count; i++)
            {
                colliders[i].SceneObject.Layer = _layer[i];
            }
        }
    }

    /// <summary>Shows a wave at some of the collected points (at least two when there are two) and drops the rest.</summary>
    public void CalculateWaves()
    {
        int shown = 0;
        // The limit is worked out again as points are removed. With 20 points it starts at 4, but
        // after three waves 17 points remain, the limit is 3 and the loop ends with three shown.
        while (_points.Count > 0 && _pooledWaves.Count > 0 && shown < Math.Max(2, (int)(0.2f * _points.Count)))
        {
            int index = GlobalRandom.Range(0, _points.Count);
            (Vector3 point, Vector3 direction) = _points[index];
            _points.RemoveAt(index);
            SubmergeWave wave = _pooledWaves[_poolIndex];
            wave.SceneObject.SetActive(true);
            // The look is chosen before Play, which looks for the particle effect of the active
            // version.
            wave.SetBiome(LevelGenerationManager.CurrentBiome);
            wave.Transform.Position = new Vector3(point.X, 0f, point.Z);
            if (direction.LengthSquared() > 0f)
            {
                wave.Transform.Rotation = Rotations.LookRotation(direction, Vector3.UnitY);
            }

            wave.Play();
            // The pool is used in a ring, so the wave shown longest ago is the next to be moved,
            // even if it is still playing.
            _poolIndex = (_poolIndex + 1) % _pooledWaves.Count;
            shown++;
        }

        _points.Clear();
    }

    public void Destroy()
    {
        foreach (SubmergeWave wave in _pooledWaves)
        {
            // A wave may already have gone with its scene, so destroyed objects are skipped.
            if (!SceneObject.IsNullOrDestroyed(wave.SceneObject))
            {
                SceneObject.Destroy(wave.SceneObject);
            }
        }

        _pooledWaves.Clear();
        _points.Clear();
    }
}
