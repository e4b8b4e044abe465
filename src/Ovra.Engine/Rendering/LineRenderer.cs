/*
 * Builds a camera-facing strip mesh from a list of points. SetPositions stores the points and,
 * when their count changes, has Resize allocate the arrays and write the uvs and triangles, which
 * depend on the count alone. PrepareMesh then recomputes vertices, normals and colours for the
 * given camera, reusing one mesh, so its result holds only until the next call. Point i owns
 * vertices 2i and 2i + 1, one on each edge, and both methods rely on that layout.
 */
using System.Numerics;

namespace Ovra.Engine.Rendering;

/// <summary>A ribbon through a list of points, turned to face the camera, with widths and colours from start to end.</summary>
public sealed class LineRenderer : Renderer
{
    private readonly Mesh _mesh = new("Line");
    private Vector3[] _positions = Array.Empty<Vector3>();
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Color32[] _colors = Array.Empty<Color32>();
    private Vector2[] _uvs = Array.Empty<Vector2>();
    private Vector3[] _normals = Array.Empty<Vector3>();

    /// <summary>Points in world space when set, else in the object's local space.</summary>
    public bool UseWorldSpace { get; set; } = true;

    public float StartWidth { get; set; } = 0.1f;

    public float EndWidth { get; set; } = 0.1f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White;

    public int PositionCount => _positions.Length;

    public Vector3 GetPosition(int index) => _positions[index];

    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        if (positions.Length != _positions.Length)
        {
            Resize(positions.Length);
        }

        positions.CopyTo(_positions);
    }

    public void SetPosition(int index, Vector3 position) => _positions[index] = position;

    public override Bounds WorldBounds
    {
        get
        {
            if (_positions.Length == 0)
            {
                return new Bounds(Transform.Position, default);
            }

            var m = UseWorldSpace ? Matrix4x4.Identity : Transform.LocalToWorldMatrix;
            var first = Vector3.Transform(_positions[0], m);
            var min = first;
            var max = first;
            for (var i = 1; i < _positions.Length; i++)
            {
                var p = Vector3.Transform(_positions[i], m);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }

            // The ribbon can turn any way about its points, so the box grows by half the larger
            // width on each axis: widths 0.1 and 0.4 pad it by 0.2.
            var pad = new Vector3(MathF.Max(StartWidth, EndWidth) * 0.5f);
            return Bounds.FromMinMax(min - pad, max + pad);
        }
    }

    internal override Mesh? PrepareMesh(Camera camera, out Matrix4x4 world)
    {
        // The vertices below are computed in world space even for local points, so no further
        // transform may be applied.
        world = Matrix4x4.Identity;
        var n = _positions.Length;
        if (n < 2)
        {
            return null;
        }

        var m = UseWorldSpace ? Matrix4x4.Identity : Transform.LocalToWorldMatrix;
        var eye = camera.Transform.Position;
        var start = StartColor.ToColor32();
        var end = EndColor.ToColor32();
        for (var i = 0; i < n; i++)
        {
            var p = Vector3.Transform(_positions[i], m);
            // An end point stands in for its missing neighbour, so the direction there follows the
            // one adjoining segment; an inner point uses the line from its previous to its next
            // point.
            var prev = Vector3.Transform(_positions[Math.Max(0, i - 1)], m);
            var next = Vector3.Transform(_positions[Math.Min(n - 1, i + 1)], m);
            var along = next - prev;
            var toEye = eye - p;
            var side = Vector3.Cross(along, toEye);
            // The cross product vanishes when the line points at the eye or the neighbours
            // coincide; a fixed axis then avoids normalizing a zero vector into NaN.
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : Rotations.Up;
            var t = i / (float)(n - 1);
            var half = Mathf.Lerp(StartWidth, EndWidth, t) * 0.5f;
            _vertices[i * 2] = p - (side * half);
            _vertices[(i * 2) + 1] = p + (side * half);
            var normal = toEye.LengthSquared() > 1e-12f ? Vector3.Normalize(toEye) : Rotations.Up;
            _normals[i * 2] = normal;
            _normals[(i * 2) + 1] = normal;
            var c = Color32Lerp(start, end, t);
            _colors[i * 2] = c;
            _colors[(i * 2) + 1] = c;
        }

        // The arrays were changed in place, so assigning them again is what advances the mesh's
        // version and causes a new upload.
        _mesh.Vertices = _vertices;
        _mesh.Normals = _normals;
        _mesh.Colors = _colors;
        return _mesh;
    }

    private void Resize(int count)
    {
        _positions = new Vector3[count];
        _vertices = new Vector3[count * 2];
        _normals = new Vector3[count * 2];
        _colors = new Color32[count * 2];
        _uvs = new Vector2[count * 2];
        // Two triangles per segment: three points give 12 indices, while zero or one point gives
        // none.
        var indices = new int[Math.Max(0, count - 1) * 6];
        for (var i = 0; i < count; i++)
        {
            var u = count > 1 ? i / (float)(count - 1) : 0f;
            _uvs[i * 2] = new Vector2(u, 0f);
            _uvs[(i * 2) + 1] = new Vector2(u, 1f);
        }

        for (var i = 0; i + 1 < count; i++)
        {
            // Segment 0 yields triangles 0, 1, 2 and 2, 1, 3, which share the edge between
            // vertices 1 and 2.
            var a = i * 2;
            var k = i * 6;
            indices[k] = a;
            indices[k + 1] = a + 1;
            indices[k + 2] = a + 2;
            indices[k + 3] = a + 2;
            indices[k + 4] = a + 1;
            indices[k + 5] = a + 3;
        }

        _mesh.Vertices = _vertices;
        _mesh.Uvs = _uvs;
        _mesh.Indices = indices;
    }

    /// <summary>
    /// Blends in float and rounds; with t in 0..1 each channel stays in byte range, so 0 to 255 at
    /// 0.5 gives 128.
    /// </summary>
    private static Color32 Color32Lerp(Color32 a, Color32 b, float t) => new(
        (byte)MathF.Round(a.R + ((b.R - a.R) * t)),
        (byte)MathF.Round(a.G + ((b.G - a.G) * t)),
        (byte)MathF.Round(a.B + ((b.B - a.B) * t)),
        (byte)MathF.Round(a.A + ((b.A - a.A) * t)));
}
