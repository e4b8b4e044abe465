using System.Runtime.CompilerServices;
using Ovra.Engine.Platform;
using Ovra.Engine.Rendering;

namespace Ovra.Engine.Physics;

/// <summary>One hierarchy per mesh, shared by every collider that uses it and rebuilt when the mesh changes.</summary>
internal static class MeshBvhCache
{
    private static readonly ConditionalWeakTable<Mesh, Entry> Entries = new();

    /// <summary>The mesh's hierarchy, or none when the mesh is broken (logged once per change of the mesh).</summary>
    public static TriangleBvh? Get(Mesh mesh)
    {
        if (Entries.TryGetValue(mesh, out var entry) && entry.Version == mesh.Version)
        {
            return entry.Bvh;
        }

        var bvh = Build(mesh);
        Entries.AddOrUpdate(mesh, new Entry(mesh.Version, bvh));
        return bvh;
    }

    private static TriangleBvh? Build(Mesh mesh)
    {
        var vertices = mesh.Vertices;
        var indices = mesh.Indices;
        int usable = indices.Length - (indices.Length % 3);
        for (int i = 0; i < usable; i++)
        {
            if ((uint)indices[i] >= (uint)vertices.Length)
            {
                Log.Error($"Mesh '{mesh.Name}' has index {indices[i]} at {i}, outside its {vertices.Length} vertices; its colliders are empty.");
                return null;
            }
        }

        return new TriangleBvh(vertices, indices.AsSpan(0, usable));
    }

    private sealed record Entry(int Version, TriangleBvh? Bvh);
}
