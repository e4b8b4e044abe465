using System.Numerics;
using Ovra.Buildings;
using Ovra.Core.ManagerSystem;
using Ovra.Core.Utility;
using Ovra.Engine.Physics;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;

namespace Ovra.Environment;

/// <summary>
/// Small scenery that hides under buildings. Its colliders on the hideable layer live under the shared
/// "Hideables" object, so they follow it by position rather than by parent; the buildings covering it are counted,
/// and it shows again when the last one leaves.
/// </summary>
public sealed class Hideable : Component
{
    public const int HIDEABLE_LAYER = 11;

    private const float DIRTY_DISTANCE_SQUARED = 1e-10f;

    private readonly List<Renderer> _renderers = new();
    private PooledHashset<Building>? _overlapSources;
    private PooledList<Collider>? _myColliders;
    private Building? _building;
    private bool _isInitializedAsBuilding;
    private bool _hidden;
    private bool _disabled;
    private Vector3 _previousPosition;

    /// <summary>The hideable's renderers are off.</summary>
    public bool Hidden => _hidden;

    /// <summary>Switched off by its generator: it never hides and stands as a building obstacle.</summary>
    public bool Disabled => _disabled;

    public Building? Building => _building;

    /// <summary>Its colliders on the hideable layer, under the shared parent.</summary>
    public IReadOnlyList<Collider> Colliders => (IReadOnlyList<Collider>?)_myColliders ?? Array.Empty<Collider>();

    public int OverlapCount => _overlapSources?.Count ?? 0;

    public bool DirtyPosition => Vector3.DistanceSquared(Transform.Position, _previousPosition) >= DIRTY_DISTANCE_SQUARED;

    /// <summary>The art root's hideable: takes the building's colliders and lets go when the building is removed.</summary>
    public void Initialize(Building building)
    {
        _building = building;
        _isInitializedAsBuilding = true;
        SetUpColliders(building.Colliders);
        building.OnRemovedTrigger += Release;
    }

    /// <summary>Another hideable of the art: lets go when the building is removed.</summary>
    public void ConnectToBuilding(Building building)
    {
        _building = building;
        building.OnRemovedTrigger += Release;
    }

    /// <summary>Registers, and moves its colliders on the hideable layer under the shared parent.</summary>
    public void SetUpColliders(IReadOnlyList<Collider> colliders)
    {
        EnsurePooled();
        RootManager.FindManager<HideableManager>()?.Register(this);
        _previousPosition = Transform.Position;
        foreach (Collider collider in colliders)
        {
            if (collider.SceneObject.Layer != HIDEABLE_LAYER || _myColliders!.Contains(collider))
            {
                continue;
            }

            HideableReference reference = collider.SceneObject.GetComponent<HideableReference>() ?? collider.SceneObject.AddComponent<HideableReference>();
            reference.Hideable = this;
            collider.Transform.SetParent(HideableManager.Parent, true);
            _myColliders!.Add(collider);
        }
    }

    public void UpdateDirtyPosition()
    {
        Vector3 position = Transform.Position;
        Vector3 delta = position - _previousPosition;
        foreach (Collider collider in Colliders)
        {
            collider.Transform.Position += delta;
        }

        _previousPosition = position;
    }

    /// <summary>Switches its colliders on (generation switched them off while it placed), unless the hideable itself is off.</summary>
    public void UpdateColliders() => SetCollidersEnabled(SceneObject.ActiveInHierarchy);

    /// <summary>Never hides again; the object and its descendants join the building layer.</summary>
    public void Disable()
    {
        _disabled = true;
        SceneObject.ApplyLayer(BuildingManager.BUILDING_LAYER);
    }

    public void SetRendersTo(bool to)
    {
        if (_disabled || _hidden == !to)
        {
            return;
        }

        _hidden = !to;
        foreach (Renderer renderer in _renderers)
        {
            renderer.Enabled = to;
        }
    }

    public void Show() => SetRendersTo(true);

    public void Hide() => SetRendersTo(false);

    public void ForceHide() => SetRendersTo(false);

    public void SetOverlapBuilding(Building building)
    {
        EnsurePooled();
        _overlapSources!.Add(building);
        Hide();
    }

    /// <summary>Drops one covering building; shows when none is left, and says whether none is.</summary>
    public bool RemoveOverlapBuilding(Building building)
    {
        if (_overlapSources == null)
        {
            return false;
        }

        _overlapSources.Remove(building);
        if (_overlapSources.Count > 0)
        {
            return false;
        }

        Show();
        return true;
    }

    /// <summary>Shows unless a building covers it; false once the hideable is being destroyed.</summary>
    public bool ForceShow()
    {
        if (_overlapSources == null)
        {
            return false;
        }

        if (_overlapSources.Count == 0)
        {
            Show();
            return true;
        }

        return false;
    }

    protected override void OnCreated()
    {
        EnsurePooled();
        _renderers.Clear();
        SceneObject.GetComponentsInChildren(_renderers, includeInactive: true);
    }

    // A copy must not share its template's pooled set and list.
    protected override void OnCloned(Component source)
    {
        _overlapSources = null;
        _myColliders = null;
    }

    protected override void OnFirstFrame()
    {
        if (_isInitializedAsBuilding)
        {
            return;
        }

        var colliders = new List<Collider>();
        SceneObject.GetComponentsInChildren(colliders, includeInactive: true);
        SetUpColliders(colliders);
    }

    // The colliders live under the shared parent, so they follow the hideable's own switching by hand: a dormant
    // or thinned piece must not stand in the way of rays.
    protected override void OnEnabled() => SetCollidersEnabled(true);

    protected override void OnDisabled() => SetCollidersEnabled(false);

    protected override void OnDestroyed()
    {
        if (_myColliders != null)
        {
            foreach (Collider collider in _myColliders)
            {
                if (!SceneObject.IsNullOrDestroyed(collider.SceneObject) && collider.Transform.Parent == HideableManager.Parent)
                {
                    SceneObject.Destroy(collider.SceneObject);
                }
            }

            _myColliders.Dispose();
            _myColliders = null;
        }

        _overlapSources?.Dispose();
        _overlapSources = null;
    }

    private void SetCollidersEnabled(bool enabled)
    {
        foreach (Collider collider in Colliders)
        {
            if (collider.IsAlive)
            {
                collider.Enabled = enabled;
            }
        }
    }

    private void EnsurePooled()
    {
        _overlapSources ??= PooledHashset<Building>.Get();
        _myColliders ??= PooledList<Collider>.Get();
    }

    private void Release()
    {
        RootManager.FindManager<HideableManager>()?.Deregister(this);
        _building = null;
    }
}
