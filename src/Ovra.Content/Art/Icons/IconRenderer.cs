/*
 * Turns a set of placed meshes into one square array of colours. Render runs three steps in a
 * fixed order: gather lit triangles in view space, fit and rasterize them into a sample grid twice
 * as wide and high as the image, then average that grid down to pixels. The steps hand over their
 * data through the instance's own buffers and lists, which each call resets and reuses, so one
 * instance must not render on two threads at once. The returned array is new on each call.
 */
using System.Numerics;
using Ovra.Engine;
using Ovra.Engine.Rendering;

namespace Ovra.Content.Art.Icons;

/// <summary>
/// Draws meshes into a small square image: an orthographic view from the front, a little from the side and above,
/// flat-shaded with a depth buffer and two-by-two samples per pixel for smooth edges.
/// </summary>
internal sealed class IconRenderer
{
    private const int SUPERSAMPLE = 2;
    private const float YAW_DEGREES = 30f;
    private const float PITCH_DEGREES = -25f;
    private const float AMBIENT = 0.55f;

    private static readonly Vector3 TowardsLight = Vector3.Normalize(new Vector3(-0.5f, 0.7f, -0.6f));
    /// <summary>
    /// With row vectors the left factor applies first: the turn about Y, then the tilt about X.
    /// </summary>
    private static readonly Matrix4x4 View = Matrix4x4.CreateRotationY(YAW_DEGREES * Mathf.DEG2RAD) * Matrix4x4.CreateRotationX(PITCH_DEGREES * Mathf.DEG2RAD);

    private readonly int _size;
    private readonly int _samples;
    private readonly float[] _depth;
    private readonly Color[] _color;
    /// <summary>
    /// Holds three entries for each entry in _pointColors: triangle t owns the points t * 3 to t *
    /// 3 + 2.
    /// </summary>
    private readonly List<Vector3> _points = new();
    private readonly List<Color> _pointColors = new();

    public IconRenderer(int size)
    {
        _size = size;
        _samples = size * SUPERSAMPLE;
        _depth = new float[_samples * _samples];
        _color = new Color[_samples * _samples];
    }

    /// <summary>Renders the triangles of each mesh, placed by its matrix, fitted into the image with a margin in pixels.</summary>
    /// <returns>Straight colours with coverage in alpha, rows from the top; all transparent when there is no triangle.</returns>
    public Color[] Render(IReadOnlyList<(Mesh Mesh, Matrix4x4 Placement)> meshes, float margin)
    {
        CollectTriangles(meshes);
        // Smaller depth is nearer, so the largest float lets the first triangle over a sample win.
        Array.Fill(_depth, float.MaxValue);
        Array.Clear(_color);
        if (_points.Count > 0)
        {
            Rasterize(margin * SUPERSAMPLE);
        }

        return Resolve();
    }

    private void CollectTriangles(IReadOnlyList<(Mesh Mesh, Matrix4x4 Placement)> meshes)
    {
        _points.Clear();
        _pointColors.Clear();
        foreach (var (mesh, placement) in meshes)
        {
            var toView = placement * View;
            var vertices = mesh.Vertices;
            var colors = mesh.Colors;
            var indices = mesh.Indices;
            // An incomplete triple at the end of the indices is ignored.
            for (var i = 0; i + 2 < indices.Length; i += 3)
            {
                var a = Vector3.Transform(vertices[indices[i]], toView);
                var b = Vector3.Transform(vertices[indices[i + 1]], toView);
                var c = Vector3.Transform(vertices[indices[i + 2]], toView);
                var normal = Vector3.Cross(b - a, c - a);
                // A triangle without area has no direction to normalize and would give NaN
                // shading.
                if (normal.LengthSquared() < 1e-12f)
                {
                    continue;
                }

                // The view looks along +z, so a face is lit from the side that faces the viewer.
                normal = Vector3.Normalize(normal);
                // Turning the normal towards the viewer lights both windings alike, so the index
                // order of a face does not matter.
                if (normal.Z > 0f)
                {
                    normal = -normal;
                }

                // The first corner's colour serves the whole face, grey where the mesh has no
                // colour for that vertex.
                var baseColor = colors.Length > indices[i] ? colors[indices[i]].ToColor() : new Color(0.7f, 0.7f, 0.7f);
                // Runs from 0.55 facing away from the light to 1 facing it; a dot product of 0.5
                // gives 0.775.
                var shade = AMBIENT + ((1f - AMBIENT) * MathF.Max(0f, Vector3.Dot(normal, TowardsLight)));
                _points.Add(a);
                _points.Add(b);
                _points.Add(c);
                _pointColors.Add(new Color(baseColor.R * shade, baseColor.G * shade, baseColor.B * shade, 1f));
            }
        }
    }

    private void Rasterize(float margin)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in _points)
        {
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }

        // The larger side sets one scale for both axes, which keeps proportions; the floor
        // prevents division by zero.
        var extent = MathF.Max(MathF.Max(max.X - min.X, max.Y - min.Y), 1e-4f);
        // The margin counts in samples here and must stay under half the grid. Size 64 with a 4
        // pixel margin leaves 128 - 16 = 112 samples for the extent.
        var scale = (_samples - (2f * margin)) / extent;
        var center = (min + max) * 0.5f;
        for (var t = 0; t < _pointColors.Count; t++)
        {
            var a = ToImage(_points[t * 3], center, scale);
            var b = ToImage(_points[(t * 3) + 1], center, scale);
            var c = ToImage(_points[(t * 3) + 2], center, scale);
            FillTriangle(a, b, c, _pointColors[t]);
        }
    }

    /// <summary>
    /// Y is flipped because rows run from the top, while Z passes through unchanged as depth.
    /// </summary>
    private Vector3 ToImage(Vector3 p, Vector2 center, float scale) =>
        new((_samples * 0.5f) + ((p.X - center.X) * scale), (_samples * 0.5f) - ((p.Y - center.Y) * scale), p.Z);

    private void FillTriangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        // The sign depends on the winding; dividing the edge values by it makes the weights
        // positive inside for either one.
        var area = Edge(a, b, c.X, c.Y);
        // Triangles seen edge-on cover nothing and would divide by zero.
        if (MathF.Abs(area) < 1e-6f)
        {
            return;
        }

        var x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        var x1 = Math.Min(_samples - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        var y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        var y1 = Math.Min(_samples - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var px = x + 0.5f;
                var py = y + 0.5f;
                var wa = Edge(b, c, px, py) / area;
                var wb = Edge(c, a, px, py) / area;
                var wc = 1f - wa - wb;
                if (wa < 0f || wb < 0f || wc < 0f)
                {
                    continue;
                }

                // Plain linear weights are exact because the projection is orthographic.
                var depth = (wa * a.Z) + (wb * b.Z) + (wc * c.Z);
                var index = (y * _samples) + x;
                // On equal depth the triangle drawn first stays.
                if (depth < _depth[index])
                {
                    _depth[index] = depth;
                    _color[index] = color;
                }
            }
        }
    }

    /// <summary>
    /// Twice the signed area of the triangle from, to, (x, y): (0, 0), (4, 0), (0, 4) gives 16.
    /// </summary>
    private static float Edge(Vector3 from, Vector3 to, float x, float y) => ((to.X - from.X) * (y - from.Y)) - ((to.Y - from.Y) * (x - from.X));

    private Color[] Resolve()
    {
        var image = new Color[_size * _size];
        const float samplesPerPixel = SUPERSAMPLE * SUPERSAMPLE;
        for (var y = 0; y < _size; y++)
        {
            for (var x = 0; x < _size; x++)
            {
                var sum = new Color(0f, 0f, 0f, 0f);
                for (var sy = 0; sy < SUPERSAMPLE; sy++)
                {
                    for (var sx = 0; sx < SUPERSAMPLE; sx++)
                    {
                        var s = _color[(((y * SUPERSAMPLE) + sy) * _samples) + (x * SUPERSAMPLE) + sx];
                        sum = new Color(sum.R + s.R, sum.G + s.G, sum.B + s.B, sum.A + s.A);
                    }
                }

                // Covered samples have alpha 1 and empty ones are all zero, so sum.A counts the
                // covered ones. With three of four covered, the colour is divided by 3 and alpha
                // is 0.75; dividing the colour by 4 would darken the edges.
                image[(y * _size) + x] = sum.A > 0f
                    ? new Color(sum.R / sum.A, sum.G / sum.A, sum.B / sum.A, sum.A / samplesPerPixel)
                    : default;
            }
        }

        return image;
    }
}
