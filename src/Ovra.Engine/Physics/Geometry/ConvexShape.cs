/*
 * Describes spheres, capsules, triangles and boxes as one value type, so that one pair test can
 * take mixed shapes. A factory method sets Kind, which tells Center, Support and
 * OverlapTests.Convex which fields to read. Gjk needs nothing but Center, for its first direction,
 * and Support.
 */
using System.Numerics;

namespace Ovra.Engine.Physics;

internal enum ConvexKind
{
    Point,
    Segment,
    Triangle,
    Box,
}

/// <summary>A convex core (point, segment, triangle or box) grown by a radius; the common form for GJK.</summary>
internal readonly struct ConvexShape
{
    public readonly ConvexKind Kind;
    public readonly Vector3 P0;
    public readonly Vector3 P1;
    public readonly Vector3 P2;
    public readonly Obb Box;
    public readonly float Radius;

    private ConvexShape(ConvexKind kind, Vector3 p0, Vector3 p1, Vector3 p2, Obb box, float radius)
    {
        Kind = kind;
        P0 = p0;
        P1 = p1;
        P2 = p2;
        Box = box;
        Radius = radius;
    }

    public static ConvexShape Sphere(Vector3 center, float radius) => new(ConvexKind.Point, center, center, center, default, radius);

    public static ConvexShape Capsule(Vector3 p0, Vector3 p1, float radius) => new(ConvexKind.Segment, p0, p1, p1, default, radius);

    public static ConvexShape Triangle(Vector3 a, Vector3 b, Vector3 c) => new(ConvexKind.Triangle, a, b, c, default, 0f);

    /// <summary>
    /// Radius stays 0 for boxes and triangles: the dedicated tests in OverlapTests do not read it
    /// for them, so a grown box would be tested there as a bare one.
    /// </summary>
    public static ConvexShape FromBox(in Obb box) => new(ConvexKind.Box, box.Center, box.Center, box.Center, box, 0f);

    public Vector3 Center => Kind switch
    {
        ConvexKind.Point => P0,
        ConvexKind.Segment => (P0 + P1) * 0.5f,
        ConvexKind.Triangle => (P0 + P1 + P2) / 3f,
        _ => Box.Center,
    };

    public Vector3 Support(Vector3 dir)
    {
        Vector3 core;
        switch (Kind)
        {
            case ConvexKind.Point:
                core = P0;
                break;
            case ConvexKind.Segment:
                core = Vector3.Dot(P0, dir) >= Vector3.Dot(P1, dir) ? P0 : P1;
                break;
            case ConvexKind.Triangle:
                float d0 = Vector3.Dot(P0, dir);
                float d1 = Vector3.Dot(P1, dir);
                float d2 = Vector3.Dot(P2, dir);
                core = d0 >= d1 ? (d0 >= d2 ? P0 : P2) : (d1 >= d2 ? P1 : P2);
                break;
            default:
                core = Box.Support(dir);
                break;
        }

        if (Radius <= 0f)
        {
            return core;
        }

        // dir need not be unit length: with Radius 2 and dir (0,4,0) the offset is (0,2,0). A
        // direction of almost no length has no heading, so the core point is returned alone.
        float length = dir.Length();
        return length > 1e-20f ? core + (dir * (Radius / length)) : core;
    }
}
