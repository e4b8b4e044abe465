/*
 * Turns a centre and size in object space into an oriented world box and answers ray, sphere-sweep
 * and overlap tests against it. CaptureShape stores that box in _synced, and the tests read this
 * copy, so a moved transform does not affect them until the next capture. LiveBounds instead
 * computes from the transform as it stands.
 */
using System.Numerics;

namespace Ovra.Engine.Physics;

/// <summary>A box in its object's space, given by its centre and size; scaled and turned with the object.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;
    private Obb _synced;

    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            MarkShapeChanged();
        }
    }

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            MarkShapeChanged();
        }
    }

    /// <summary>The box in world space as its transform stands now.</summary>
    internal Obb WorldBox()
    {
        var t = Transform;
        // Abs keeps the half extents non-negative under a mirrored scale: size 2 with scale -3
        // gives 3.
        var half = Vector3.Abs(_size * t.LossyScale) * 0.5f;
        return new Obb(t.TransformPoint(_center), half, t.Rotation);
    }

    internal override Aabb LiveBounds() => WorldBox().WorldAabb();

    private protected override Aabb CaptureShape()
    {
        _synced = WorldBox();
        return _synced.WorldAabb();
    }

    internal override bool RaycastShape(Vector3 origin, Vector3 dir, float maxDistance, bool hitBackFaces, out RaycastHit hit)
    {
        hit = default;
        if (!RayTests.Box(_synced, origin, dir, maxDistance, out float t, out var normal))
        {
            return false;
        }

        // Here t is both the ray parameter and the reported distance, which agree when dir has
        // unit length.
        hit = new RaycastHit { Point = origin + (dir * t), Normal = normal, Distance = t, TriangleIndex = -1 };
        return true;
    }

    internal override bool SphereCastShape(Vector3 origin, Vector3 dir, float radius, float maxDistance, bool hitBackFaces, out RaycastHit hit)
    {
        hit = default;
        if (!SweepTests.SphereBox(origin, dir, radius, _synced, maxDistance, out float t, out var normal, out var point))
        {
            return false;
        }

        // The sweep supplies the contact point itself, because origin + dir * t would be the
        // sphere's centre at impact.
        hit = new RaycastHit { Point = point, Normal = normal, Distance = t, TriangleIndex = -1 };
        return true;
    }

    internal override bool Overlaps(in ConvexShape shape, in Aabb shapeBounds) => OverlapTests.Convex(ConvexShape.FromBox(_synced), shape);

    /// <summary>
    /// Hands this box over as a convex shape, so the other collider's own Overlaps picks the test.
    /// </summary>
    internal override bool Touches(Collider other) => other.Overlaps(AsConvex(), SyncedBounds);

    private ConvexShape AsConvex() => ConvexShape.FromBox(_synced);
}
