namespace Ovra.Engine.Raylib.Drawing;

/// <summary>Part of a mesh small enough for 16-bit indices: which source vertices it holds, and its triangles over them.</summary>
internal sealed class MeshChunk
{
    public MeshChunk(int[] sourceVertices, ushort[] indices)
    {
        SourceVertices = sourceVertices;
        Indices = indices;
    }

    /// <summary>For each chunk vertex, the index of the mesh vertex it copies.</summary>
    public int[] SourceVertices { get; }

    public ushort[] Indices { get; }
}
