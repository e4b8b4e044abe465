using System.Numerics;
using Ovra.Engine.Physics;

namespace Ovra.Engine.Rendering;

/// <summary>
/// The enabled renderers arranged for culling: mesh renderers are leaves of a bounding-volume tree over their cached
/// world boxes, refreshed before each cull only for those whose transform or mesh changed since; every other
/// renderer (lines, texts, particles, and a mesh renderer with zero extents) has no leaf and is never culled. A
/// query gives the renderers a frustum may see, in the order they were enabled, so the frame does no work for what
/// lies outside the view.
/// </summary>
internal static class CullIndex
{
    // A candidate's place in the gathered list takes the low bits of its sort key, its enable order the rest.
    private const int CANDIDATE_BITS = 24;
    private const long CANDIDATE_MASK = (1L << CANDIDATE_BITS) - 1;

    private static readonly AabbTree Tree = new();
    private static readonly List<MeshRenderer> Meshes = new();
    private static readonly List<MeshRenderer> Dirty = new();
    private static readonly RegistrationList<Renderer> WithoutLeaf = new();
    private static readonly ScratchList<int> Leaves = new(256);
    private static readonly Stack<int> FreeIds = new();
    private static MeshRenderer?[] _byId = new MeshRenderer?[256];
    private static long[] _keys = new long[256];
    private static Renderer[] _candidates = new Renderer[256];
    private static int _idCount;
    private static int _meshBoundsChanges;

    internal static void Add(Renderer renderer)
    {
        // A query gives at most every registered renderer; its buffers grow here, not in a frame.
        if (Meshes.Count + WithoutLeaf.Count >= _candidates.Length)
        {
            _candidates = new Renderer[_candidates.Length * 2];
            _keys = new long[_candidates.Length];
        }

        if (renderer is not MeshRenderer mesh)
        {
            WithoutLeaf.Add(renderer);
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

        // A copy of a live renderer carries its source's leaf and flags; it starts without them.
        mesh.CullProxy = -1;
        mesh.CullPlaced = false;
        mesh.CullQueued = false;
        mesh.Transform.Watchers++;
        MarkDirty(mesh);
    }

    internal static void Remove(Renderer renderer)
    {
        if (renderer is not MeshRenderer mesh)
        {
            WithoutLeaf.Remove(renderer);
            return;
        }

        if (mesh.CullSlot < 0)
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
        mesh.CullQueued = false;
        mesh.Transform.Watchers--;
    }

    /// <summary>Queues a registered mesh renderer whose transform or mesh changed for the next refresh.</summary>
    internal static void MarkDirty(MeshRenderer mesh)
    {
        if (mesh.CullSlot < 0 || mesh.CullQueued)
        {
            return;
        }

        mesh.CullQueued = true;
        Dirty.Add(mesh);
    }

    /// <summary>Brings the tree's leaves in line with every mesh renderer whose world box is out of date.</summary>
    internal static void Refresh()
    {
        // A mesh's bounds changed (rare: meshes are built before they are shown): any renderer may hold it.
        if (_meshBoundsChanges != Mesh.BoundsChanges)
        {
            _meshBoundsChanges = Mesh.BoundsChanges;
            for (var i = 0; i < Meshes.Count; i++)
            {
                if (Meshes[i].BoundsStale)
                {
                    MarkDirty(Meshes[i]);
                }
            }
        }

        for (var i = 0; i < Dirty.Count; i++)
        {
            var mesh = Dirty[i];
            if (!mesh.CullQueued)
            {
                continue;
            }

            mesh.CullQueued = false;
            if (!mesh.CullPlaced || mesh.BoundsStale)
            {
                Place(mesh);
            }
        }

        Dirty.Clear();

        // After bulk changes (a town built) a fresh build cuts the view's search far more cleanly than the inserts did.
        if (Tree.ChangesSinceRebuild > Math.Max(64, Tree.ProxyCount / 2))
        {
            Tree.Rebuild();
        }
    }

    /// <summary>
    /// Gathers the renderers the frustum may see: every mesh renderer whose leaf meets it and every renderer without
    /// a leaf; <see cref="Candidate"/> reads them in the order they were enabled until the next query.
    /// </summary>
    internal static int Query(in Frustum frustum)
    {
        Leaves.Clear();
        var filter = new FrustumFilter(frustum);
        Tree.QueryVolume(ref filter, Leaves);
        var leaves = Leaves.Span;
        var n = 0;
        for (var i = 0; i < leaves.Length; i++)
        {
            Append(_byId[leaves[i]]!, ref n);
        }

        for (var i = 0; i < WithoutLeaf.SlotCount; i++)
        {
            if (WithoutLeaf.Slot(i) is { } r)
            {
                Append(r, ref n);
            }
        }

        // One key per candidate, its enable order above its place in the gathered list: sorting plain numbers
        // moves no references.
        _keys.AsSpan(0, n).Sort();
        return n;
    }

    /// <summary>The <paramref name="index"/>th renderer of the last query, in enable order.</summary>
    internal static Renderer Candidate(int index) => _candidates[(int)(_keys[index] & CANDIDATE_MASK)];

    internal static void Clear()
    {
        for (var i = 0; i < Meshes.Count; i++)
        {
            var mesh = Meshes[i];
            RemoveLeaf(mesh);
            mesh.CullSlot = -1;
            mesh.CullId = -1;
            mesh.CullPlaced = false;
            mesh.CullQueued = false;
            mesh.Transform.Watchers--;
        }

        Array.Clear(_byId);
        Array.Clear(_candidates);
        FreeIds.Clear();
        _idCount = 0;
        Meshes.Clear();
        Dirty.Clear();
        WithoutLeaf.Clear();
        Leaves.Clear();
    }

    private static void Append(Renderer r, ref int n)
    {
        _keys[n] = (r.RegistrationOrder << CANDIDATE_BITS) | (long)n;
        _candidates[n] = r;
        n++;
    }

    private static void Place(MeshRenderer mesh)
    {
        var bounds = mesh.WorldBounds;
        mesh.CullPlaced = true;
        if (bounds.Extents == Vector3.Zero)
        {
            RemoveLeaf(mesh);
            WithoutLeaf.Add(mesh);
            return;
        }

        var box = new Aabb(bounds.Min, bounds.Max);
        if (mesh.CullProxy < 0)
        {
            WithoutLeaf.Remove(mesh);
            mesh.CullProxy = Tree.CreateProxy(box, mesh.CullId);
        }
        else
        {
            Tree.MoveProxy(mesh.CullProxy, box);
        }
    }

    private static void RemoveLeaf(MeshRenderer mesh)
    {
        WithoutLeaf.Remove(mesh);
        if (mesh.CullProxy >= 0)
        {
            Tree.DestroyProxy(mesh.CullProxy);
            mesh.CullProxy = -1;
        }
    }

    private readonly struct FrustumFilter(Frustum frustum) : IAabbVolumeFilter
    {
        private readonly Frustum _frustum = frustum;

        public bool Accepts(in Aabb box) => _frustum.Intersects(box.Center, box.Extents);

        public bool Holds(in Aabb box) => _frustum.Contains(box.Center, box.Extents);
    }
}
