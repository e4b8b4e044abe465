using System.Runtime.CompilerServices;
using Ovra.Engine.Platform;
using Ovra.Engine.Rendering;

namespace Ovra.Engine.Physics;

/// <summary>One hierarchy per mesh, shared by every collider that uses it and rebuilt when the mesh changes.</summary>
internal static class MeshBvhCache
{
    private static readonly ConditionalWeakTable<Mesh, Entry> Entries = new();

    /// <summary>The mesh's hierarchy, or none when the mesh is broken (logged once per change of the mesh).</summary>
    public static TriangleBvh? Get(Mesh mesh) => TryGetCurrent(mesh, out var bvh) ? bvh : Store(mesh, Build(mesh));

    /// <summary>Whether <see cref="Get"/> would have to build the mesh's hierarchy.</summary>
    public static bool IsMissing(Mesh mesh) => !TryGetCurrent(mesh, out _);

    /// <summary>Builds the hierarchies of these distinct meshes side by side; each comes out as <see cref="Get"/> would build it.</summary>
    public static void BuildAll(IReadOnlyList<Mesh> meshes)
    {
        var built = new TriangleBvh?[meshes.Count];
        Parallel.For(0, meshes.Count, i => built[i] = Build(meshes[i]));
        for (int i = 0; i < meshes.Count; i++)
        {
            Store(meshes[i], built[i]);
        }
    }

    private static bool TryGetCurrent(Mesh mesh, out TriangleBvh? bvh)
    {
        bool current = Entries.TryGetValue(mesh, out var entry) && entry.Version == mesh.Version;
        bvh = current ? entry!.Bvh : null;
        return current;
    }

    private static TriangleBvh? Store(Mesh mesh, TriangleBvh? bvh)
    {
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
