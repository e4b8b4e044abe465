/*
 * Plays feedback for taps and building changes, and animates object scales. Initialize waits for
 * the managers it needs, subscribes to building events and creates the particle effects that later
 * calls replay. Update advances the bounces first, then turns a tap into a surface layer with
 * GetLayer and hands it to PlayEffect; building events reach PlaySized and the bounce list through
 * their handlers. Find links both paths, choosing the entry that fits a layer and the current
 * biome. The bounce list exists from construction until Destroy, and methods that use it do
 * nothing afterwards. Water material changes are independent of all this.
 */
using System.Numerics;
using Ovra.Audio;
using Ovra.Buildings;
using Ovra.Core.Cameras;
using Ovra.Core.Input;
using Ovra.Core.ManagerSystem;
using Ovra.Core;
using Ovra.Core.SaveLoad;
using Ovra.Engine;
using Ovra.Engine.Physics;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Engine.Timing;
using Ovra.Island;
using Ovra.Island.Generation;
using Ovra.Tools;

namespace Ovra.Environment.Effect;

/// <summary>
/// The island's answers to touch and building: surface effects and sounds for taps, placements and removals, the
/// elastic bounce of anything that pops up, and the water surface's material per biome.
/// </summary>
public sealed class EnvironmentEffectManager : IManager
{
    public const int BUILDING = 6;
    public const int HIDEABLE = 11;
    public const int SURFACE_GRASS = 27;
    public const int SURFACE_WOOD = 28;
    public const int SURFACE_SAND = 29;
    public const int SURFACE_ROCK = 30;
    public const int SURFACE_WATER = 31;

    /// <summary>The key of the rare sand effect; not a physics layer.</summary>
    public const int RARE_SAND = 32;

    /// <summary>
    /// A tap on sand draws from a range of 900 and turns rare on one value, so about one tap in
    /// 900.
    /// </summary>
    private const int RARE_SAND_ODDS = 900;
    private const int RARE_SAND_PICK = 450;
    private const float WATER_TAP_HEIGHT = 0.001f;
    /// <summary>
    /// The ray starts 1 above the point and is 5 long, so it reaches 4 below it.
    /// </summary>
    private const float SURFACE_RAY_START = 1f;
    private const float SURFACE_RAY_LENGTH = 5f;
    private const float SANDBOX_RAY_START = 100f;
    private const float SANDBOX_RAY_LENGTH = 10000f;
    private const float BOUNCE_SPEED_JITTER = 0.1f;
    /// <summary>
    /// Applied to the diagonal of the building's bounds: a diagonal of 8 gives an effect radius of
    /// 2.
    /// </summary>
    private const float EFFECT_RADIUS_SCALE = 0.25f;

    private readonly EnvironmentEffectManagerSettings _settings;
    private readonly MeshRenderer? _waterMeshRenderer;
    /// <summary>
    /// The three lists are filled together, one item per settings entry in the same order. That
    /// order matters, because Find returns the first match.
    /// </summary>
    private readonly List<VisualEffectData> _clickEffects = new();
    private readonly List<VisualEffectData> _placeBuildingEffects = new();
    private readonly List<VisualEffectData> _undoBuildingEffects = new();
    /// <summary>
    /// Taken from a pool in the constructor, so bounces can be queued before Initialize finishes.
    /// Null after Destroy.
    /// </summary>
    private PooledList<Bounce>? _bounces;
    private readonly float _animationSpeed = 1f;
    /// <summary>
    /// Camera look position at the last recorded press, compared on release to tell a tap from a
    /// camera drag.
    /// </summary>
    private Vector3 _pressedCameraPosition;
    private Material? _savedWaterMaterial;
    private MousePositionManager? _mousePositionManager;
    private InputManager? _input;
    private ToolManager? _toolManager;
    private CameraManager? _camera;
    private BuildingManager? _buildingManager;

    public EnvironmentEffectManager(EnvironmentEffectManagerSettings settings, MeshRenderer? waterMeshRenderer)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _settings = settings;
        _waterMeshRenderer = waterMeshRenderer;
        _bounces = PooledList<Bounce>.Get();
    }

    public EnvironmentEffectManagerSettings Settings => _settings;

    /// <summary>The default bounce speed.</summary>
    public float AnimationSpeed => _animationSpeed;

    public IReadOnlyList<Bounce> Bounces => (IReadOnlyList<Bounce>?)_bounces ?? Array.Empty<Bounce>();

    public IReadOnlyList<VisualEffectData> ClickEffects => _clickEffects;

    public IReadOnlyList<VisualEffectData> PlaceBuildingEffects => _placeBuildingEffects;

    public IReadOnlyList<VisualEffectData> UndoBuildingEffects => _undoBuildingEffects;

    public Material? WaterMaterial => _waterMeshRenderer?.SharedMaterial;

    public IEnumerator<string?>? Initialize()
    {
        foreach (string step in RootManager.WaitFor<MousePositionManager>())
        {
            yield return step;
        }

        foreach (string step in RootManager.WaitFor<InputManager>())
        {
            yield return step;
        }

        foreach (string step in RootManager.WaitFor<ToolManager>())
        {
            yield return step;
        }

        foreach (string step in RootManager.WaitFor<BuildingManager>())
        {
            yield return step;
        }

        foreach (string step in RootManager.WaitFor<CameraManager>())
        {
            yield return step;
        }

        _camera = RootManager.GetManager<CameraManager>();
        _mousePositionManager = RootManager.GetManager<MousePositionManager>();
        _input = RootManager.GetManager<InputManager>();
        _toolManager = RootManager.GetManager<ToolManager>();
        _buildingManager = RootManager.GetManager<BuildingManager>();
        // Subscribed after the last wait, when the manager is known to exist; Destroy removes the
        // same two handlers.
        _buildingManager.OnBuildingCreated += OnBuildingPlaced;
        _buildingManager.OnBuildingRemoved += OnBuildingRemoved;
        foreach (EnvironmentEffect entry in _settings.EnvironmentEffects)
        {
            // One instance per entry is created here and replayed at new positions, so playing an
            // effect instantiates nothing. Removal entries get no sound.
            _clickEffects.Add(Instantiate(entry, entry.ClickEffect, entry.ClickAudioReference));
            _placeBuildingEffects.Add(Instantiate(entry, entry.PlaceBuildingEffect, entry.PlaceBuildingAudioReference));
            _undoBuildingEffects.Add(Instantiate(entry, entry.UndoBuildingEffect, null));
        }
    }

    public IEnumerator<string?>? Destroy()
    {
        // Null when Destroy runs before Initialize has got past its waits; there are no handlers
        // to remove then.
        if (_buildingManager != null)
        {
            _buildingManager.OnBuildingCreated -= OnBuildingPlaced;
            _buildingManager.OnBuildingRemoved -= OnBuildingRemoved;
        }

        _bounces?.Dispose();
        _bounces = null;
        return null;
    }

    public void Update()
    {
        // Comes before the early return so that running bounces finish while a tool, a controller
        // or the interface suppresses taps.
        UpdateBounces();
        if (_toolManager is { HaveActiveTool: true } || InputManager.UsingController() || PointerOverInterface())
        {
            return;
        }

        EnvironmentEffectOnClick();
    }

    public void BounceGameObject(SceneObject obj, Vector3 modifier, bool audioEffect) => BounceGameObject(obj, _animationSpeed, modifier, audioEffect);

    /// <summary>
    /// A squash and stretch of the object's scale. One bounce runs per object: a new one restarts the running one
    /// from its original scale, so overlapping bounces never leave the object squashed.
    /// </summary>
    public void BounceGameObject(SceneObject obj, float speed, Vector3 modifier, bool audioEffect)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (_bounces == null)
        {
            return;
        }

        // The current scale may be mid-bounce. If an object of scale 1 is at 1.3 when a new bounce
        // arrives, the loop below takes 1 from the old entry, so the stretch does not become the
        // new resting scale.
        Vector3 start = obj.Transform.LocalScale;
        for (int i = 0; i < _bounces.Count; i++)
        {
            if (_bounces[i].Target == obj)
            {
                start = _bounces[i].StartScale;
                _bounces.RemoveAt(i);
                break;
            }
        }

        // The jitter keeps objects bounced together from moving in step. At the default speed of 1
        // the result lies between 0.9 and 1.1, so a bounce lasts roughly 0.91 to 1.11 seconds.
        _bounces.Add(new Bounce
        {
            Target = obj,
            StartScale = start,
            Speed = speed + GlobalRandom.Range(-BOUNCE_SPEED_JITTER, BOUNCE_SPEED_JITTER),
            Mod = modifier,
            PlayAudio = audioEffect,
            Time = 0f,
        });
    }

    /// <summary>Bounces a building's art and, when asked, plays the surface's placement effect sized to it.</summary>
    public void BounceBuilding(Building building, Vector3 modifier, bool spawnBuildingFX)
    {
        ArgumentNullException.ThrowIfNull(building);
        Vector3 position = building.Transform.Position;
        int layer = GetSurfaceLayer(position);
        // The bounce itself is silent here; any sound comes from the placement effect below.
        BounceGameObject(building.BounceObject, _animationSpeed, modifier, false);
        if (spawnBuildingFX)
        {
            PlayBuildingEffect(layer, position, building.Bounds.Size.Length());
        }
    }

    /// <summary>Ends the object's bounce at once, back at its start scale.</summary>
    public void StopBounce(SceneObject obj)
    {
        if (_bounces == null)
        {
            return;
        }

        for (int i = 0; i < _bounces.Count; i++)
        {
            if (_bounces[i].Target == obj)
            {
                if (!SceneObject.IsNullOrDestroyed(obj))
                {
                    obj.Transform.LocalScale = _bounces[i].StartScale;
                }

                _bounces.RemoveAt(i);
                return;
            }
        }
    }

    /// <summary>Drops every running bounce without restoring scales; the island they ran on is going.</summary>
    public void CleanUpBounce() => _bounces?.Clear();

    public void ChangeBiome(BiomeType biome, bool forceDefault)
    {
        // A biome without an assigned material leaves the present water on.
        if (_waterMeshRenderer != null && WaterFor(biome, forceDefault) is { } material)
        {
            _waterMeshRenderer.SharedMaterial = material;
        }
    }

    /// <summary>Puts a photo filter's water on, or the current biome's water without one.</summary>
    public void UpdateWaterMaterial(Material? material)
    {
        if (material == null)
        {
            ChangeBiome(LevelGenerationManager.CurrentBiome, false);
        }
        else if (_waterMeshRenderer != null)
        {
            _waterMeshRenderer.SharedMaterial = material;
        }
    }

    /// <summary>
    /// There is one slot, so a second save replaces the first. Restoring does not empty it.
    /// </summary>
    public void SaveWaterMaterial() => _savedWaterMaterial = _waterMeshRenderer?.SharedMaterial;

    public void RestoreWaterMaterial()
    {
        if (_waterMeshRenderer != null && _savedWaterMaterial != null)
        {
            _waterMeshRenderer.SharedMaterial = _savedWaterMaterial;
        }
    }

    /// <summary>The surface layer under a point: the rock layer where nothing is hit.</summary>
    public static int GetSurfaceLayer(Vector3 position)
    {
        if (!Physics.Raycast(position + new Vector3(0f, SURFACE_RAY_START, 0f), -Vector3.UnitY, out RaycastHit hit, SURFACE_RAY_LENGTH, BuildingManager.AllSurfaces)
            || hit.SceneObject == null)
        {
            return SURFACE_ROCK;
        }

        // An UndoEffectOverride on the hit object takes precedence over the object's own layer.
        return hit.SceneObject.GetComponent<UndoEffectOverride>()?.OverrideLayer ?? hit.SceneObject.Layer;
    }

    /// <summary>The layer a tap answers with: water at the water line, rock on steep grass.</summary>
    public int GetLayer(int hitLayer)
    {
        Vector3 point = _mousePositionManager?.WorldPosition ?? Vector3.Zero;
        // Without a pointer manager the point is zero, which also ends here; that is why the lines
        // below can use the manager without a null check. A NaN height is treated as water as
        // well.
        if (float.IsNaN(point.Y) || point.Y <= WATER_TAP_HEIGHT)
        {
            return SURFACE_WATER;
        }

        // Measured from straight up: flat ground gives 0 degrees and a vertical wall 90.
        float angle = CalculateAngle(_mousePositionManager!.HitNormal);
        return hitLayer == SURFACE_GRASS && angle > _settings.AngleIsRock ? SURFACE_ROCK : hitLayer;
    }

    /// <summary>
    /// Expects a unit vector. The clamp stops rounding such as 1.0000001 from making Acos return
    /// NaN.
    /// </summary>
    public static float CalculateAngle(Vector3 direction) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(direction, Vector3.UnitY), -1f, 1f)) * Mathf.RAD2DEG;

    public static float easeOutElastic(float x)
    {
        if (x == 0f)
        {
            return 0f;
        }

        // The formula gives about 1.0005 at 1, so the end is returned exactly. Between the ends
        // the curve overshoots: x = 0.1 gives 0.5 * sin(30 degrees) + 1 = 1.25.
        if (x == 1f)
        {
            return 1f;
        }

        const float c4 = 2f * MathF.PI / 3f;
        return (MathF.Pow(2f, -10f * x) * MathF.Sin(((10f * x) - 0.75f) * c4)) + 1f;
    }

    public void PlayEffect(int layer, Vector3 worldPosition)
    {
        // Buildings and hideables are not surfaces themselves. When their EnviromentReference
        // allows it, the tap answers with the pointer's HitLayer instead; otherwise the object's
        // own layer is looked up.
        if ((layer == HIDEABLE || layer == BUILDING) && _mousePositionManager?.HitInfoAll.SceneObject is { } tapped)
        {
            EnviromentReference? reference = null;
            if (layer == HIDEABLE)
            {
                reference = tapped.GetComponent<HideableReference>()?.Hideable?.SceneObject.GetComponent<EnviromentReference>();
            }
            else if (tapped.Transform.Parent is { } parent)
            {
                reference = parent.SceneObject.GetComponent<EnviromentReference>();
                // Plays whether or not the parent has a reference that allows a surface effect.
                parent.SceneObject.GetComponentInParent<OnClickAudio>()?.Play();
            }

            if (reference is { SpawnEffectOnClick: true })
            {
                layer = _mousePositionManager.HitLayer;
            }
        }

        // Drawn after the layer has been replaced, so an object that passes its tap on to sand can
        // give the rare effect too.
        if (layer == SURFACE_SAND && GlobalRandom.Range(0, RARE_SAND_ODDS) == RARE_SAND_PICK)
        {
            layer = RARE_SAND;
        }

        if (Find(_clickEffects, layer) is not { } entry)
        {
            return;
        }

        if (entry.VisualEffect is { } effect)
        {
            effect.Transform.Position = worldPosition;
            Vector3 normal = _mousePositionManager?.HitNormal ?? Vector3.UnitY;
            // A zero normal has no direction to face, so the effect keeps its previous rotation.
            if (normal.LengthSquared() > 0f)
            {
                // LookRotation aims the forward axis along the normal, and the quarter turn about
                // X brings the effect's up axis there instead. The up hint changes to Z for nearly
                // vertical normals, since a hint parallel to the normal would leave the turn
                // undefined.
                effect.Transform.Rotation = Rotations.LookRotation(normal, MathF.Abs(normal.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY)
                    * Rotations.AngleAxis(90f, Vector3.UnitX);
            }

            effect.Play();
        }

        entry.AudioReference?.Play(worldPosition);
    }

    public void PlayBuildingEffect(int layer, Vector3 worldPosition, float size) => PlaySized(_placeBuildingEffects, layer, worldPosition, size, true);

    public void PlayUndoBuildingEffect(int layer, Vector3 worldPosition, float size) => PlaySized(_undoBuildingEffects, layer, worldPosition, size, false);

    public void OnBuildingPlaced(Building building, bool fromSave)
    {
        // Loading or generating an island can create many buildings at once; those neither bounce
        // nor play effects.
        if (fromSave || RootManager.FindManager<LevelGenerationManager>() is { Generating: true })
        {
            return;
        }

        Vector3 position = building.Transform.Position;
        // Below the water line in sandbox mode a placement gets a sound and a bounce but no
        // particles. The ray starts 100 above the building, so one at height -2 is probed from 98,
        // and the first surface in the mask picks the sound.
        if (GameState.GameMode == GameMode.Sandbox && position.Y < 0f)
        {
            int mask = BuildingManager.AllSurfaces | (1 << 25) | (1 << 26) | (1 << SURFACE_WATER);
            if (Physics.Raycast(position + new Vector3(0f, SANDBOX_RAY_START, 0f), -Vector3.UnitY, out RaycastHit hit, SANDBOX_RAY_LENGTH, mask)
                && hit.SceneObject != null && Find(_placeBuildingEffects, hit.SceneObject.Layer) is { } entry)
            {
                entry.AudioReference?.Play(position);
            }

            BounceBuilding(building, Vector3.One, false);
            return;
        }

        BounceBuilding(building, Vector3.One, true);
    }

    public void OnBuildingRemoved(Building building)
    {
        Vector3 position = building.Transform.Position;
        // Matches the placement rule: below the water line in sandbox mode no particles play.
        if (!(GameState.GameMode == GameMode.Sandbox && position.Y < 0f))
        {
            PlayUndoBuildingEffect(GetSurfaceLayer(position), position, building.Bounds.Size.Length());
        }

        // Either object may have been bounced, so both are dropped. Their scales are not restored,
        // unlike in StopBounce, because the building is being removed.
        RemoveFirstBounceOf(building.BounceObject);
        RemoveFirstBounceOf(building.ArtInstance);
    }

    private void RemoveFirstBounceOf(SceneObject obj)
    {
        if (_bounces == null)
        {
            return;
        }

        for (int i = 0; i < _bounces.Count; i++)
        {
            if (_bounces[i].Target == obj)
            {
                _bounces.RemoveAt(i);
                return;
            }
        }
    }

    private void UpdateBounces()
    {
        if (_bounces == null)
        {
            return;
        }

        // Runs backwards so that RemoveAt shifts just the entries already handled.
        for (int i = _bounces.Count - 1; i >= 0; i--)
        {
            // Bounce is a struct, so this is a copy. Changes to its time and audio flag last only
            // through the write back at the end of the loop.
            Bounce bounce = _bounces[i];
            bool alive = !SceneObject.IsNullOrDestroyed(bounce.Target);
            // Cleared on the first update, so the sound plays once at the start of the bounce.
            if (bounce.PlayAudio)
            {
                bounce.PlayAudio = false;
                if (alive)
                {
                    _settings.BounceEffectAduioReference?.Play(bounce.Target.Transform.Position);
                }
            }

            bounce.Time += Time.DeltaTime * bounce.Speed;
            // The sine is 0 at eased values 0 and 1, so the scale starts and ends at rest, and
            // overshoot turns it negative. At time 0.1 the eased value is 1.25 and s is about
            // -0.71: with a modifier of 1, X and Z shrink by 0.71 while Y grows by 0.35.
            float s = MathF.Sin(MathF.PI * easeOutElastic(Math.Min(bounce.Time, 1f)));
            if (alive)
            {
                bounce.Target.Transform.LocalScale = bounce.StartScale + new Vector3(bounce.Mod.X * s, -0.5f * bounce.Mod.Y * s, bounce.Mod.Z * s);
            }

            // A destroyed target's entry also stays until its time is up, without touching the
            // object.
            if (bounce.Time >= 1f)
            {
                if (alive)
                {
                    bounce.Target.Transform.LocalScale = bounce.StartScale;
                }

                _bounces.RemoveAt(i);
                continue;
            }

            _bounces[i] = bounce;
        }
    }

    private void EnvironmentEffectOnClick()
    {
        if (_input == null || _camera == null || _mousePositionManager == null)
        {
            return;
        }

        if (_input.GetButtonDown(GameInputActions.CONFIRM))
        {
            _pressedCameraPosition = _camera.LookPosition;
        }

        // Acts on release, and just when the camera has moved less than the configured distance
        // since the press, so dragging the view does not set off effects.
        if (_input.GetButtonUp(GameInputActions.CONFIRM) && Vector3.Distance(_camera.LookPosition, _pressedCameraPosition) < _settings.CameraMovedDistanceNoEffect)
        {
            PlayEffect(GetLayer(_mousePositionManager.HitLayerAll), _mousePositionManager.WorldPosition);
        }
    }

    private static bool PointerOverInterface() => Engine.UI.UiSystem.EventSystem.IsPointerOverAnyElement;

    private void PlaySized(List<VisualEffectData> list, int layer, Vector3 worldPosition, float size, bool withSound)
    {
        if (Find(list, layer) is not { } entry)
        {
            return;
        }

        // Particles and sound are independent: an entry without a particle effect can still be
        // heard.
        if (entry.VisualEffect is { } effect)
        {
            effect.Transform.Position = worldPosition;
            effect.ExposeFloat(ParticleEffect.RADIUS_PROPERTY, size * EFFECT_RADIUS_SCALE);
            effect.Play();
        }

        if (withSound)
        {
            entry.AudioReference?.Play(worldPosition);
        }
    }

    /// <summary>The first entry, in settings order, for the layer on the current biome.</summary>
    private static VisualEffectData? Find(List<VisualEffectData> list, int layer)
    {
        // Read on each lookup, so a biome change takes effect without rebuilding the lists.
        BiomeType biome = LevelGenerationManager.CurrentBiome;
        foreach (VisualEffectData entry in list)
        {
            // Biomes are compared as flags, so one entry can serve several. An entry for biome 0
            // hides later entries of its layer, so specific ones must be listed before it.
            if (entry.Layer == layer && (entry.Biome == 0 || (entry.Biome & biome) != 0))
            {
                return entry;
            }
        }

        return null;
    }

    private Material? WaterFor(BiomeType biome, bool forceDefault)
    {
        if (forceDefault)
        {
            return _settings.BaseWaterMaterial;
        }

        // Matches exact values, unlike the flag test in Find: a combination of biomes gets the
        // base water.
        return biome switch
        {
            BiomeType.Luminescent => _settings.LuminescentWaterMaterial,
            BiomeType.Lava => _settings.LavaMaterial,
            _ => _settings.BaseWaterMaterial,
        };
    }

    private static VisualEffectData Instantiate(EnvironmentEffect entry, Template? template, AudioReference? audio)
    {
        // Stays null without a template, but the entry is still made, so its sound remains
        // available.
        ParticleEffect? effect = null;
        if (template != null)
        {
            SceneObject instance = template.Instantiate();
            effect = instance.GetComponentInChildren<ParticleEffect>(includeInactive: true);
        }

        return new VisualEffectData(entry.LayerMask, entry.BiomeType, effect, audio);
    }
}
