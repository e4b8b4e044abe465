/*
 * Turns each building-layer collider of a building or the held preview into a box or sphere query
 * against the hideable layer, and traces each hit through its HideableReference to the Hideable
 * that owns it. Cover by buildings is counted on the hideable itself, while what the preview hides
 * is kept in a set here and undone as a group by ResetHiddenByTools. The queries share one hit
 * buffer, so the code that runs them also clears it. Building events and the preview take effect
 * only once Initialize has run to its end. Update works apart from this, walking the registered
 * list to keep colliders in step with hideables that moved.
 */
using System.Numerics;
using Ovra.Buildings;
using Ovra.Code.Buildings;
using Ovra.Core;
using Ovra.Core.ManagerSystem;
using Ovra.Core.Utility;
using Ovra.Core.SaveLoad;
using Ovra.Engine.Physics;
using Ovra.Engine.Scenes;
using Ovra.Environment.Effect;
using Ovra.Island.Generation;
using PlatformToolkit;

namespace Ovra.Environment;

/// <summary>
/// Hides the scenery that buildings and the held preview cover, shows it again with a bounce when they leave,
/// keeps the hideables' colliders following them, and decides the Respectful achievement.
/// </summary>
public sealed class HideableManager : IManager
{
    public const int HIT_BUFFER_SIZE = 256;
    public const int CHECKS_PER_FRAME = 25;

    private const string PARENT_NAME = "Hideables";
    /// <summary>
    /// Layer 11 gives 1 &lt;&lt; 11 = 2048, a mask with that one bit set, so queries test only
    /// hideable colliders.
    /// </summary>
    private const int HIDEABLE_MASK = 1 << Hideable.HIDEABLE_LAYER;

    /// <summary>
    /// Static, so a later manager reuses the object while it lives; Parent reads as null once it
    /// has been destroyed.
    /// </summary>
    private static Transform? _hideableParent;

    private readonly HideableManagerSettings _settings;
    private readonly Collider?[] _hitBuffer = new Collider?[HIT_BUFFER_SIZE];
    private PooledList<Hideable>? _hideables;
    private PooledHashset<Hideable>? _hiddenByTool;
    private EnvironmentEffectManager? _effectManager;
    private BuildingManager? _buildingManager;
    /// <summary>
    /// Kept between frames so that the walk in Update resumes where it stopped.
    /// </summary>
    private int _checkIndex;
    private int _largestHitCount;

    public HideableManager(HideableManagerSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _settings = settings;
    }

    /// <summary>The shared parent of every hideable collider.</summary>
    public static Transform? Parent => _hideableParent != null && !SceneObject.IsNullOrDestroyed(_hideableParent.SceneObject) ? _hideableParent : null;

    public HideableManagerSettings Settings => _settings;

    public IReadOnlyList<Hideable> Hideables => (IReadOnlyList<Hideable>?)_hideables ?? Array.Empty<Hideable>();

    public IReadOnlyCollection<Hideable> HiddenByTool => (IReadOnlyCollection<Hideable>?)_hiddenByTool ?? Array.Empty<Hideable>();

    /// <summary>The hit buffer holds no collider between queries.</summary>
    public bool HitBufferClear => Array.TrueForAll(_hitBuffer, static c => c == null);

    public IEnumerator<string?>? Initialize()
    {
        // Tests the property rather than the field, so a parent that was destroyed is replaced
        // too.
        if (Parent == null)
        {
            _hideableParent = new SceneObject(PARENT_NAME).Transform;
        }

        // Created before the waits, because Register ignores hideables while the list is null and
        // they may arrive while other managers are still starting.
        _hideables = PooledList<Hideable>.Get();
        foreach (string step in RootManager.WaitFor<BuildingManager>())
        {
            yield return step;
        }

        foreach (string step in RootManager.WaitFor<LevelGenerationManager>())
        {
            yield return step;
        }

        foreach (string step in RootManager.WaitFor<EnvironmentEffectManager>())
        {
            yield return step;
        }

        _hiddenByTool = PooledHashset<Hideable>.Get();
        _effectManager = RootManager.GetManager<EnvironmentEffectManager>();
        _buildingManager = RootManager.GetManager<BuildingManager>();
        // Catches up on buildings that existed before the subscriptions below. No yield lies
        // between the two, so control does not go back to the caller in the middle.
        CheckAllBuildings();
        _buildingManager.OnBuildingCreated += OnBuildingCreated;
        _buildingManager.OnBuildingRemoved += OnBuildingRemoved;
    }

    public IEnumerator<string?>? Destroy()
    {
        // Null when Initialize did not get as far as fetching the manager, in which case nothing
        // was subscribed.
        if (_buildingManager != null)
        {
            _buildingManager.OnBuildingCreated -= OnBuildingCreated;
            _buildingManager.OnBuildingRemoved -= OnBuildingRemoved;
        }

        // Setting the collections to null after disposal turns later Update, Register, Deregister
        // and preview calls into no-ops.
        _hiddenByTool?.Dispose();
        _hiddenByTool = null;
        _hideables?.Dispose();
        _hideables = null;
        return null;
    }

    /// <summary>The position walk: a bounded number of hideables per frame move their colliders after them.</summary>
    public void Update()
    {
        if (_hideables == null)
        {
            return;
        }

        // Wraps after a full pass, and also when removals have left the index beyond the end.
        if (_checkIndex >= _hideables.Count)
        {
            _checkIndex = 0;
        }

        int examined = 0;
        while (_checkIndex < _hideables.Count)
        {
            Hideable hideable = _hideables[_checkIndex];
            if (hideable.IsAlive && hideable.DirtyPosition)
            {
                hideable.UpdateDirtyPosition();
            }

            examined++;
            // Breaks before the index advances, so the last one examined opens the next frame.
            // With 60 hideables the frames cover 0 to 25, 25 to 50, then 50 to 59, after which the
            // index wraps to 0.
            if (examined > CHECKS_PER_FRAME)
            {
                break;
            }

            _checkIndex++;
        }
    }

    public void Register(Hideable hideable)
    {
        // SetUpColliders may register the same hideable more than once; the Contains test keeps it
        // to one entry.
        if (_hideables != null && !_hideables.Contains(hideable))
        {
            _hideables.Add(hideable);
        }
    }

    public void Deregister(Hideable hideable) => _hideables?.Remove(hideable);

    public void AddBuilding(Building building) => HandleBuilding(building, Modification.Add);

    public void RemoveBuilding(Building building) => HandleBuilding(building, Modification.Remove);

    /// <summary>Hides what the preview's building-layer colliders overlap, for this frame.</summary>
    public void HideByTool(IReadOnlyList<Collider> colliders)
    {
        if (_hiddenByTool == null)
        {
            return;
        }

        // An index loop: foreach over the interface would box an enumerator every frame.
        for (int c = 0; c < colliders.Count; c++)
        {
            Collider collider = colliders[c];
            SceneObject obj = collider.SceneObject;
            // The layer of a ChangeLayer component, where there is one, counts in place of the
            // object's own.
            int layer = obj.GetComponent<ChangeLayer>()?.Layer ?? obj.Layer;
            if (layer != BuildingManager.BUILDING_LAYER || !obj.ActiveInHierarchy || obj.GetComponent<PlatformBuildableArea>() != null)
            {
                continue;
            }

            int count = Query(collider, 0f);
            for (int i = 0; i < count; i++)
            {
                if (_hitBuffer[i]?.SceneObject.GetComponent<HideableReference>()?.Hideable is not { } hideable || SandboxKeeps(hideable))
                {
                    continue;
                }

                // Added even if a building already hides it; ResetHiddenByTools leaves such a
                // hideable hidden because ForceShow checks the cover count.
                _hiddenByTool.Add(hideable);
                hideable.SetRendersTo(false);
                _effectManager?.StopBounce(hideable.SceneObject);
            }

            CleanHits(count);
        }
    }

    /// <summary>Shows again what the preview hid, unless a building covers it.</summary>
    public void ResetHiddenByTools()
    {
        if (_hiddenByTool == null)
        {
            return;
        }

        foreach (Hideable hideable in _hiddenByTool)
        {
            // ForceShow does the showing, so it must come before the bounce setting, which decides
            // only the animation. With one building still covering the hideable it returns false,
            // and there is neither show nor bounce.
            if (hideable.IsAlive && hideable.Hidden && hideable.ForceShow() && _settings.BounceWhenRevealed)
            {
                Bounce(hideable, _settings.BounceStrengthOnBuildingTool);
            }
        }

        _hiddenByTool.Clear();
    }

    /// <summary>Switches on the colliders of every registered hideable; run when a generation ends.</summary>
    public void EnableAllHidden()
    {
        foreach (Hideable hideable in Hideables)
        {
            hideable.UpdateColliders();
        }
    }

    public void CleanUp()
    {
        // Empties the collections without disposing them, so the manager can go on registering and
        // hiding afterwards.
        Array.Clear(_hitBuffer);
        _hiddenByTool?.Clear();
        _hideables?.Clear();
        _checkIndex = 0;
    }

    public void CheckRespectfulAchievement()
    {
        if (_buildingManager == null)
        {
            return;
        }

        // Stays false when no building uses the tree or flower setting, so an island without them
        // does not unlock the achievement.
        bool counted = false;
        foreach (Building building in _buildingManager.Buildings)
        {
            if (building.Setting != _settings.Tree && building.Setting != _settings.Flower)
            {
                continue;
            }

            counted = true;
            if (building.IsHideable && building.IsHidden)
            {
                return;
            }
        }

        if (counted)
        {
            GameAchievements.UnlockAchievement(GameAchievements.AchRespectful);
        }
    }

    private void OnBuildingCreated(Building building, bool fromSave) => HandleBuilding(building, Modification.Add);

    private void OnBuildingRemoved(Building building) => HandleBuilding(building, Modification.Remove);

    private void CheckAllBuildings()
    {
        List<Building> buildings = _buildingManager!.Buildings;
        for (int i = buildings.Count - 1; i >= 0; i--)
        {
            if (!buildings[i].IsHidden)
            {
                HandleBuilding(buildings[i], Modification.Add);
            }
        }
    }

    /// <summary>
    /// A removal finds its hideables by the same overlap query as the addition, so the building's
    /// colliders must still be in place when it runs.
    /// </summary>
    private void HandleBuilding(Building building, Modification mod)
    {
        _largestHitCount = 0;
        if (!building.IsEnvironment)
        {
            foreach (Collider collider in building.Colliders)
            {
                if (collider.SceneObject.Layer != BuildingManager.BUILDING_LAYER)
                {
                    continue;
                }

                int count = Query(collider, building.ColliderModifier);
                // Each query overwrites the buffer from its start, so clearing up to the largest
                // count removes all leftovers. After counts of 7 and then 3, seven slots are
                // cleared.
                _largestHitCount = Math.Max(_largestHitCount, count);
                for (int i = 0; i < count; i++)
                {
                    // Skips the building's own hideable, which its colliders may overlap, so that
                    // it does not hide itself.
                    if (_hitBuffer[i]?.SceneObject.GetComponent<HideableReference>()?.Hideable is not { } hideable || hideable == building.Hideable)
                    {
                        continue;
                    }

                    ApplyModification(hideable, building, mod);
                }
            }
        }

        CleanHits(_largestHitCount);
    }

    private void ApplyModification(Hideable hideable, Building building, Modification mod)
    {
        if (mod == Modification.Add)
        {
            if (!SandboxKeeps(hideable))
            {
                hideable.SetOverlapBuilding(building);
            }

            return;
        }

        // With two covering buildings, the first removal leaves a count of 1 and the hideable
        // stays hidden; the second brings it to 0, which shows it and allows the bounce.
        if (hideable.Hidden && hideable.RemoveOverlapBuilding(building) && _settings.BounceWhenRevealed)
        {
            Bounce(hideable, _settings.BounceStrengthOnBuildingRemoved);
        }
    }

    /// <summary>In the sandbox a player-placed building's own art never hides.</summary>
    private static bool SandboxKeeps(Hideable hideable) =>
        GameState.GameMode == GameMode.Sandbox && hideable.SceneObject.GetComponent<BuildingReference>()?.Building is { PlayerPlaced: true };

    private int Query(Collider collider, float sizeModifier)
    {
        if (collider is BoxCollider box)
        {
            Vector3 scale = box.Transform.LossyScale;
            // The modifier widens X and Z in local units before scaling and leaves the height
            // alone. Size (2, 3, 2) with modifier 0.5 and scale 2 gives half extents (2.5, 3,
            // 2.5).
            var half = new Vector3((box.Size.X + sizeModifier) * scale.X / 2f, box.Size.Y * scale.Y / 2f, (box.Size.Z + sizeModifier) * scale.Z / 2f);
            return Physics.OverlapBoxNonAlloc(box.Transform.TransformPoint(box.Center), half, _hitBuffer, box.Transform.Rotation, HIDEABLE_MASK);
        }

        if (collider is SphereCollider sphere)
        {
            // Takes the Y scale for the whole radius, and the size modifier plays no part.
            return Physics.OverlapSphereNonAlloc(sphere.Transform.TransformPoint(sphere.Center), sphere.Radius * sphere.Transform.LossyScale.Y, _hitBuffer, HIDEABLE_MASK);
        }

        // Other collider shapes report no hits and so hide nothing.
        return 0;
    }

    private void CleanHits(int count) => Array.Clear(_hitBuffer, 0, Math.Min(count, HIT_BUFFER_SIZE));

    private void Bounce(Hideable hideable, float strength) =>
        _effectManager?.BounceGameObject(hideable.SceneObject, _effectManager.AnimationSpeed, new Vector3(strength), true);

    public enum Modification
    {
        Add = 0,
        Remove = 1,
    }
}
