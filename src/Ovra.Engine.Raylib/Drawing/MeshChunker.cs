namespace Ovra.Engine.Raylib.Drawing;

/// <summary>
/// Splits a triangle list into chunks of at most <see cref="MAX_CHUNK_VERTICES"/> vertices each, because the GL
/// draw call the backend goes through takes 16-bit indices. Triangles keep their order and winding.
/// </summary>
internal static class MeshChunker
{
    public const int MAX_CHUNK_VERTICES = 65535;

    /// <summary>Triangles with an index outside the vertex array are left out and counted in <paramref name="skippedTriangles"/>.</summary>
    public static List<MeshChunk> Split(ReadOnlySpan<int> indices, int vertexCount, out int skippedTriangles, int maxChunkVertices = MAX_CHUNK_VERTICES)
    {
        var chunks = new List<MeshChunk>();
        var localIndex = new int[vertexCount];
        Array.Fill(localIndex, -1);
        var sourceVertices = new List<int>();
        var chunkIndices = new List<ushort>();
        skippedTriangles = 0;

        for (var t = 0; t + 2 < indices.Length; t += 3)
        {
            var a = indices[t];
            var b = indices[t + 1];
            var c = indices[t + 2];
            if ((uint)a >= (uint)vertexCount || (uint)b >= (uint)vertexCount || (uint)c >= (uint)vertexCount)
            {
                skippedTriangles++;
                continue;
            }

            var added = (localIndex[a] < 0 ? 1 : 0) + (localIndex[b] < 0 && b != a ? 1 : 0) + (localIndex[c] < 0 && c != a && c != b ? 1 : 0);
            if (sourceVertices.Count + added > maxChunkVertices)
            {
                Flush(chunks, sourceVertices, chunkIndices, localIndex);
            }

            chunkIndices.Add(Local(a, localIndex, sourceVertices));
            chunkIndices.Add(Local(b, localIndex, sourceVertices));
            chunkIndices.Add(Local(c, localIndex, sourceVertices));
        }

        Flush(chunks, sourceVertices, chunkIndices, localIndex);
        return chunks;
    }

    private static ushort Local(int vertex, int[] localIndex, List<int> sourceVertices)
    {
        if (localIndex[vertex] < 0)
        {
            localIndex[vertex] = sourceVertices.Count;
            sourceVertices.Add(vertex);
        }

        return (ushort)localIndex[vertex];
    }

    private static void Flush(List<MeshChunk> chunks, List<int> sourceVertices, List<ushort> chunkIndices, int[] localIndex)
    {
        if (chunkIndices.Count == 0)
        {
            return;
        }

        foreach (var v in sourceVertices)
        {
            localIndex[v] = -1;
        }

        chunks.Add(new MeshChunk(sourceVertices.ToArray(), chunkIndices.ToArray()));
        sourceVertices.Clear();
        chunkIndices.Clear();
    }
}
