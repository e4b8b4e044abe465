using Ovra.Buildings;
using Ovra.Core.Utility;
using Ovra.Engine.Physics;
using Ovra.Engine.Scenes;

namespace Ovra.Environment;

/// <summary>
/// Small scenery that hides under buildings. What a building needs of it: it binds to the building whose art it is
/// part of and lets go when the building is removed.
/// </summary>
public sealed class Hideable : Component
{
    private Building? _building;
    private Collider[] _colliders = [];

    /// <summary>The hideable is currently hidden.</summary>
    public bool Hidden { get; set; }

    /// <summary>Switched off by its generator: it never hides and stands as a building obstacle.</summary>
    public bool Disabled { get; private set; }

    public Building? Building => _building;

    public IReadOnlyList<Collider> Colliders => _colliders;

    /// <summary>The art root's hideable: takes the building's colliders and lets go when the building is removed.</summary>
    public void Initialize(Building building)
    {
        _building = building;
        _colliders = building.Colliders;
        building.OnRemovedTrigger += Release;
    }

    /// <summary>Another hideable of the art: lets go when the building is removed.</summary>
    public void ConnectToBuilding(Building building)
    {
        _building = building;
        building.OnRemovedTrigger += Release;
    }

    /// <summary>Never hides again; the object and its descendants join the building layer.</summary>
    public void Disable()
    {
        Disabled = true;
        SceneObject.ApplyLayer(BuildingManager.BUILDING_LAYER);
    }

    private void Release()
    {
        _building = null;
        _colliders = [];
    }
}
