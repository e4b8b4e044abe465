using System.Numerics;

namespace Ovra.Engine.Rendering;

/// <summary>
/// Triangle mesh data on the CPU. The renderer uploads it on first use and again whenever <see cref="Version"/> moves.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Color32[] _colors = Array.Empty<Color32>();
    private Vector2[] _uvs = Array.Empty<Vector2>();
    private int[] _indices = Array.Empty<int>();
    private SubMesh[]? _subMeshes;
    private Bounds _bounds;

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    public int Version { get; private set; }

    public Bounds Bounds
    {
        get => _bounds;
        set
        {
            _bounds = value;
            BoundsVersion++;
            BoundsChanges++;
        }
    }

    /// <summary>Increases whenever <see cref="Bounds"/> is set, so renderers know when their cached world box is stale.</summary>
    internal int BoundsVersion { get; private set; }

    /// <summary>Counts bounds changes of every mesh, so the culling index knows when a shared mesh may have moved boxes.</summary>
    internal static int BoundsChanges { get; private set; }

    public Vector3[] Vertices
    {
        get => _vertices;
        set
        {
            _vertices = value;
            MarkChanged();
        }
    }

    public Vector3[] Normals
    {
        get => _normals;
        set
        {
            _normals = value;
            MarkChanged();
        }
    }

    public Color32[] Colors
    {
        get => _colors;
        set
        {
            _colors = value;
            MarkChanged();
        }
    }

    public Vector2[] Uvs
    {
        get => _uvs;
        set
        {
            _uvs = value;
            MarkChanged();
        }
    }

    /// <summary>Triangle list, three indices per triangle. Setting it makes the mesh one sub-mesh again.</summary>
    public int[] Indices
    {
        get => _indices;
        set
        {
            _indices = value;
            _subMeshes = null;
            MarkChanged();
        }
    }

    /// <summary>Sub-meshes, each drawn with the renderer's material of the same index; one over all indices by default.</summary>
    public int SubMeshCount => _subMeshes?.Length ?? 1;

    public SubMesh GetSubMesh(int index)
    {
        if (_subMeshes == null)
        {
            ArgumentOutOfRangeException.ThrowIfNotEqual(index, 0);
            return new SubMesh(0, _indices.Length);
        }

        return _subMeshes[index];
    }

    /// <summary>Splits the current indices into ranges; each must lie inside them and hold whole triangles.</summary>
    public void SetSubMeshes(params SubMesh[] subMeshes)
    {
        if (subMeshes.Length == 0)
        {
            throw new ArgumentException("A mesh has at least one sub-mesh.", nameof(subMeshes));
        }

        foreach (var s in subMeshes)
        {
            if (s.IndexStart < 0 || s.IndexCount < 0 || s.IndexStart + s.IndexCount > _indices.Length || s.IndexCount % 3 != 0)
            {
                throw new ArgumentException($"Sub-mesh {s} does not lie in {_indices.Length} indices as whole triangles.", nameof(subMeshes));
            }
        }

        _subMeshes = (SubMesh[])subMeshes.Clone();
        MarkChanged();
    }

    public int TriangleCount => _indices.Length / 3;

    /// <summary>Renderer-side data (GPU buffers); owned and read by the backend only.</summary>
    internal object? BackendData { get; set; }

    internal int UploadedVersion { get; set; } = -1;

    public void MarkChanged() => Version++;

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            Bounds = default;
            return;
        }

        var min = _vertices[0];
        var max = _vertices[0];
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Smooth normals from the triangles (each vertex averages the faces that use it).</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[_vertices.Length];
        for (var i = 0; i + 2 < _indices.Length; i += 3)
        {
            var a = _indices[i];
            var b = _indices[i + 1];
            var c = _indices[i + 2];
            var n = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }

        for (var i = 0; i < normals.Length; i++)
        {
            normals[i] = normals[i].LengthSquared() > 0f ? Vector3.Normalize(normals[i]) : Rotations.Up;
        }

        Normals = normals;
    }
}
