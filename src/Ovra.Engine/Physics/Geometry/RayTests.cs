using System.Numerics;

namespace Ovra.Engine.Physics;

/// <summary>
/// Ray against single shapes. Directions are unit length except where noted; a ray that starts inside a
/// solid shape does not hit it, and a hit exactly at the maximum distance counts.
/// </summary>
internal static class RayTests
{
    /// <summary>Relative slack on barycentric coordinates, so rays through shared edges and vertices never slip between triangles.</summary>
    private const float BARYCENTRIC_SLACK = 1e-6f;

    public static bool Sphere(Vector3 origin, Vector3 dir, Vector3 center, float radius, float maxT, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        var m = origin - center;
        float b = Vector3.Dot(m, dir);
        float c = Vector3.Dot(m, m) - (radius * radius);
        if (c < 0f || (c > 0f && b > 0f))
        {
            return false;
        }

        float disc = (b * b) - c;
        if (disc < 0f)
        {
            return false;
        }

        t = MathF.Max(0f, -b - MathF.Sqrt(disc));
        if (t > maxT)
        {
            return false;
        }

        normal = SafeNormalize(origin + (dir * t) - center, -dir);
        return true;
    }

    public static bool Box(in Obb box, Vector3 origin, Vector3 dir, float maxT, out float t, out Vector3 normal)
    {
        var o = box.ToLocal(origin);
        var d = box.ToLocalDirection(dir);
        if (!LocalBox(box.HalfExtents, o, d, maxT, out t, out var localNormal))
        {
            normal = default;
            return false;
        }

        normal = box.ToWorldDirection(localNormal);
        return true;
    }

    /// <summary>Ray against a box centred at the origin with the given half extents; the direction need not be unit length.</summary>
    public static bool LocalBox(Vector3 half, Vector3 o, Vector3 d, float maxT, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        float enter = float.NegativeInfinity;
        float exit = float.PositiveInfinity;
        int axis = -1;
        for (int i = 0; i < 3; i++)
        {
            float oi = o[i];
            float di = d[i];
            float hi = half[i];

            // Parallel to this slab: inside it (boundary included) for all t, or never.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi)
                {
                    return false;
                }

                continue;
            }

            float inv = 1f / di;
            float t1 = (-hi - oi) * inv;
            float t2 = (hi - oi) * inv;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }

            if (t1 > enter)
            {
                enter = t1;
                axis = i;
            }

            exit = MathF.Min(exit, t2);
        }

        if (axis < 0 || enter < 0f || enter > exit || enter > maxT)
        {
            return false;
        }

        t = enter;
        normal = axis switch
        {
            0 => new Vector3(d.X > 0f ? -1f : 1f, 0f, 0f),
            1 => new Vector3(0f, d.Y > 0f ? -1f : 1f, 0f),
            _ => new Vector3(0f, 0f, d.Z > 0f ? -1f : 1f),
        };
        return true;
    }

    public static bool Capsule(Vector3 origin, Vector3 dir, Vector3 p0, Vector3 p1, float radius, float maxT, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        var axisVec = p1 - p0;
        float length = axisVec.Length();
        if (length < 1e-7f)
        {
            return Sphere(origin, dir, p0, radius, maxT, out t, out normal);
        }

        var axis = axisVec / length;
        var m = origin - p0;
        float s0 = Math.Clamp(Vector3.Dot(m, axis), 0f, length);
        if (Vector3.DistanceSquared(origin, p0 + (axis * s0)) < radius * radius)
        {
            return false;
        }

        float best = float.PositiveInfinity;
        var bestNormal = default(Vector3);

        // The side wall: the ray projected onto the plane across the axis against a circle.
        var mPerp = m - (axis * Vector3.Dot(m, axis));
        var dPerp = dir - (axis * Vector3.Dot(dir, axis));
        float a = Vector3.Dot(dPerp, dPerp);
        if (a > 1e-12f)
        {
            float b = Vector3.Dot(mPerp, dPerp);
            float c = Vector3.Dot(mPerp, mPerp) - (radius * radius);
            float disc = (b * b) - (a * c);
            if (disc >= 0f)
            {
                float tc = (-b - MathF.Sqrt(disc)) / a;
                if (tc >= 0f)
                {
                    float s = Vector3.Dot(m + (dir * tc), axis);
                    if (s >= 0f && s <= length)
                    {
                        best = tc;
                        bestNormal = (m + (dir * tc) - (axis * s)) / radius;
                    }
                }
            }
        }

        if (Sphere(origin, dir, p0, radius, maxT, out float ts, out var ns) && ts < best)
        {
            best = ts;
            bestNormal = ns;
        }

        if (Sphere(origin, dir, p1, radius, maxT, out ts, out ns) && ts < best)
        {
            best = ts;
            bestNormal = ns;
        }

        if (best > maxT)
        {
            return false;
        }

        t = best;
        normal = SafeNormalize(bestNormal, -dir);
        return true;
    }

    /// <summary>
    /// Möller–Trumbore. The front face is the side that Cross(b - a, c - a) points to. The direction need not be
    /// unit length; t is in units of it.
    /// </summary>
    public static bool Triangle(Vector3 origin, Vector3 dir, Vector3 a, Vector3 e1, Vector3 e2, float maxT, bool hitBackFaces, out float t)
    {
        t = 0f;
        var p = Vector3.Cross(dir, e2);
        float det = Vector3.Dot(e1, p);

        // det > 0: the ray meets the front face (its direction opposes the face normal).
        if (det == 0f || (det < 0f && !hitBackFaces))
        {
            return false;
        }

        float inv = 1f / det;
        var s = origin - a;
        float u = Vector3.Dot(s, p) * inv;
        if (u < -BARYCENTRIC_SLACK || u > 1f + BARYCENTRIC_SLACK)
        {
            return false;
        }

        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(dir, q) * inv;
        if (v < -BARYCENTRIC_SLACK || u + v > 1f + BARYCENTRIC_SLACK)
        {
            return false;
        }

        t = Vector3.Dot(e2, q) * inv;
        return t >= 0f && t <= maxT;
    }

    public static Vector3 SafeNormalize(Vector3 v, Vector3 fallback)
    {
        float lengthSquared = v.LengthSquared();
        return lengthSquared > 1e-20f ? v / MathF.Sqrt(lengthSquared) : fallback;
    }
}
