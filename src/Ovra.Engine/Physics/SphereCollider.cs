/*
 * Holds a sphere twice: the local center and radius that callers set, and the world-space pair
 * that CaptureShape derives from them and the transform. Casts and overlap tests read the captured
 * pair, so a new radius or a moved object affects them only after another capture. LiveBounds
 * instead computes from the current transform and leaves the captured pair untouched.
 */
using System.Numerics;

namespace Ovra.Engine.Physics;

/// <summary>A sphere in its object's space; its radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private Vector3 _syncedCenter;
    private float _syncedRadius;

    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            MarkShapeChanged();
        }
    }

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            MarkShapeChanged();
        }
    }

    internal override Aabb LiveBounds()
    {
        WorldSphere(out var center, out float radius);
        return Aabb.FromCenterExtents(center, new Vector3(radius));
    }

    private protected override Aabb CaptureShape()
    {
        WorldSphere(out _syncedCenter, out _syncedRadius);
        return Aabb.FromCenterExtents(_syncedCenter, new Vector3(_syncedRadius));
    }

    internal override bool RaycastShape(Vector3 origin, Vector3 dir, float maxDistance, bool hitBackFaces, out RaycastHit hit)
    {
        hit = default;
        if (!RayTests.Sphere(origin, dir, _syncedCenter, _syncedRadius, maxDistance, out float t, out var normal))
        {
            return false;
        }

        hit = new RaycastHit { Point = origin + (dir * t), Normal = normal, Distance = t, TriangleIndex = -1 };
        return true;
    }

    /// <summary>
    /// Sweeping a sphere against a sphere equals casting a ray at one with the summed radii: 0.5
    /// here and 0.25 moving test as 0.75. hitBackFaces has no effect.
    /// </summary>
    internal override bool SphereCastShape(Vector3 origin, Vector3 dir, float radius, float maxDistance, bool hitBackFaces, out RaycastHit hit)
    {
        hit = default;
        if (!RayTests.Sphere(origin, dir, _syncedCenter, _syncedRadius + radius, maxDistance, out float t, out var normal))
        {
            return false;
        }

        // The ray stops where the moving center is, so the contact point is measured from this
        // sphere's center by its own radius.
        hit = new RaycastHit { Point = _syncedCenter + (normal * _syncedRadius), Normal = normal, Distance = t, TriangleIndex = -1 };
        return true;
    }

    internal override bool Overlaps(in ConvexShape shape, in Aabb shapeBounds) => OverlapTests.Convex(AsConvex(), shape);

    internal override bool Touches(Collider other) => other.Overlaps(AsConvex(), SyncedBounds);

    private ConvexShape AsConvex() => ConvexShape.Sphere(_syncedCenter, _syncedRadius);

    private void WorldSphere(out Vector3 center, out float radius)
    {
        var t = Transform;
        var scale = Vector3.Abs(t.LossyScale);
        center = t.TransformPoint(_center);
        // Absolute values keep mirrored scales from shrinking the result: radius 0.5 under scale
        // (1, -3, 2) gives 1.5.
        radius = MathF.Abs(_radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
    }
}
