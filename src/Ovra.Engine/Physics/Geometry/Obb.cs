/*
 * Holds a rotated box for the overlap, ray and GJK code. The constructor turns the rotation into
 * three axes once, and the other methods work from those axes instead of from the quaternion.
 * Converting to local space and back returns the same point only while the axes are unit length
 * and perpendicular, so the rotation must be a unit quaternion.
 */
using System.Numerics;

namespace Ovra.Engine.Physics;

/// <summary>An oriented box in world space: centre, unit axes and half extents along them.</summary>
internal readonly struct Obb
{
    public readonly Vector3 Center;
    public readonly Vector3 AxisX;
    public readonly Vector3 AxisY;
    public readonly Vector3 AxisZ;
    public readonly Vector3 HalfExtents;
    public readonly Quaternion Rotation;

    public Obb(Vector3 center, Vector3 halfExtents, Quaternion rotation)
    {
        Center = center;
        // ClosestPoint clamps to -HalfExtents..HalfExtents, so a negative size must not swap the
        // limits.
        HalfExtents = Vector3.Abs(halfExtents);
        Rotation = rotation;
        AxisX = Vector3.Transform(Vector3.UnitX, rotation);
        AxisY = Vector3.Transform(Vector3.UnitY, rotation);
        AxisZ = Vector3.Transform(Vector3.UnitZ, rotation);
    }

    public Vector3 ToLocal(Vector3 p)
    {
        var d = p - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    public Vector3 ToLocalDirection(Vector3 v) => new(Vector3.Dot(v, AxisX), Vector3.Dot(v, AxisY), Vector3.Dot(v, AxisZ));

    public Vector3 ToWorld(Vector3 local) => Center + (AxisX * local.X) + (AxisY * local.Y) + (AxisZ * local.Z);

    public Vector3 ToWorldDirection(Vector3 local) => (AxisX * local.X) + (AxisY * local.Y) + (AxisZ * local.Z);

    public Aabb WorldAabb()
    {
        // Each box axis adds the size of its component times its half extent. Half extents (1,1,1)
        // turned 45 degrees about Z reach 0.707 + 0.707 = 1.414 in X.
        var e = new Vector3(
            (MathF.Abs(AxisX.X) * HalfExtents.X) + (MathF.Abs(AxisY.X) * HalfExtents.Y) + (MathF.Abs(AxisZ.X) * HalfExtents.Z),
            (MathF.Abs(AxisX.Y) * HalfExtents.X) + (MathF.Abs(AxisY.Y) * HalfExtents.Y) + (MathF.Abs(AxisZ.Y) * HalfExtents.Z),
            (MathF.Abs(AxisX.Z) * HalfExtents.X) + (MathF.Abs(AxisY.Z) * HalfExtents.Y) + (MathF.Abs(AxisZ.Z) * HalfExtents.Z));
        return Aabb.FromCenterExtents(Center, e);
    }

    public Vector3 ClosestPoint(Vector3 p)
    {
        // The clamp leaves a point inside the box unchanged, so its distance comes out as about 0
        // and SphereBox reports an overlap.
        var local = Vector3.Clamp(ToLocal(p), -HalfExtents, HalfExtents);
        return ToWorld(local);
    }

    public Vector3 Axis(int i) => i == 0 ? AxisX : i == 1 ? AxisY : AxisZ;

    public Vector3 Support(Vector3 dir)
    {
        var p = Center;
        p += AxisX * (Vector3.Dot(dir, AxisX) >= 0f ? HalfExtents.X : -HalfExtents.X);
        p += AxisY * (Vector3.Dot(dir, AxisY) >= 0f ? HalfExtents.Y : -HalfExtents.Y);
        p += AxisZ * (Vector3.Dot(dir, AxisZ) >= 0f ? HalfExtents.Z : -HalfExtents.Z);
        return p;
    }
}
