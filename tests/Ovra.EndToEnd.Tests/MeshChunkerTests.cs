/*
 * Checks MeshChunker.Split from its results alone. Each chunk holds local indices and a
 * SourceVertices table that maps them back to the mesh, so the tests rebuild the index list
 * through that table and compare it with what went in.
 */
using Ovra.Engine.Raylib.Drawing;

namespace Ovra.EndToEnd.Tests;

/// <summary>Meshes over the 16-bit index limit are drawn in chunks; every triangle must survive the split intact.</summary>
public sealed class MeshChunkerTests
{
    [Theory]
    [InlineData(4, 100, 65535)]
    [InlineData(300, 300, 65535)]
    [InlineData(20, 20, 7)]
    [InlineData(20, 20, 3)]
    public void Splitting_keeps_every_triangle_with_its_winding_and_respects_the_vertex_limit(int columns, int rows, int limit)
    {
        // The grids have (columns + 1) * (rows + 1) vertices: 4 by 100 gives 505 and fits one
        // chunk, 300 by 300 gives 90601 and must be split.
        var (vertexCount, indices) = Grid(columns, rows);

        var chunks = MeshChunker.Split(indices, vertexCount, out var skipped, limit);

        Assert.Equal(0, skipped);
        var rebuilt = new List<int>();
        foreach (var chunk in chunks)
        {
            Assert.InRange(chunk.SourceVertices.Length, 1, limit);
            foreach (var local in chunk.Indices)
            {
                rebuilt.Add(chunk.SourceVertices[local]);
            }
        }

        // The comparison is ordered, so a reordered triangle or a turned winding fails too.
        Assert.Equal(indices, rebuilt);
        Assert.Equal(vertexCount > limit, chunks.Count > 1);
    }

    [Fact]
    public void Triangles_with_indices_outside_the_vertices_are_left_out()
    {
        // With 4 vertices, 9 and -1 each spoil one triangle. The trailing 0, 1 makes no whole
        // triangle and is not counted as skipped.
        var indices = new[] { 0, 1, 2, 0, 2, 9, -1, 1, 2, 2, 1, 3, 0, 1 };

        var chunks = MeshChunker.Split(indices, 4, out var skipped);

        Assert.Equal(2, skipped);
        var chunk = Assert.Single(chunks);
        Assert.Equal(new[] { 0, 1, 2, 2, 1, 3 }, chunk.Indices.Select(i => chunk.SourceVertices[i]));
    }

    private static (int VertexCount, int[] Indices) Grid(int columns, int rows)
    {
        var indices = new List<int>();
        for (var z = 0; z < rows; z++)
        {
            for (var x = 0; x < columns; x++)
            {
                var a = (z * (columns + 1)) + x;
                var b = a + columns + 1;
                indices.AddRange(new[] { a, b, b + 1, a, b + 1, a + 1 });
            }
        }

        return ((columns + 1) * (rows + 1), indices.ToArray());
    }
}
