/*
 * Finds the nearest points on segments and triangles, which OverlapTests turns into sphere and
 * capsule tests by comparing a squared distance with a squared radius. The methods hold no state
 * and do not call one another. Both segment methods treat a segment of almost no length as a point
 * before they divide by its squared length.
 */
using System.Numerics;

namespace Ovra.Engine.Physics;

/// <summary>Closest-point helpers shared by the overlap and sweep tests.</summary>
internal static class ClosestPoints
{
    public static Vector3 OnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float lengthSquared = Vector3.Dot(ab, ab);
        if (lengthSquared < 1e-14f)
        {
            return a;
        }

        // The unclamped value is the projection of p on the line, 0 at a and 1 at b; clamping
        // moves a point beyond an end to that end.
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / lengthSquared, 0f, 1f);
        return a + (ab * t);
    }

    /// <summary>Closest points of two segments p1-q1 and p2-q2.</summary>
    public static void SegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        const float EPSILON = 1e-12f;
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = Vector3.Dot(d1, d1);
        float e = Vector3.Dot(d2, d2);
        float f = Vector3.Dot(d2, r);
        float s;
        float t;
        if (a <= EPSILON && e <= EPSILON)
        {
            c1 = p1;
            c2 = p2;
            return;
        }

        if (a <= EPSILON)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= EPSILON)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denominator = (a * e) - (b * b);
                // denominator is the squared length of Cross(d1, d2), near 0 for parallel
                // segments. Many pairs may then be equally near, so s = 0 is picked and t follows
                // from it.
                s = denominator > EPSILON ? Math.Clamp(((b * f) - (c * e)) / denominator, 0f, 1f) : 0f;
                t = ((b * s) + f) / e;
                // When t leaves 0..1 it is pinned to that end and s is projected again from there.
                // For (0,0,0)-(2,0,0) and (3,1,0)-(3,3,0), s clamps to 1, t is -0.5 and becomes 0,
                // and s is 1.5 clamped to 1.
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }

        c1 = p1 + (d1 * s);
        c2 = p2 + (d2 * t);
    }

    /// <summary>Closest point of triangle abc to p, by the Voronoi regions of its vertices and edges.</summary>
    public static Vector3 OnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        float d1 = Vector3.Dot(ab, ap);
        float d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f)
        {
            return a;
        }

        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp);
        float d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3)
        {
            return b;
        }

        // vc, vb and va are the unnormalised weights of c, b and a; one at or below 0 puts the
        // projection of p on or past the opposite edge.
        float vc = (d1 * d4) - (d3 * d2);
        if (vc <= 0f && d1 >= 0f && d3 <= 0f)
        {
            return a + (ab * (d1 / (d1 - d3)));
        }

        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp);
        float d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6)
        {
            return c;
        }

        float vb = (d5 * d2) - (d1 * d6);
        if (vb <= 0f && d2 >= 0f && d6 <= 0f)
        {
            return a + (ac * (d2 / (d2 - d6)));
        }

        float va = (d3 * d6) - (d5 * d4);
        if (va <= 0f && (d4 - d3) >= 0f && (d5 - d6) >= 0f)
        {
            return b + ((c - b) * ((d4 - d3) / ((d4 - d3) + (d5 - d6))));
        }

        float denominator = 1f / (va + vb + vc);
        return a + (ab * (vb * denominator)) + (ac * (vc * denominator));
    }
}
