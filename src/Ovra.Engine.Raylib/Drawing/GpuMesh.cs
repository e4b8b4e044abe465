using System.Numerics;
using Ovra.Engine.Platform;
using Ovra.Engine.Rendering;
using Rlgl = Raylib_cs.Rlgl;

namespace Ovra.Engine.Raylib.Drawing;

/// <summary>The GPU copy of one <see cref="Mesh"/>: a vertex array per 16-bit chunk.</summary>
internal sealed class GpuMesh
{
    // The lit shader's attribute locations.
    private const uint POSITION_ATTRIBUTE = 0;
    private const uint NORMAL_ATTRIBUTE = 2;
    private const uint COLOR_ATTRIBUTE = 3;

    // GL type names as rlgl takes them.
    private const int GL_FLOAT = 0x1406;
    private const int GL_UNSIGNED_BYTE = 0x1401;

    private readonly List<Part> _parts = new();

    public GpuMesh(Mesh mesh)
    {
        Source = new WeakReference<Mesh>(mesh);
    }

    /// <summary>The mesh this copy belongs to; once it is collected the copy is freed.</summary>
    public WeakReference<Mesh> Source { get; }

    public int PartCount => _parts.Count;

    public void Upload(Mesh mesh)
    {
        Unload();
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        var colors = mesh.Colors;
        var chunks = MeshChunker.Split(mesh.Indices, vertices.Length, out var skipped);
        if (skipped > 0)
        {
            Log.Warning($"Mesh '{mesh.Name}' has {skipped} triangles with indices outside its {vertices.Length} vertices; they are not drawn.");
        }

        var white = new Color32(255, 255, 255);
        foreach (var chunk in chunks)
        {
            var data = new GpuVertex[chunk.SourceVertices.Length];
            for (var i = 0; i < data.Length; i++)
            {
                var v = chunk.SourceVertices[i];
                data[i] = new GpuVertex
                {
                    Position = vertices[v],
                    Normal = v < normals.Length ? normals[v] : Vector3.UnitY,
                    Color = v < colors.Length ? colors[v] : white,
                };
            }

            _parts.Add(UploadChunk(data, chunk.Indices));
        }
    }

    public void Draw()
    {
        foreach (var part in _parts)
        {
            if (Rlgl.EnableVertexArray(part.VertexArray))
            {
                unsafe
                {
                    Rlgl.DrawVertexArrayElements(0, part.IndexCount, null);
                }
            }
        }

        Rlgl.DisableVertexArray();
    }

    public void Unload()
    {
        foreach (var part in _parts)
        {
            Rlgl.UnloadVertexArray(part.VertexArray);
            Rlgl.UnloadVertexBuffer(part.VertexBuffer);
            Rlgl.UnloadVertexBuffer(part.IndexBuffer);
        }

        _parts.Clear();
    }

    private static unsafe Part UploadChunk(GpuVertex[] vertices, ushort[] indices)
    {
        var stride = GpuVertex.Stride;
        var vertexArray = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vertexArray);
        uint vertexBuffer;
        fixed (GpuVertex* p = vertices)
        {
            vertexBuffer = Rlgl.LoadVertexBuffer(p, vertices.Length * stride, false);
        }

        Rlgl.SetVertexAttribute(POSITION_ATTRIBUTE, 3, GL_FLOAT, false, stride, GpuVertex.POSITION_OFFSET);
        Rlgl.EnableVertexAttribute(POSITION_ATTRIBUTE);
        Rlgl.SetVertexAttribute(NORMAL_ATTRIBUTE, 3, GL_FLOAT, false, stride, GpuVertex.NORMAL_OFFSET);
        Rlgl.EnableVertexAttribute(NORMAL_ATTRIBUTE);
        Rlgl.SetVertexAttribute(COLOR_ATTRIBUTE, 4, GL_UNSIGNED_BYTE, true, stride, GpuVertex.COLOR_OFFSET);
        Rlgl.EnableVertexAttribute(COLOR_ATTRIBUTE);

        uint indexBuffer;
        fixed (ushort* p = indices)
        {
            indexBuffer = Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false);
        }

        Rlgl.DisableVertexArray();
        return new Part(vertexArray, vertexBuffer, indexBuffer, indices.Length);
    }

    private readonly record struct Part(uint VertexArray, uint VertexBuffer, uint IndexBuffer, int IndexCount);
}
