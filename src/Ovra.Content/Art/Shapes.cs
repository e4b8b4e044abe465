/*
 * Builds simple solids by adding flat, single-coloured faces to the caller's MeshBuilder. Each
 * shape works out its corner points, then passes faces on with a rough outward direction, and the
 * builder swaps points where the winding disagrees. Convex solids take that direction from an
 * inner point to the middle of the face, while caps and extruded walls state it outright. The
 * prism and both roofs are one solid, made by Hip. Nothing is kept between calls, so shapes added
 * to one builder gather in one mesh. Directions are in the shape's own space, before the builder
 * applies its matrix.
 */
using System.Numerics;
using Ovra.Engine;

namespace Ovra.Content.Art;

/// <summary>
/// The low-poly primitives. Every shape stands on its base: <c>origin</c> is the centre of its bottom, so parts
/// stack by their heights (a roof's origin is the top of the walls). Spheres are placed by their centre.
/// </summary>
public static class Shapes
{
    public static void Box(MeshBuilder b, Vector3 origin, Vector3 size, Color32 color)
    {
        var h = new Vector3(size.X * 0.5f, 0f, size.Z * 0.5f);
        var lo = origin - h;
        var hi = origin + h + new Vector3(0f, size.Y, 0f);
        var center = origin + new Vector3(0f, size.Y * 0.5f, 0f);
        Span<Vector3> c = stackalloc Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            // Bit 0 of the index picks high X, bit 1 high Y and bit 2 high Z, so corner 5 (binary
            // 101) is high X, low Y, high Z.
            c[i] = new Vector3((i & 1) != 0 ? hi.X : lo.X, (i & 2) != 0 ? hi.Y : lo.Y, (i & 4) != 0 ? hi.Z : lo.Z);
        }

        // Neighbours in each list differ in one bit, so the four points go round the face. A
        // crossed order such as 0, 2, 4, 6 would fold the quad; the direction round does not
        // matter.
        Face(b, c[0], c[2], c[6], c[4], center, color);
        Face(b, c[1], c[3], c[7], c[5], center, color);
        Face(b, c[0], c[1], c[5], c[4], center, color);
        Face(b, c[2], c[3], c[7], c[6], center, color);
        Face(b, c[0], c[1], c[3], c[2], center, color);
        Face(b, c[4], c[5], c[7], c[6], center, color);
    }

    /// <summary>A wedge: a triangle across X (apex at the top centre) run along Z.</summary>
    public static void Prism(MeshBuilder b, Vector3 origin, Vector3 size, Color32 color) => Hip(b, origin, size, 1f, color);

    /// <summary>A two-sided roof with its ridge along Z, overhanging the walls by <paramref name="overhang"/> on every side.</summary>
    public static void GableRoof(MeshBuilder b, Vector3 origin, Vector3 size, float overhang, Color32 color) =>
        Hip(b, origin, size + new Vector3(overhang * 2f, 0f, overhang * 2f), 1f, color);

    /// <summary>
    /// A four-sided roof with its ridge along Z; <paramref name="ridge"/> is the ridge length as a share of the depth
    /// (0 gives a pyramid).
    /// </summary>
    public static void HipRoof(MeshBuilder b, Vector3 origin, Vector3 size, float overhang, float ridge, Color32 color) =>
        Hip(b, origin, size + new Vector3(overhang * 2f, 0f, overhang * 2f), Mathf.Clamp01(ridge), color);

    public static void Cylinder(MeshBuilder b, Vector3 origin, float radius, float height, int segments, Color32 color)
    {
        // Fewer than three segments enclose no area, so smaller counts become three.
        segments = Math.Max(3, segments);
        var center = origin + new Vector3(0f, height * 0.5f, 0f);
        var bottom = new Vector3[segments];
        var top = new Vector3[segments];
        for (var i = 0; i < segments; i++)
        {
            bottom[i] = origin + Ring(i, segments, radius);
            top[i] = bottom[i] + new Vector3(0f, height, 0f);
        }

        for (var i = 0; i < segments; i++)
        {
            // The last side wraps to point 0 and closes the wall.
            var j = (i + 1) % segments;
            Face(b, bottom[i], bottom[j], top[j], top[i], center, color);
        }

        Cap(b, bottom, -Vector3.UnitY, color);
        Cap(b, top, Vector3.UnitY, color);
    }

    /// <summary>A tapered cylinder: <paramref name="bottomRadius"/> at the base, <paramref name="topRadius"/> at the top.</summary>
    public static void Frustum(MeshBuilder b, Vector3 origin, float bottomRadius, float topRadius, float height, int segments, Color32 color)
    {
        segments = Math.Max(3, segments);
        var center = origin + new Vector3(0f, height * 0.5f, 0f);
        var bottom = new Vector3[segments];
        var top = new Vector3[segments];
        for (var i = 0; i < segments; i++)
        {
            bottom[i] = origin + Ring(i, segments, bottomRadius);
            top[i] = origin + Ring(i, segments, topRadius) + new Vector3(0f, height, 0f);
        }

        // With a top radius of 0 the top points coincide, so each side keeps one triangle. The
        // builder drops the other, and the top cap, because their normals are zero.
        for (var i = 0; i < segments; i++)
        {
            var j = (i + 1) % segments;
            Face(b, bottom[i], bottom[j], top[j], top[i], center, color);
        }

        Cap(b, bottom, -Vector3.UnitY, color);
        Cap(b, top, Vector3.UnitY, color);
    }

    public static void Cone(MeshBuilder b, Vector3 origin, float radius, float height, int segments, Color32 color)
    {
        segments = Math.Max(3, segments);
        var apex = origin + new Vector3(0f, height, 0f);
        // A quarter of the height up the axis lies inside the cone, so the line from there to the
        // middle of a side points outwards.
        var center = origin + new Vector3(0f, height * 0.25f, 0f);
        var ring = new Vector3[segments];
        for (var i = 0; i < segments; i++)
        {
            ring[i] = origin + Ring(i, segments, radius);
        }

        for (var i = 0; i < segments; i++)
        {
            var p = ring[i];
            var q = ring[(i + 1) % segments];
            b.AddTriangleFacing(p, q, apex, ((p + q + apex) / 3f) - center, color);
        }

        Cap(b, ring, -Vector3.UnitY, color);
    }

    /// <summary>A latitude-longitude sphere around <paramref name="center"/>.</summary>
    public static void Sphere(MeshBuilder b, Vector3 center, float radius, int segments, int rings, Color32 color)
    {
        segments = Math.Max(3, segments);
        // Two rings is the least that gives the top and bottom bands a circle of points between
        // the poles.
        rings = Math.Max(2, rings);
        for (var r = 0; r < rings; r++)
        {
            var lat0 = MathF.PI * r / rings;
            var lat1 = MathF.PI * (r + 1) / rings;
            for (var s = 0; s < segments; s++)
            {
                var p00 = center + (SpherePoint(lat0, s, segments) * radius);
                var p01 = center + (SpherePoint(lat0, s + 1, segments) * radius);
                var p10 = center + (SpherePoint(lat1, s, segments) * radius);
                var p11 = center + (SpherePoint(lat1, s + 1, segments) * radius);
                var outward = ((p00 + p01 + p10 + p11) * 0.25f) - center;
                // At a pole two of the four points meet, so those bands take one triangle per
                // segment and the rest take a quad. 8 segments and 4 rings give 8 + 16 + 16 + 8 =
                // 48 triangles.
                if (r == 0)
                {
                    b.AddTriangleFacing(p00, p10, p11, outward, color);
                }
                else if (r == rings - 1)
                {
                    b.AddTriangleFacing(p00, p01, p10, outward, color);
                }
                else
                {
                    b.AddQuadFacing(p00, p01, p11, p10, outward, color);
                }
            }
        }
    }

    /// <summary>An outline on the ground (x along X, y along Z) raised by <paramref name="height"/>, with flat caps.</summary>
    public static void Extrusion(MeshBuilder b, Vector3 origin, ReadOnlySpan<Vector2> outline, float height, Color32 color)
    {
        // Triangulating first means a bad outline throws before any face reaches the builder.
        var triangles = Triangulator.Triangulate(outline);
        var ccw = Triangulator.SignedArea2(outline) > 0f;
        var up = new Vector3(0f, height, 0f);
        for (var i = 0; i < outline.Length; i++)
        {
            var p = outline[i];
            var q = outline[(i + 1) % outline.Length];
            var d = q - p;
            // The inside lies left of each edge on a counter-clockwise outline, so outwards is to
            // the right: edge (1, 0) gives (0, -1). A clockwise outline takes the opposite side.
            // Working per edge also suits concave outlines, where a direction from a centre could
            // point the wrong way.
            var outward2 = ccw ? new Vector2(d.Y, -d.X) : new Vector2(-d.Y, d.X);
            var outward = new Vector3(outward2.X, 0f, outward2.Y);
            var a = origin + new Vector3(p.X, 0f, p.Y);
            var c = origin + new Vector3(q.X, 0f, q.Y);
            b.AddQuadFacing(a, c, c + up, a + up, outward, color);
        }

        for (var i = 0; i < triangles.Length; i += 3)
        {
            // Each triangle serves both caps; the stated direction sets the winding, so the
            // triangulator's order does not matter here.
            var p = ToGround(origin, outline[triangles[i]]);
            var q = ToGround(origin, outline[triangles[i + 1]]);
            var r = ToGround(origin, outline[triangles[i + 2]]);
            b.AddTriangleFacing(p, q, r, -Vector3.UnitY, color);
            b.AddTriangleFacing(p + up, q + up, r + up, Vector3.UnitY, color);
        }
    }

    /// <summary>
    /// A closed solid with a rectangular base and a ridge along Z. The ridge share scales the half
    /// depth: depth 4 and share 0.5 run the ridge from z = -1 to 1. Share 1 makes the ends upright,
    /// and share 0 joins both ridge points, leaving one triangle on each long side.
    /// </summary>
    private static void Hip(MeshBuilder b, Vector3 origin, Vector3 size, float ridge, Color32 color)
    {
        var hx = size.X * 0.5f;
        var hz = size.Z * 0.5f;
        var rz = hz * ridge;
        var center = origin + new Vector3(0f, size.Y * 0.25f, 0f);
        var b0 = origin + new Vector3(-hx, 0f, -hz);
        var b1 = origin + new Vector3(hx, 0f, -hz);
        var b2 = origin + new Vector3(hx, 0f, hz);
        var b3 = origin + new Vector3(-hx, 0f, hz);
        var r0 = origin + new Vector3(0f, size.Y, -rz);
        var r1 = origin + new Vector3(0f, size.Y, rz);
        Face(b, b0, b1, b2, b3, center, color);
        Face(b, b0, b3, r1, r0, center, color);
        Face(b, b1, b2, r1, r0, center, color);
        b.AddTriangleFacing(b0, b1, r0, ((b0 + b1 + r0) / 3f) - center, color);
        b.AddTriangleFacing(b3, b2, r1, ((b3 + b2 + r1) / 3f) - center, color);
    }

    /// <summary>
    /// Needs the points in ring order and a centre inside a convex solid; otherwise the direction
    /// from centre to face may not point outwards.
    /// </summary>
    private static void Face(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 center, Color32 color) =>
        b.AddQuadFacing(p0, p1, p2, p3, ((p0 + p1 + p2 + p3) * 0.25f) - center, color);

    /// <summary>
    /// Fans from the first point, which fits convex rings only; 8 points give 6 triangles.
    /// </summary>
    private static void Cap(MeshBuilder b, Vector3[] ring, Vector3 outward, Color32 color)
    {
        for (var i = 1; i + 1 < ring.Length; i++)
        {
            b.AddTriangleFacing(ring[0], ring[i], ring[i + 1], outward, color);
        }
    }

    /// <summary>
    /// Starts at +Z and turns towards +X, so 4 segments put corners on the axes, not flat sides.
    /// The radius reaches the corners; the sides lie closer in.
    /// </summary>
    private static Vector3 Ring(int i, int segments, float radius)
    {
        var angle = MathF.Tau * i / segments;
        return new Vector3(MathF.Sin(angle) * radius, 0f, MathF.Cos(angle) * radius);
    }

    /// <summary>
    /// Latitude runs from 0 at the top pole to pi at the bottom. The remainder makes the last
    /// column reuse the first column's exact points, so rounding opens no seam.
    /// </summary>
    private static Vector3 SpherePoint(float latitude, int s, int segments)
    {
        var longitude = MathF.Tau * (s % segments) / segments;
        var ring = MathF.Sin(latitude);
        return new Vector3(MathF.Sin(longitude) * ring, MathF.Cos(latitude), MathF.Cos(longitude) * ring);
    }

    private static Vector3 ToGround(Vector3 origin, Vector2 p) => origin + new Vector3(p.X, 0f, p.Y);
}
