/*
 * Answers whether two shapes overlap, either through a named pair test or through Convex, which
 * picks the test from the two kinds. Sphere and capsule tests compare the squared distance between
 * nearest points with the squared sum of radii, which avoids a square root. Box tests look for a
 * separating axis: one gap proves the shapes apart, and true is returned only after the last axis
 * shows none. Comparisons are strict on the separated side, so that touching shapes count.
 */
using System.Numerics;

namespace Ovra.Engine.Physics;

/// <summary>Boolean overlap of shape pairs; touching counts as overlapping.</summary>
internal static class OverlapTests
{
    public static bool SphereSphere(Vector3 c0, float r0, Vector3 c1, float r1)
    {
        float r = r0 + r1;
        return Vector3.DistanceSquared(c0, c1) <= r * r;
    }

    public static bool SphereBox(Vector3 center, float radius, in Obb box) =>
        Vector3.DistanceSquared(box.ClosestPoint(center), center) <= radius * radius;

    public static bool SphereCapsule(Vector3 center, float radius, Vector3 p0, Vector3 p1, float capsuleRadius)
    {
        float r = radius + capsuleRadius;
        return Vector3.DistanceSquared(ClosestPoints.OnSegment(center, p0, p1), center) <= r * r;
    }

    public static bool SphereTriangle(Vector3 center, float radius, Vector3 a, Vector3 b, Vector3 c) =>
        Vector3.DistanceSquared(ClosestPoints.OnTriangle(center, a, b, c), center) <= radius * radius;

    public static bool CapsuleCapsule(Vector3 a0, Vector3 a1, float ra, Vector3 b0, Vector3 b1, float rb)
    {
        ClosestPoints.SegmentSegment(a0, a1, b0, b1, out var c0, out var c1);
        float r = ra + rb;
        return Vector3.DistanceSquared(c0, c1) <= r * r;
    }

    /// <summary>Separating axes of two oriented boxes: 3 + 3 face normals and 9 edge crosses.</summary>
    public static bool BoxBox(in Obb a, in Obb b)
    {
        const float EPSILON = 1e-6f;
        Span<float> rot = stackalloc float[9];
        Span<float> absRot = stackalloc float[9];
        for (int i = 0; i < 3; i++)
        {
            var ai = a.Axis(i);
            for (int j = 0; j < 3; j++)
            {
                // Row i, column j holds the cosine between axis i of a and axis j of b, which lets
                // the loops below work in the frame of a.
                float r = Vector3.Dot(ai, b.Axis(j));
                rot[(i * 3) + j] = r;
                // Nearly parallel edges have a cross product close to zero, where distance and
                // radii would be rounding noise; the added EPSILON keeps the radii above it, so
                // that noise is not taken for a gap.
                absRot[(i * 3) + j] = MathF.Abs(r) + EPSILON;
            }
        }

        var local = a.ToLocal(b.Center);
        Span<float> t = [local.X, local.Y, local.Z];
        Span<float> ea = [a.HalfExtents.X, a.HalfExtents.Y, a.HalfExtents.Z];
        Span<float> eb = [b.HalfExtents.X, b.HalfExtents.Y, b.HalfExtents.Z];

        for (int i = 0; i < 3; i++)
        {
            // For aligned boxes of half extent 1, rb is about 1.000003 and the limit about
            // 2.000003, so centres 2 apart overlap and centres 3 apart do not.
            float rb = (eb[0] * absRot[i * 3]) + (eb[1] * absRot[(i * 3) + 1]) + (eb[2] * absRot[(i * 3) + 2]);
            if (MathF.Abs(t[i]) > ea[i] + rb)
            {
                return false;
            }
        }

        for (int j = 0; j < 3; j++)
        {
            float ra = (ea[0] * absRot[j]) + (ea[1] * absRot[3 + j]) + (ea[2] * absRot[6 + j]);
            float distance = MathF.Abs((t[0] * rot[j]) + (t[1] * rot[3 + j]) + (t[2] * rot[6 + j]));
            if (distance > ra + eb[j])
            {
                return false;
            }
        }

        for (int i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3;
            int i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3;
                int j2 = (j + 2) % 3;
                // The axis is the cross product of axis i of a and axis j of b. It is
                // perpendicular to both, so only the other two extents of either box contribute.
                float ra = (ea[i1] * absRot[(i2 * 3) + j]) + (ea[i2] * absRot[(i1 * 3) + j]);
                float rb = (eb[j1] * absRot[(i * 3) + j2]) + (eb[j2] * absRot[(i * 3) + j1]);
                float distance = MathF.Abs((t[i2] * rot[(i1 * 3) + j]) - (t[i1] * rot[(i2 * 3) + j]));
                if (distance > ra + rb)
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>Separating axes of a box and a triangle: the box faces, the triangle normal and 9 edge crosses.</summary>
    public static bool BoxTriangle(in Obb box, Vector3 a, Vector3 b, Vector3 c)
    {
        // In its own frame the box is centred at the origin with edges along X, Y and Z, which
        // reduces its face tests to a minimum and maximum per coordinate.
        var v0 = box.ToLocal(a);
        var v1 = box.ToLocal(b);
        var v2 = box.ToLocal(c);
        var h = box.HalfExtents;

        if (MathF.Max(v0.X, MathF.Max(v1.X, v2.X)) < -h.X || MathF.Min(v0.X, MathF.Min(v1.X, v2.X)) > h.X ||
            MathF.Max(v0.Y, MathF.Max(v1.Y, v2.Y)) < -h.Y || MathF.Min(v0.Y, MathF.Min(v1.Y, v2.Y)) > h.Y ||
            MathF.Max(v0.Z, MathF.Max(v1.Z, v2.Z)) < -h.Z || MathF.Min(v0.Z, MathF.Min(v1.Z, v2.Z)) > h.Z)
        {
            return false;
        }

        var f0 = v1 - v0;
        var f1 = v2 - v1;
        var f2 = v0 - v2;
        if (Separated(Vector3.Cross(f0, f1), v0, v1, v2, h))
        {
            return false;
        }

        for (int i = 0; i < 3; i++)
        {
            var e = i == 0 ? Vector3.UnitX : i == 1 ? Vector3.UnitY : Vector3.UnitZ;
            if (Separated(Vector3.Cross(e, f0), v0, v1, v2, h) ||
                Separated(Vector3.Cross(e, f1), v0, v1, v2, h) ||
                Separated(Vector3.Cross(e, f2), v0, v1, v2, h))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Projects triangle and box on axis, which need not be unit length because both sides scale
    /// alike. A zero axis, from a triangle edge parallel to a box edge, compares 0 with 0 and so
    /// never separates. With h (1,1,1), axis (0,0,2) and a triangle at z = 1.5, the corners project
    /// to 3 and r is 2, so a gap is found.
    /// </summary>
    private static bool Separated(Vector3 axis, Vector3 v0, Vector3 v1, Vector3 v2, Vector3 h)
    {
        float p0 = Vector3.Dot(v0, axis);
        float p1 = Vector3.Dot(v1, axis);
        float p2 = Vector3.Dot(v2, axis);
        float r = (h.X * MathF.Abs(axis.X)) + (h.Y * MathF.Abs(axis.Y)) + (h.Z * MathF.Abs(axis.Z));
        // The slack grows with the projected values, so rounding is tolerated in proportion for
        // small and large shapes.
        float slack = 1e-6f * (MathF.Abs(p0) + MathF.Abs(p1) + MathF.Abs(p2) + r);
        return MathF.Max(p0, MathF.Max(p1, p2)) < -r - slack || MathF.Min(p0, MathF.Min(p1, p2)) > r + slack;
    }

    /// <summary>Any convex pair, with the cheap exact tests where they exist and GJK for the rest.</summary>
    public static bool Convex(in ConvexShape a, in ConvexShape b)
    {
        // Points are dealt with first, so the kind checks further down never see a sphere.
        // Swapping the arguments is harmless because overlap is symmetric.
        if (a.Kind == ConvexKind.Point)
        {
            return PointLike(a.P0, a.Radius, b);
        }

        if (b.Kind == ConvexKind.Point)
        {
            return PointLike(b.P0, b.Radius, a);
        }

        if (a.Kind == ConvexKind.Box && b.Kind == ConvexKind.Box)
        {
            return BoxBox(a.Box, b.Box);
        }

        if (a.Kind == ConvexKind.Box && b.Kind == ConvexKind.Triangle)
        {
            return BoxTriangle(a.Box, b.P0, b.P1, b.P2);
        }

        if (b.Kind == ConvexKind.Box && a.Kind == ConvexKind.Triangle)
        {
            return BoxTriangle(b.Box, a.P0, a.P1, a.P2);
        }

        if (a.Kind == ConvexKind.Segment && b.Kind == ConvexKind.Segment)
        {
            return CapsuleCapsule(a.P0, a.P1, a.Radius, b.P0, b.P1, b.Radius);
        }

        return Gjk.Intersect(a, b);
    }

    private static bool PointLike(Vector3 center, float radius, in ConvexShape other) => other.Kind switch
    {
        ConvexKind.Point => SphereSphere(center, radius, other.P0, other.Radius),
        ConvexKind.Segment => SphereCapsule(center, radius, other.P0, other.P1, other.Radius),
        ConvexKind.Triangle => SphereTriangle(center, radius, other.P0, other.P1, other.P2),
        _ => SphereBox(center, radius, other.Box),
    };
}
