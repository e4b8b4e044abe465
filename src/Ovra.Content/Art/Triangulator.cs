/*
 * Cuts an outline into triangles that reuse its own points, as index triples. Triangulate rejects
 * outlines with no area or with crossing edges, lists the corners counter-clockwise, then cuts off
 * one ear at a time until three corners remain. The helpers hold no state and rest on the sign of
 * Cross.
 */
using System.Numerics;

namespace Ovra.Content.Art;

/// <summary>Ear clipping of simple 2D outlines (no holes, no self-crossings), enough for building footprints.</summary>
public static class Triangulator
{
    /// <summary>Twice the signed area; positive for counter-clockwise outlines (x right, y up).</summary>
    public static float SignedArea2(ReadOnlySpan<Vector2> outline)
    {
        var sum = 0f;
        for (var i = 0; i < outline.Length; i++)
        {
            var p = outline[i];
            var q = outline[(i + 1) % outline.Length];
            // Sums the cross product of each edge's ends. The unit square from (0, 0)
            // counter-clockwise gives 0 + 1 + 1 + 0 = 2; an empty outline gives 0.
            sum += (p.X * q.Y) - (q.X * p.Y);
        }

        return sum;
    }

    /// <summary>Triangles as index triples into the outline, each counter-clockwise. Throws when the outline is degenerate or crosses itself.</summary>
    public static int[] Triangulate(ReadOnlySpan<Vector2> outline)
    {
        if (outline.Length < 3)
        {
            throw new ArgumentException("An outline needs at least three points.", nameof(outline));
        }

        var area = SignedArea2(outline);
        if (area == 0f || CrossesItself(outline))
        {
            throw new ArgumentException("The outline crosses itself or has no area.", nameof(outline));
        }

        var ccw = area > 0f;
        var remaining = new List<int>(outline.Length);
        for (var i = 0; i < outline.Length; i++)
        {
            // A clockwise outline is walked backwards, so the ear test can take a positive cross
            // product as convex. The values still index the caller's outline.
            remaining.Add(ccw ? i : outline.Length - 1 - i);
        }

        var result = new List<int>((outline.Length - 2) * 3);
        var guard = 0;
        while (remaining.Count > 3)
        {
            var clipped = false;
            for (var i = 0; i < remaining.Count; i++)
            {
                var ia = remaining[(i + remaining.Count - 1) % remaining.Count];
                var ib = remaining[i];
                var ic = remaining[(i + 1) % remaining.Count];
                if (!IsEar(outline, remaining, ia, ib, ic))
                {
                    continue;
                }

                result.Add(ia);
                result.Add(ib);
                result.Add(ic);
                remaining.RemoveAt(i);
                clipped = true;
                break;
            }

            // A pass that finds no ear would repeat forever, so it throws.
            if (!clipped || ++guard > outline.Length * outline.Length)
            {
                throw new ArgumentException("The outline crosses itself or has no area.", nameof(outline));
            }
        }

        result.Add(remaining[0]);
        result.Add(remaining[1]);
        result.Add(remaining[2]);
        return result.ToArray();
    }

    private static bool CrossesItself(ReadOnlySpan<Vector2> outline)
    {
        var n = outline.Length;
        for (var i = 0; i < n; i++)
        {
            for (var j = i + 2; j < n; j++)
            {
                // The first and last edges share point 0, so they are neighbours and are not
                // compared.
                if (i == 0 && j == n - 1)
                {
                    continue;
                }

                if (SegmentsCross(outline[i], outline[(i + 1) % n], outline[j], outline[(j + 1) % n]))
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>
    /// Each segment's ends must lie strictly on opposite sides of the other, so touching ends and
    /// overlapping collinear segments do not count.
    /// </summary>
    private static bool SegmentsCross(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        var d1 = Cross(b - a, c - a);
        var d2 = Cross(b - a, d - a);
        var d3 = Cross(d - c, a - c);
        var d4 = Cross(d - c, b - c);
        return ((d1 > 0f && d2 < 0f) || (d1 < 0f && d2 > 0f)) && ((d3 > 0f && d4 < 0f) || (d3 < 0f && d4 > 0f));
    }

    private static bool IsEar(ReadOnlySpan<Vector2> outline, List<int> remaining, int ia, int ib, int ic)
    {
        var a = outline[ia];
        var b = outline[ib];
        var c = outline[ic];
        // Zero means a straight corner and negative an inward one; neither can be cut off.
        if (Cross(b - a, c - a) <= 0f)
        {
            return false;
        }

        foreach (var j in remaining)
        {
            if (j == ia || j == ib || j == ic)
            {
                continue;
            }

            // Another corner inside or on the edge blocks the ear, since cutting it could cover
            // ground outside the outline.
            if (Contains(a, b, c, outline[j]))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Holds only for a counter-clockwise triangle, which the caller has already checked; border
    /// points count as inside.
    /// </summary>
    private static bool Contains(Vector2 a, Vector2 b, Vector2 c, Vector2 p) =>
        Cross(b - a, p - a) >= 0f && Cross(c - b, p - b) >= 0f && Cross(a - c, p - c) >= 0f;

    /// <summary>
    /// Positive when v lies counter-clockwise of u: (1, 0) and (0, 1) give 1.
    /// </summary>
    private static float Cross(Vector2 u, Vector2 v) => (u.X * v.Y) - (u.Y * v.X);
}
