using System.Numerics;
using Ovra.Engine;
using Ovra.Engine.Rendering;

namespace Ovra.Content.Art;

/// <summary>
/// Collects flat-shaded faces: every face gets its own vertices with the face normal and one vertex colour.
/// Faces are wound so that Cross(b - a, c - a) points out of the front, as <see cref="Mesh.RecalculateNormals"/> assumes.
/// Points pass through <see cref="Matrix"/> first, so shapes can be placed, turned and scaled.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Color32> _colors = new();
    private readonly List<int> _indices = new();

    public Matrix4x4 Matrix { get; set; } = Matrix4x4.Identity;

    public int VertexCount => _vertices.Count;

    public int TriangleCount => _indices.Count / 3;

    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Color32 color)
    {
        a = Vector3.Transform(a, Matrix);
        b = Vector3.Transform(b, Matrix);
        c = Vector3.Transform(c, Matrix);
        var normal = FaceNormal(a, b, c);
        if (normal == Vector3.Zero)
        {
            return;
        }

        var start = _vertices.Count;
        AddVertex(a, normal, color);
        AddVertex(b, normal, color);
        AddVertex(c, normal, color);
        _indices.Add(start);
        _indices.Add(start + 1);
        _indices.Add(start + 2);
    }

    /// <summary>A flat quad a-b-c-d (in winding order).</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color32 color)
    {
        AddTriangle(a, b, c, color);
        AddTriangle(a, c, d, color);
    }

    /// <summary>A triangle turned to face <paramref name="outward"/> (in the shape's own space), whatever order the points come in.</summary>
    public void AddTriangleFacing(Vector3 a, Vector3 b, Vector3 c, Vector3 outward, Color32 color)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), outward) < 0f)
        {
            (b, c) = (c, b);
        }

        AddTriangle(a, b, c, color);
    }

    /// <summary>A planar quad a-b-c-d (a ring, either direction) turned to face <paramref name="outward"/>.</summary>
    public void AddQuadFacing(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, Color32 color)
    {
        var n = Vector3.Cross(b - a, c - a) + Vector3.Cross(c - a, d - a);
        if (Vector3.Dot(n, outward) < 0f)
        {
            (b, d) = (d, b);
        }

        AddQuad(a, b, c, d, color);
    }

    /// <summary>A convex flat polygon, fanned from its first point.</summary>
    public void AddConvexPolygon(ReadOnlySpan<Vector3> ring, Color32 color)
    {
        for (var i = 1; i + 1 < ring.Length; i++)
        {
            AddTriangle(ring[0], ring[i], ring[i + 1], color);
        }
    }

    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh(name)
        {
            Vertices = _vertices.ToArray(),
            Normals = _normals.ToArray(),
            Colors = _colors.ToArray(),
            Indices = _indices.ToArray(),
        };
        mesh.RecalculateBounds();
        return mesh;
    }

    public void Clear()
    {
        _vertices.Clear();
        _normals.Clear();
        _colors.Clear();
        _indices.Clear();
        Matrix = Matrix4x4.Identity;
    }

    private static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        var length = n.Length();
        return length > 1e-12f ? n / length : Vector3.Zero;
    }

    private void AddVertex(Vector3 position, Vector3 normal, Color32 color)
    {
        _vertices.Add(position);
        _normals.Add(normal);
        _colors.Add(color);
    }
}
