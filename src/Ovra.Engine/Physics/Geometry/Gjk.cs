/*
 * Decides overlap by searching the Minkowski difference of two shapes for the origin. Intersect
 * starts with two support points, then adds one per iteration in the direction of the origin;
 * Triangle and Tetrahedron cut the simplex down to the part facing the origin and give the next
 * direction. OverlapTests.Convex sends it capsule-box, capsule-triangle and triangle-triangle
 * pairs.
 */
using System.Numerics;

namespace Ovra.Engine.Physics;

/// <summary>Boolean GJK: whether two convex shapes share a point. Used for pairs without a dedicated test.</summary>
internal static class Gjk
{
    private const int MAX_ITERATIONS = 64;

    public static bool Intersect(in ConvexShape a, in ConvexShape b)
    {
        var dir = b.Center - a.Center;
        if (dir.LengthSquared() < 1e-20f)
        {
            dir = Vector3.UnitX;
        }

        // Points of the Minkowski difference b - a; the shapes meet when it holds the origin.
        var c = b.Support(dir) - a.Support(-dir);
        dir = -c;
        if (dir.LengthSquared() < 1e-20f)
        {
            return true;
        }

        var p = b.Support(dir) - a.Support(-dir);
        // p is the farthest point along dir; if even it falls short of the origin, a plane
        // separates the shapes. The strict comparison keeps touching shapes in the search.
        if (Vector3.Dot(p, dir) < 0f)
        {
            return false;
        }

        var bp = p;
        var cb = c - bp;
        dir = Vector3.Cross(Vector3.Cross(cb, -bp), cb);
        // A zero result means the origin is on the line through both points, so any perpendicular
        // will do; UnitZ steps in when the line runs along X.
        if (dir.LengthSquared() < 1e-20f)
        {
            dir = Vector3.Cross(cb, Vector3.UnitX);
            if (dir.LengthSquared() < 1e-20f)
            {
                dir = Vector3.Cross(cb, Vector3.UnitZ);
            }
        }

        Vector3 d = default;
        int count = 2;
        for (int i = 0; i < MAX_ITERATIONS; i++)
        {
            if (dir.LengthSquared() < 1e-20f)
            {
                return true;
            }

            var pa = b.Support(dir) - a.Support(-dir);
            if (Vector3.Dot(pa, dir) < 0f)
            {
                return false;
            }

            count++;
            if (count == 3)
            {
                Triangle(pa, ref bp, ref c, ref d, ref count, out dir);
            }
            else if (Tetrahedron(pa, ref bp, ref c, ref d, ref count, out dir))
            {
                return true;
            }
        }

        // Running out of iterations without a decision is reported as no overlap.
        return false;
    }

    private static void Triangle(Vector3 a, ref Vector3 b, ref Vector3 c, ref Vector3 d, ref int count, out Vector3 dir)
    {
        var ab = b - a;
        var ac = c - a;
        var n = Vector3.Cross(ab, ac);
        var ao = -a;
        count = 2;
        if (Vector3.Dot(Vector3.Cross(ab, n), ao) > 0f)
        {
            c = a;
            dir = Vector3.Cross(Vector3.Cross(ab, ao), ab);
            return;
        }

        if (Vector3.Dot(Vector3.Cross(n, ac), ao) > 0f)
        {
            b = a;
            dir = Vector3.Cross(Vector3.Cross(ac, ao), ac);
            return;
        }

        count = 3;
        if (Vector3.Dot(n, ao) > 0f)
        {
            // The slots are filled so that Cross(c - b, d - b) points along dir, towards the next
            // point. Tetrahedron relies on this winding for outward face normals.
            d = c;
            c = b;
            b = a;
            dir = n;
            return;
        }

        d = b;
        b = a;
        dir = -n;
    }

    private static bool Tetrahedron(Vector3 a, ref Vector3 b, ref Vector3 c, ref Vector3 d, ref int count, out Vector3 dir)
    {
        var abc = Vector3.Cross(b - a, c - a);
        var acd = Vector3.Cross(c - a, d - a);
        var adb = Vector3.Cross(d - a, b - a);
        var ao = -a;
        count = 3;
        // The face b, c, d is not tested, because a was taken on the origin's side of it. A face
        // that has the origin beyond it becomes the new base.
        if (Vector3.Dot(abc, ao) > 0f)
        {
            d = c;
            c = b;
            b = a;
            dir = abc;
            return false;
        }

        if (Vector3.Dot(acd, ao) > 0f)
        {
            b = a;
            dir = acd;
            return false;
        }

        if (Vector3.Dot(adb, ao) > 0f)
        {
            c = d;
            d = b;
            b = a;
            dir = adb;
            return false;
        }

        dir = default;
        return true;
    }
}
