using System.Numerics;
using Ovra.Engine.Physics;

namespace Ovra.Engine.Rendering;

/// <summary>
/// The enabled mesh renderers arranged for culling: leaves of a bounding-volume tree over their cached world boxes,
/// refreshed before each cull for those whose transform, mesh or mesh bounds changed. A query marks the renderers
/// whose leaves meet the frustum; a mesh renderer with zero extents has no leaf and is never culled.
/// </summary>
internal static class CullIndex
{
    private static readonly AabbTree Tree = new();
    private static readonly List<MeshRenderer> Meshes = new();
    private static readonly ScratchList<int> Leaves = new(256);
    private static readonly Stack<int> FreeIds = new();
    private static MeshRenderer?[] _byId = new MeshRenderer?[256];
    private static int _idCount;
    private static int _stamp;

    internal static void Add(Renderer renderer)
    {
        if (renderer is not MeshRenderer mesh)
        {
            return;
        }

        mesh.CullSlot = Meshes.Count;
        Meshes.Add(mesh);
        mesh.CullId = FreeIds.Count > 0 ? FreeIds.Pop() : _idCount++;
        if (mesh.CullId == _byId.Length)
        {
            Array.Resize(ref _byId, _byId.Length * 2);
        }

        _byId[mesh.CullId] = mesh;
    }

    internal static void Remove(Renderer renderer)
    {
        if (renderer is not MeshRenderer { CullSlot: >= 0 } mesh)
        {
            return;
        }

        RemoveLeaf(mesh);
        var last = Meshes[^1];
        Meshes[mesh.CullSlot] = last;
        last.CullSlot = mesh.CullSlot;
        Meshes.RemoveAt(Meshes.Count - 1);
        mesh.CullSlot = -1;
        _byId[mesh.CullId] = null;
        FreeIds.Push(mesh.CullId);
        mesh.CullId = -1;
        mesh.CullPlaced = false;
    }

    /// <summary>Brings the tree's leaves in line with every mesh renderer whose world box is out of date.</summary>
    internal static void Refresh()
    {
        for (var i = 0; i < Meshes.Count; i++)
        {
            var mesh = Meshes[i];
            if (!mesh.CullPlaced || mesh.BoundsStale)
            {
                Place(mesh);
            }
        }

        if (Tree.ChangesSinceRebuild > Math.Max(64, Tree.ProxyCount))
        {
            Tree.Rebuild();
        }
    }

    /// <summary>Marks every mesh renderer whose leaf meets the frustum and returns the mark; see <see cref="MayBeVisible"/>.</summary>
    internal static int Query(in Frustum frustum)
    {
        _stamp++;
        Leaves.Clear();
        var filter = new FrustumFilter(frustum);
        Tree.Query(ref filter, Leaves);
        var leaves = Leaves.Span;
        for (var i = 0; i < leaves.Length; i++)
        {
            _byId[leaves[i]]!.CullStamp = _stamp;
        }

        return _stamp;
    }

    /// <summary>False only for a mesh renderer with a leaf that the query of this mark did not reach.</summary>
    internal static bool MayBeVisible(Renderer renderer, int stamp) =>
        renderer is not MeshRenderer { CullProxy: >= 0 } mesh || mesh.CullStamp == stamp;

    internal static void Clear()
    {
        for (var i = 0; i < Meshes.Count; i++)
        {
            var mesh = Meshes[i];
            RemoveLeaf(mesh);
            mesh.CullSlot = -1;
            mesh.CullId = -1;
            mesh.CullPlaced = false;
        }

        Array.Clear(_byId);
        FreeIds.Clear();
        _idCount = 0;
        Meshes.Clear();
        Leaves.Clear();
    }

    private static void Place(MeshRenderer mesh)
    {
        var bounds = mesh.WorldBounds;
        mesh.CullPlaced = true;
        if (bounds.Extents == Vector3.Zero)
        {
            RemoveLeaf(mesh);
            return;
        }

        var box = new Aabb(bounds.Min, bounds.Max);
        if (mesh.CullProxy < 0)
        {
            mesh.CullProxy = Tree.CreateProxy(box, mesh.CullId);
        }
        else
        {
            Tree.MoveProxy(mesh.CullProxy, box);
        }
    }

    private static void RemoveLeaf(MeshRenderer mesh)
    {
        if (mesh.CullProxy >= 0)
        {
            Tree.DestroyProxy(mesh.CullProxy);
            mesh.CullProxy = -1;
        }
    }

    private readonly struct FrustumFilter(Frustum frustum) : IAabbFilter
    {
        private readonly Frustum _frustum = frustum;

        public bool Accepts(in Aabb box) => _frustum.Intersects(box.Center, box.Extents);
    }
}
