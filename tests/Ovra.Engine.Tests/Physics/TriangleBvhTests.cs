/*
 * Checks TriangleBvh against plain loops over the same triangles. Random triangles compare Raycast
 * with the nearest RayTests.Triangle result, while a flat mesh from Grid tests rays that land
 * exactly on shared vertices and box queries gathered through the Collect visitor. The tree
 * numbers its triangles by slot, so the tests read them back with GetTriangle or map them with
 * OriginalIndex instead of relying on the index array's order. The fixed random seed keeps each
 * run on the same data.
 */
using System.Numerics;
using Ovra.Engine.Physics;

namespace Ovra.Engine.Tests.Physics;

public class TriangleBvhTests
{
    [Fact]
    public void Nearest_hit_matches_testing_every_triangle()
    {
        var random = new Random(3);
        var vertices = new Vector3[300];
        for (int i = 0; i < vertices.Length; i++)
        {
            vertices[i] = OverlapTestsTests.RandomVector(random, 10f);
        }

        // 600 indices make 200 triangles. A triple may repeat a vertex, so degenerate triangles
        // can be part of the input.
        var indices = new int[600];
        for (int i = 0; i < indices.Length; i++)
        {
            indices[i] = random.Next(vertices.Length);
        }

        var bvh = new TriangleBvh(vertices, indices);
        for (int r = 0; r < 500; r++)
        {
            var origin = OverlapTestsTests.RandomVector(random, 15f);
            var dir = Vector3.Normalize(OverlapTestsTests.RandomVector(random, 1f));
            // Even rounds accept back faces and odd ones don't; both sides of the comparison get
            // the same flag.
            bool backFaces = (r & 1) == 0;
            bool hit = bvh.Raycast(origin, dir, 40f, backFaces, out float t, out int slot);

            // Infinity stands for no hit, so the same variable gives the expected distance and the
            // expected hit flag.
            float best = float.PositiveInfinity;
            for (int tri = 0; tri < indices.Length / 3; tri++)
            {
                var a = vertices[indices[tri * 3]];
                if (RayTests.Triangle(origin, dir, a, vertices[indices[(tri * 3) + 1]] - a, vertices[indices[(tri * 3) + 2]] - a, 40f, backFaces, out float bt))
                {
                    best = MathF.Min(best, bt);
                }
            }

            Assert.Equal(!float.IsPositiveInfinity(best), hit);
            if (hit)
            {
                Assert.Equal(best, t, 4);
                Assert.InRange(bvh.OriginalIndex(slot), 0, (indices.Length / 3) - 1);
            }
        }
    }

    [Fact]
    public void Grid_rays_down_onto_grid_vertices_always_hit()
    {
        var (vertices, indices) = Grid(16, 1f);
        var bvh = new TriangleBvh(vertices, indices);
        for (int x = 0; x <= 16; x++)
        {
            for (int z = 0; z <= 16; z++)
            {
                // Back faces are off, so this also relies on Grid winding its triangles to face
                // up.
                Assert.True(bvh.Raycast(new Vector3(x, 100, z), -Vector3.UnitY, 1000f, false, out float t, out _), $"({x}, {z})");
                Assert.Equal(100f, t, 3);
            }
        }
    }

    [Fact]
    public void Box_query_reaches_every_overlapping_triangle()
    {
        var (vertices, indices) = Grid(20, 1f);
        var bvh = new TriangleBvh(vertices, indices);
        var visitor = new Collect { Found = new HashSet<int>() };
        var query = new Aabb(new Vector3(3.5f, -1, 3.5f), new Vector3(6.2f, 1, 5.1f));
        bvh.Query(query, ref visitor);
        for (int slot = 0; slot < bvh.TriangleCount; slot++)
        {
            bvh.GetTriangle(slot, out var a, out var b, out var c);
            var box = new Aabb(Vector3.Min(a, Vector3.Min(b, c)), Vector3.Max(a, Vector3.Max(b, c)));
            // The check runs one way: a slot whose box overlaps must be found, while extra visited
            // slots are accepted.
            if (box.Overlaps(query))
            {
                Assert.Contains(slot, visitor.Found);
            }
        }
    }

    internal static (Vector3[] Vertices, int[] Indices) Grid(int cells, float size)
    {
        var vertices = new Vector3[(cells + 1) * (cells + 1)];
        for (int x = 0; x <= cells; x++)
        {
            for (int z = 0; z <= cells; z++)
            {
                vertices[(x * (cells + 1)) + z] = new Vector3(x * size, 0, z * size);
            }
        }

        var indices = new int[cells * cells * 6];
        int k = 0;
        for (int x = 0; x < cells; x++)
        {
            for (int z = 0; z < cells; z++)
            {
                // With 20 cells, x = 1 and z = 2 give v = 23, and the cell's triangles are 23, 24,
                // 44 and 24, 45, 44. This order makes both normals point along +Y.
                int v = (x * (cells + 1)) + z;
                indices[k++] = v;
                indices[k++] = v + 1;
                indices[k++] = v + cells + 1;
                indices[k++] = v + 1;
                indices[k++] = v + cells + 2;
                indices[k++] = v + cells + 1;
            }
        }

        return (vertices, indices);
    }

    private struct Collect : ITriangleVisitor
    {
        public HashSet<int> Found;

        public readonly bool Visit(TriangleBvh bvh, int slot)
        {
            Found.Add(slot);
            return true;
        }
    }
}
