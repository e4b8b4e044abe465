/*
 * Finds when a moving sphere first touches a box or triangle by casting its centre as a ray
 * against the shape grown by the radius. Each test splits the grown shape into flat faces and
 * capsules around the edges, whose round ends cover the corners, and keeps the smallest t with its
 * normal. SphereBox does this in the box's own space and turns the normal back at the end;
 * SphereTriangle stays in the caller's space.
 */
using System.Numerics;

namespace Ovra.Engine.Physics;

/// <summary>
/// A sphere moved along a unit direction against single shapes, as a ray against the shape grown by the radius.
/// The caller handles a sphere that already overlaps the shape at the start. Hit points lie on the shape.
/// </summary>
internal static class SweepTests
{
    public static bool SphereBox(Vector3 origin, Vector3 dir, float radius, in Obb box, float maxT, out float t, out Vector3 normal, out Vector3 point)
    {
        var o = box.ToLocal(origin);
        var d = box.ToLocalDirection(dir);
        var h = box.HalfExtents;
        float best = float.PositiveInfinity;
        var bestNormal = default(Vector3);

        // The grown box is the union of three boxes widened along one axis and twelve edge capsules.
        for (int axis = 0; axis < 3; axis++)
        {
            // One axis grows per pass, because growing all three at once would give sharp corners
            // that the sphere meets too early. With h = (1, 1, 1) and radius 0.5 the passes test
            // (1.5, 1, 1), (1, 1.5, 1) and (1, 1, 1.5).
            var grown = h;
            grown = axis == 0 ? grown with { X = h.X + radius } : axis == 1 ? grown with { Y = h.Y + radius } : grown with { Z = h.Z + radius };
            if (RayTests.LocalBox(grown, o, d, maxT, out float tb, out var nb) && tb < best)
            {
                best = tb;
                bestNormal = nb;
            }
        }

        for (int i = 0; i < 12; i++)
        {
            Edge(i, h, out var p0, out var p1);
            if (RayTests.Capsule(o, d, p0, p1, radius, maxT, out float tc, out var nc) && tc < best)
            {
                best = tc;
                bestNormal = nc;
            }
        }

        t = best;
        if (best > maxT)
        {
            normal = default;
            point = default;
            return false;
        }

        normal = box.ToWorldDirection(bestNormal);
        // The centre at contact, moved back by the radius onto the surface: a centre stopped at z
        // = -1.5 with normal (0, 0, -1) and radius 0.5 gives z = -1.
        point = origin + (dir * best) - (normal * radius);
        return true;
    }

    public static bool SphereTriangle(Vector3 origin, Vector3 dir, float radius, Vector3 a, Vector3 b, Vector3 c, float maxT, bool hitBackFaces, out float t, out Vector3 normal, out Vector3 point)
    {
        float best = float.PositiveInfinity;
        var bestNormal = default(Vector3);
        var e1 = b - a;
        var e2 = c - a;
        var faceNormal = RayTests.SafeNormalize(Vector3.Cross(e1, e2), Vector3.UnitY);
        bool front = Vector3.Dot(dir, faceNormal) < 0f;
        if (front || hitBackFaces)
        {
            // The side the sphere comes from: the face is shifted towards it, and a back-face hit
            // reports the flipped normal.
            var side = front ? faceNormal : -faceNormal;
            var offset = side * radius;
            // Shifting the triangle moves only its corner; the edge vectors e1 and e2 stay valid.
            if (RayTests.Triangle(origin, dir, a + offset, e1, e2, maxT, true, out float tf))
            {
                best = tf;
                bestNormal = side;
            }
        }

        if (front || hitBackFaces)
        {
            CapsuleEdge(origin, dir, a, b, radius, maxT, ref best, ref bestNormal);
            CapsuleEdge(origin, dir, b, c, radius, maxT, ref best, ref bestNormal);
            CapsuleEdge(origin, dir, c, a, radius, maxT, ref best, ref bestNormal);
        }

        t = best;
        if (best > maxT)
        {
            normal = default;
            point = default;
            return false;
        }

        normal = bestNormal;
        point = origin + (dir * best) - (normal * radius);
        return true;
    }

    private static void CapsuleEdge(Vector3 origin, Vector3 dir, Vector3 p0, Vector3 p1, float radius, float maxT, ref float best, ref Vector3 bestNormal)
    {
        if (RayTests.Capsule(origin, dir, p0, p1, radius, maxT, out float t, out var n) && t < best)
        {
            best = t;
            bestNormal = n;
        }
    }

    private static void Edge(int i, Vector3 h, out Vector3 p0, out Vector3 p1)
    {
        // Four edges along each axis, at the four sign combinations of the other two.
        int axis = i / 4;
        // The low two bits of i pick the signs: i = 6 is axis 1 with s0 = -1 and s1 = 1, the edge
        // along Y at (-h.X, h.Z).
        float s0 = (i & 1) == 0 ? -1f : 1f;
        float s1 = (i & 2) == 0 ? -1f : 1f;
        switch (axis)
        {
            case 0:
                p0 = new Vector3(-h.X, s0 * h.Y, s1 * h.Z);
                p1 = new Vector3(h.X, s0 * h.Y, s1 * h.Z);
                break;
            case 1:
                p0 = new Vector3(s0 * h.X, -h.Y, s1 * h.Z);
                p1 = new Vector3(s0 * h.X, h.Y, s1 * h.Z);
                break;
            default:
                p0 = new Vector3(s0 * h.X, s1 * h.Y, -h.Z);
                p1 = new Vector3(s0 * h.X, s1 * h.Y, h.Z);
                break;
        }
    }
}
