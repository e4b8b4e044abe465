/*
 * Keeps a mesh's vertices and indices in GPU buffers and draws them one sub-mesh at a time. Upload
 * compares the mesh with what it recorded last time: if vertex count, sub-meshes and indices
 * match, it only rewrites the vertex buffers, otherwise it unloads every part and builds new ones
 * from the chunks MeshChunker returns. Draw shows what the last Upload sent and leaves shader and
 * material to the caller. The GL objects live until Unload, since there is no finalizer to free
 * them.
 */
using System.Numerics;
using Ovra.Engine.Platform;
using Ovra.Engine.Rendering;
using Rlgl = Raylib_cs.Rlgl;

namespace Ovra.Engine.Raylib.Drawing;

/// <summary>
/// The GPU copy of one <see cref="Mesh"/>: per sub-mesh, a vertex array per 16-bit chunk. When only vertex data
/// changes (lines and particles every frame), the buffers are rewritten in place and nothing is allocated.
/// </summary>
internal sealed class GpuMesh
{
    // The mesh shaders' attribute locations.
    private const uint POSITION_ATTRIBUTE = 0;
    private const uint UV_ATTRIBUTE = 1;
    private const uint NORMAL_ATTRIBUTE = 2;
    private const uint COLOR_ATTRIBUTE = 3;

    // GL type names as rlgl takes them.
    private const int GL_FLOAT = 0x1406;
    private const int GL_UNSIGNED_BYTE = 0x1401;

    private static readonly Color32 White = new(255, 255, 255);

    private readonly List<Part> _parts = new();
    private int[] _uploadedIndices = Array.Empty<int>();
    private SubMesh[] _uploadedSubMeshes = Array.Empty<SubMesh>();
    /// <summary>
    /// No array has length -1, so the first Upload, and the first after an Unload, takes the
    /// rebuild path.
    /// </summary>
    private int _uploadedVertexCount = -1;

    public GpuMesh(Mesh mesh)
    {
        Source = new WeakReference<Mesh>(mesh);
    }

    /// <summary>The mesh this copy belongs to; once it is collected the copy is freed.</summary>
    public WeakReference<Mesh> Source { get; }

    public void Upload(Mesh mesh)
    {
        if (SameTopology(mesh))
        {
            for (var i = 0; i < _parts.Count; i++)
            {
                var part = _parts[i];
                // The part's own array is refilled as staging memory. Its length was fixed when
                // the buffer was made, so the write below covers the buffer exactly.
                Fill(mesh, part.SourceVertices, part.Vertices);
                unsafe
                {
                    fixed (GpuVertex* p = part.Vertices)
                    {
                        Rlgl.UpdateVertexBuffer(part.VertexBuffer, p, part.Vertices.Length * GpuVertex.Stride, 0);
                    }
                }
            }

            return;
        }

        Unload();
        var vertexCount = mesh.Vertices.Length;
        var skipped = 0;
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var range = mesh.GetSubMesh(s);
            // Indices in a chunk are 16-bit and count within that chunk; SourceVertices gives, for
            // each chunk vertex, the mesh vertex it is copied from.
            var chunks = MeshChunker.Split(mesh.Indices.AsSpan(range.IndexStart, range.IndexCount), vertexCount, out var skippedHere);
            skipped += skippedHere;
            foreach (var chunk in chunks)
            {
                var data = new GpuVertex[chunk.SourceVertices.Length];
                Fill(mesh, chunk.SourceVertices, data);
                _parts.Add(UploadChunk(s, chunk, data));
            }
        }

        if (skipped > 0)
        {
            Log.Warning($"Mesh '{mesh.Name}' has {skipped} triangles with indices outside its {vertexCount} vertices; they are not drawn.");
        }

        // A copy, not a reference: if the mesh's array were kept and then edited in place,
        // SameTopology would compare it with itself and miss the change.
        _uploadedIndices = (int[])mesh.Indices.Clone();
        _uploadedSubMeshes = new SubMesh[mesh.SubMeshCount];
        for (var s = 0; s < _uploadedSubMeshes.Length; s++)
        {
            _uploadedSubMeshes[s] = mesh.GetSubMesh(s);
        }

        _uploadedVertexCount = vertexCount;
    }

    public void Draw(int subMesh)
    {
        for (var i = 0; i < _parts.Count; i++)
        {
            var part = _parts[i];
            if (part.SubMesh != subMesh)
            {
                continue;
            }

            if (Rlgl.EnableVertexArray(part.VertexArray))
            {
                unsafe
                {
                    // With a null pointer the indices are read from the start of the element
                    // buffer that the vertex array recorded in UploadChunk.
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
        // Without this reset, uploading the same mesh again would match the old topology, update
        // an empty list of parts and leave nothing to draw.
        _uploadedVertexCount = -1;
    }

    private static void Fill(Mesh mesh, int[] sourceVertices, GpuVertex[] data)
    {
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        var colors = mesh.Colors;
        var uvs = mesh.Uvs;
        for (var i = 0; i < data.Length; i++)
        {
            // Normals, colours and uvs may be shorter than the vertices. With 4 vertices and 2
            // uvs, vertices 2 and 3 get uv (0, 0); missing normals point up and missing colours
            // are white.
            var v = sourceVertices[i];
            data[i] = new GpuVertex
            {
                Position = vertices[v],
                Uv = v < uvs.Length ? uvs[v] : Vector2.Zero,
                Normal = v < normals.Length ? normals[v] : Vector3.UnitY,
                Color = v < colors.Length ? colors[v] : White,
            };
        }
    }

    private static unsafe Part UploadChunk(int subMesh, MeshChunk chunk, GpuVertex[] vertices)
    {
        var stride = GpuVertex.Stride;
        var vertexArray = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vertexArray);
        uint vertexBuffer;
        fixed (GpuVertex* p = vertices)
        {
            // Dynamic: lines and particles rewrite their vertices every frame.
            vertexBuffer = Rlgl.LoadVertexBuffer(p, vertices.Length * stride, true);
        }

        Rlgl.SetVertexAttribute(POSITION_ATTRIBUTE, 3, GL_FLOAT, false, stride, GpuVertex.POSITION_OFFSET);
        Rlgl.EnableVertexAttribute(POSITION_ATTRIBUTE);
        Rlgl.SetVertexAttribute(UV_ATTRIBUTE, 2, GL_FLOAT, false, stride, GpuVertex.UV_OFFSET);
        Rlgl.EnableVertexAttribute(UV_ATTRIBUTE);
        Rlgl.SetVertexAttribute(NORMAL_ATTRIBUTE, 3, GL_FLOAT, false, stride, GpuVertex.NORMAL_OFFSET);
        Rlgl.EnableVertexAttribute(NORMAL_ATTRIBUTE);
        // Normalized, so a colour byte of 255 reaches the shader as 1.0 rather than 255.
        Rlgl.SetVertexAttribute(COLOR_ATTRIBUTE, 4, GL_UNSIGNED_BYTE, true, stride, GpuVertex.COLOR_OFFSET);
        Rlgl.EnableVertexAttribute(COLOR_ATTRIBUTE);

        uint indexBuffer;
        fixed (ushort* p = chunk.Indices)
        {
            // Loaded while the vertex array is still bound, because the array records the element
            // buffer binding; after DisableVertexArray the draw would have no indices.
            indexBuffer = Rlgl.LoadVertexBufferElement(p, chunk.Indices.Length * sizeof(ushort), false);
        }

        Rlgl.DisableVertexArray();
        return new Part(subMesh, vertexArray, vertexBuffer, indexBuffer, chunk.Indices.Length, chunk.SourceVertices, vertices);
    }

    // Same vertex count, sub-meshes and index contents: the chunks still fit, only vertex data moves.
    private bool SameTopology(Mesh mesh)
    {
        // The cheap counts are tested first; they also keep the loop below within the mesh's
        // sub-meshes before the full index comparison.
        if (_uploadedVertexCount != mesh.Vertices.Length || _uploadedSubMeshes.Length != mesh.SubMeshCount)
        {
            return false;
        }

        for (var s = 0; s < _uploadedSubMeshes.Length; s++)
        {
            if (_uploadedSubMeshes[s] != mesh.GetSubMesh(s))
            {
                return false;
            }
        }

        return mesh.Indices.AsSpan().SequenceEqual(_uploadedIndices);
    }

    /// <summary>
    /// SourceVertices and Vertices stay in memory after the upload so that later vertex changes can
    /// be refilled without allocating.
    /// </summary>
    private readonly record struct Part(int SubMesh, uint VertexArray, uint VertexBuffer, uint IndexBuffer, int IndexCount, int[] SourceVertices, GpuVertex[] Vertices);
}
