/*
 * Keeps a capsule in two forms: the local settings that callers edit, and a world form of two axis
 * points and a radius that queries test. Setters only flag the shape as changed, so rays, sweeps
 * and overlaps go on using the old world form until the next sync runs CaptureShape. Both that
 * capture and LiveBounds derive the world form through WorldCapsule, but LiveBounds stores
 * nothing.
 */
using System.Numerics;

namespace Ovra.Engine.Physics;

/// <summary>
/// A capsule in its object's space: a cylinder with hemispherical ends, <see cref="Height"/> long overall along
/// the local axis <see cref="Direction"/> (0 x, 1 y, 2 z).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;
    /// <summary>
    /// Ends of the inner segment, not the capsule's tips, which lie one radius further out; hence
    /// the bounds grow both points by the radius.
    /// </summary>
    private Vector3 _syncedP0;
    private Vector3 _syncedP1;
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

    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            MarkShapeChanged();
        }
    }

    public int Direction
    {
        get => _direction;
        set
        {
            // Checked before storing, because WorldCapsule treats any value other than 0 or 1 as
            // z.
            if (value is < 0 or > 2)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A capsule's direction is 0 (x), 1 (y) or 2 (z).");
            }

            _direction = value;
            MarkShapeChanged();
        }
    }

    internal override Aabb LiveBounds()
    {
        WorldCapsule(out var p0, out var p1, out float radius);
        return new Aabb(Vector3.Min(p0, p1) - new Vector3(radius), Vector3.Max(p0, p1) + new Vector3(radius));
    }

    private protected override Aabb CaptureShape()
    {
        WorldCapsule(out _syncedP0, out _syncedP1, out _syncedRadius);
        return new Aabb(Vector3.Min(_syncedP0, _syncedP1) - new Vector3(_syncedRadius), Vector3.Max(_syncedP0, _syncedP1) + new Vector3(_syncedRadius));
    }

    internal override bool RaycastShape(Vector3 origin, Vector3 dir, float maxDistance, bool hitBackFaces, out RaycastHit hit)
    {
        hit = default;
        if (!RayTests.Capsule(origin, dir, _syncedP0, _syncedP1, _syncedRadius, maxDistance, out float t, out var normal))
        {
            return false;
        }

        hit = new RaycastHit { Point = origin + (dir * t), Normal = normal, Distance = t, TriangleIndex = -1 };
        return true;
    }

    internal override bool SphereCastShape(Vector3 origin, Vector3 dir, float radius, float maxDistance, bool hitBackFaces, out RaycastHit hit)
    {
        hit = default;
        // Sweeping a sphere against the capsule equals casting its centre as a ray against a
        // capsule thicker by the sphere's radius.
        if (!RayTests.Capsule(origin, dir, _syncedP0, _syncedP1, _syncedRadius + radius, maxDistance, out float t, out var normal))
        {
            return false;
        }

        // At the hit the sphere's centre is one sphere radius off the real surface, so the contact
        // point steps back along the normal. With radii 0.5 and 0.25 the centre stops 0.75 from
        // the segment and the point lies at 0.5.
        hit = new RaycastHit { Point = origin + (dir * t) - (normal * radius), Normal = normal, Distance = t, TriangleIndex = -1 };
        return true;
    }

    internal override bool Overlaps(in ConvexShape shape, in Aabb shapeBounds) => OverlapTests.Convex(AsConvex(), shape);

    /// <summary>
    /// Hands this capsule over as a convex shape, so the other collider's own Overlaps does the
    /// test.
    /// </summary>
    internal override bool Touches(Collider other) => other.Overlaps(AsConvex(), SyncedBounds);

    private ConvexShape AsConvex() => ConvexShape.Capsule(_syncedP0, _syncedP1, _syncedRadius);

    private void WorldCapsule(out Vector3 p0, out Vector3 p1, out float radius)
    {
        var t = Transform;
        var scale = Vector3.Abs(t.LossyScale);
        float axisScale = _direction == 0 ? scale.X : _direction == 1 ? scale.Y : scale.Z;
        // The larger cross-axis scale wins, which keeps the section round under uneven scaling.
        float radialScale = _direction == 0 ? MathF.Max(scale.Y, scale.Z) : _direction == 1 ? MathF.Max(scale.X, scale.Z) : MathF.Max(scale.X, scale.Y);
        radius = MathF.Abs(_radius) * radialScale;
        // Height includes both caps: the defaults at scale 1 give 2 * 0.5 - 0.5 = 0.5. A height
        // below the diameter clamps to 0, both ends coincide and the shape is a sphere.
        float half = MathF.Max(0f, (MathF.Abs(_height) * axisScale * 0.5f) - radius);
        var localAxis = _direction == 0 ? Vector3.UnitX : _direction == 1 ? Vector3.UnitY : Vector3.UnitZ;
        var axis = Vector3.Transform(localAxis, t.Rotation);
        var center = t.TransformPoint(_center);
        p0 = center - (axis * half);
        p1 = center + (axis * half);
    }
}
