using System.Numerics;
using Ovra.Engine.Scenes;

namespace Ovra.Engine.Physics;

/// <summary>
/// A shape on a scene object that physics queries see. Queries see the shape where it stood at the last sync of
/// its scene's <see cref="PhysicsWorld"/>: a new collider, or one moved or reshaped since, waits for the next sync.
/// A disabled collider, or one on an inactive object, is not seen from the moment it is switched off; switched on
/// again it is seen at once where it was last synced. Its layer and trigger flag are read at each query.
/// </summary>
public abstract class Collider : Component
{
    private protected Collider()
    {
    }

    /// <summary>A trigger is seen by queries only as <see cref="QueryTriggerInteraction"/> allows.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>
    /// World bounds of the shape as its transform stands now (not as of the last sync). A disabled collider or one
    /// on an inactive object has bounds of size zero at its object's position.
    /// </summary>
    public Bounds Bounds => IsActiveAndEnabled ? LiveBounds().ToBounds() : new Bounds(Transform.Position, Vector3.Zero);

    /// <summary>
    /// The component the game files this collider under (the building whose art holds it, say), so that a query's
    /// hits find their owner without walking up the hierarchy. The engine never reads or clears it.
    /// </summary>
    public Component? Owner { get; set; }

    /// <summary>The world this collider is registered with, once it has been enabled in a scene.</summary>
    public PhysicsWorld? World { get; private set; }

    internal int Slot { get; set; } = -1;

    internal int Proxy { get; set; } = -1;

    internal int SyncedVersion { get; set; }

    internal bool InQueries { get; private set; }

    internal Aabb SyncedBounds { get; private set; }

    /// <summary>Set by shape changes so that the next sync captures the shape even if the transform stayed.</summary>
    internal bool ShapeChanged { get; private set; } = true;

    /// <summary>Waiting in its world's list of colliders to capture at the next sync.</summary>
    internal bool SyncQueued { get; set; }

    /// <summary>Casts a ray against this collider alone, as of the last sync, whatever its layer or trigger flag.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        if (!InQueries || Proxy < 0 || !(maxDistance >= 0f))
        {
            return false;
        }

        if (!RaycastShape(ray.Origin, ray.Direction, maxDistance, Physics.QueriesHitBackfaces, out hit))
        {
            return false;
        }

        hit.Collider = this;
        return true;
    }

    /// <summary>Stores the world form of the shape for queries and returns its bounds.</summary>
    internal Aabb Capture()
    {
        ShapeChanged = false;
        SyncedVersion = Transform.Version;
        SyncedBounds = CaptureShape();
        return SyncedBounds;
    }

    internal bool NeedsCapture => ShapeChanged || SyncedVersion != Transform.Version;

    internal abstract Aabb LiveBounds();

    private protected abstract Aabb CaptureShape();

    /// <summary>Ray against the synced shape; fills everything but the collider.</summary>
    internal abstract bool RaycastShape(Vector3 origin, Vector3 dir, float maxDistance, bool hitBackFaces, out RaycastHit hit);

    /// <summary>Sphere sweep against the synced shape, for a sphere that does not overlap it at the start.</summary>
    internal abstract bool SphereCastShape(Vector3 origin, Vector3 dir, float radius, float maxDistance, bool hitBackFaces, out RaycastHit hit);

    /// <summary>Whether the synced shape shares a point with a convex shape.</summary>
    internal abstract bool Overlaps(in ConvexShape shape, in Aabb shapeBounds);

    /// <summary>Whether the synced shapes of two colliders touch (for contacts).</summary>
    internal abstract bool Touches(Collider other);

    internal void Attach(PhysicsWorld world, int slot)
    {
        World = world;
        Slot = slot;
        Proxy = -1;
        ShapeChanged = true;
        SyncQueued = false;
    }

    internal void Detach()
    {
        World = null;
        Slot = -1;
        Proxy = -1;
        SyncQueued = false;
    }

    protected sealed override void OnEnabled()
    {
        var world = SceneObject.Scene?.Physics;
        if (world != World)
        {
            World?.Unregister(this);
            world?.Register(this);
        }

        InQueries = world != null;
    }

    protected sealed override void OnDisabled() => InQueries = false;

    protected sealed override void OnDestroyed()
    {
        InQueries = false;
        World?.Unregister(this);
    }

    internal override void OnTransformChanged() => World?.MarkDirty(this);

    private protected void MarkShapeChanged()
    {
        ShapeChanged = true;
        World?.MarkDirty(this);
    }
}
