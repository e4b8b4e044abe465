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
    private static readonly AabbTree Tree = new();
    private static readonly List<MeshRenderer> Meshes = new();
    private static readonly List<MeshRenderer> Dirty = new();
    private static readonly RegistrationList<Renderer> WithoutLeaf = new();
    private static readonly ScratchList<int> Leaves = new(256);
    private static readonly Stack<int> FreeIds = new();
    private static MeshRenderer?[] _byId = new MeshRenderer?[256];
    private static Candidate[] _candidates = new Candidate[256];

    // One bit per registration slot: a query marks its candidates, then reads them back in slot order.
    private static ulong[] _marks = new ulong[4];
    private static int _idCount;
    private static int _meshBoundsChanges;

    internal static void Add(Renderer renderer)
    {
        // A query gives at most every registered renderer; its buffers grow here, not in a frame.
        if (Meshes.Count + WithoutLeaf.Count >= _candidates.Length)
        {
            _candidates = new Candidate[_candidates.Length * 2];
        }

        var slots = RenderRegistry.AllRendererSlots.SlotCount;
        if (slots > _marks.Length * 64)
        {
            Array.Resize(ref _marks, Math.Max((slots + 63) / 64, _marks.Length * 2));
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
    /// a leaf; <see cref="CandidateAt"/> reads them in the order they were enabled until the next query.
    /// </summary>
    internal static int Query(in Frustum frustum)
    {
        Leaves.Clear();
        var filter = new FrustumFilter(frustum);
        Tree.QueryVolume(ref filter, Leaves);
        var leaves = Leaves.Span;
        for (var i = 0; i < leaves.Length; i++)
        {
            Mark(_byId[leaves[i]]!.RegistrationSlot);
        }

        for (var i = 0; i < WithoutLeaf.SlotCount; i++)
        {
            if (WithoutLeaf.Slot(i) is { } r)
            {
                Mark(r.RegistrationSlot);
            }
        }

        // Reading the marks back word by word gives slot order without sorting; each word is cleared as it is read.
        var all = RenderRegistry.AllRendererSlots;
        var words = (all.SlotCount + 63) >> 6;
        var n = 0;
        for (var w = 0; w < words; w++)
        {
            var bits = _marks[w];
            if (bits == 0)
            {
                continue;
            }

            _marks[w] = 0;
            while (bits != 0)
            {
                _candidates[n++].Renderer = all.Slot((w << 6) + BitOperations.TrailingZeroCount(bits))!;
                bits &= bits - 1;
            }
        }

        return n;
    }

    /// <summary>The <paramref name="index"/>th renderer of the last query, in enable order.</summary>
    internal static Renderer CandidateAt(int index) => _candidates[index].Renderer;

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
        Array.Clear(_marks);
        FreeIds.Clear();
        _idCount = 0;
        Meshes.Clear();
        Dirty.Clear();
        WithoutLeaf.Clear();
        Leaves.Clear();
    }

    private static void Mark(int slot) => _marks[slot >> 6] |= 1UL << (slot & 63);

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

    // A struct around the reference, so filling the array needs no type check per store.
    private struct Candidate
    {
        public Renderer Renderer;
    }

    private readonly struct FrustumFilter(Frustum frustum) : IAabbVolumeFilter
    {
        private readonly Frustum _frustum = frustum;

        public bool Accepts(in Aabb box) => _frustum.Intersects(box.Center, box.Extents);

        public bool Holds(in Aabb box) => _frustum.Contains(box.Center, box.Extents);
    }
}
