using System.Numerics;
using Ovra.Engine.Rendering;

namespace Ovra.Engine.Physics;

/// <summary>
/// The colliders of one scene and the queries on them. Queries see colliders as of the last
/// <see cref="SyncTransforms"/> (the engine syncs once a frame after the late updates). Every query writes into
/// buffers the caller owns; results that do not fit are dropped, nearest kept, and the count written is returned.
/// Layer masks are bit sets over <see cref="Scenes.SceneObject.Layer"/>.
/// </summary>
public sealed class PhysicsWorld
{
    private const int REBUILD_MIN_CHANGES = 64;
    private const int BATCH_CHUNK = 256;

    private static readonly Comparison<Collider> BySlot = static (a, b) => a.Slot.CompareTo(b.Slot);

    private readonly AabbTree _tree = new();
    private readonly List<KinematicBody> _bodies = new();
    private readonly ScratchList<int> _freeSlots = new(16);
    private readonly ScratchList<int> _boxCandidates = new(64);
    private readonly ScratchList<RaycastHit> _hits = new(64);
    private readonly ScratchList<ulong> _overlaps = new(64);
    private readonly ScratchList<ContactEvent> _contactEvents = new(16);
    private readonly List<Mesh> _unbuiltMeshes = new();
    private readonly List<Collider> _dirty = new();
    private Collider?[] _slots = new Collider?[64];
    private ulong[] _slotMarks = new ulong[1];
    private int _slotCount;
    private int _registeredSinceSync;

    /// <summary>Colliders registered with this world (enabled at least once and not destroyed).</summary>
    public int ColliderCount { get; private set; }

    /// <summary>Pushes the current transform and shape of every collider that changed since the last sync to the queries, then updates contacts.</summary>
    public void SyncTransforms()
    {
        // In slot order, as a walk over every collider would meet them: the tree comes out the same.
        if (_dirty.Count > 1)
        {
            _dirty.Sort(BySlot);
        }

        if (_registeredSinceSync > 1)
        {
            BuildNewMeshes();
        }

        _registeredSinceSync = 0;
        for (int i = 0; i < _dirty.Count; i++)
        {
            var c = _dirty[i];
            if (c.World != this || !c.SyncQueued)
            {
                continue;
            }

            c.SyncQueued = false;
            if (c.Proxy < 0)
            {
                c.Proxy = _tree.CreateProxy(c.Capture(), c.Slot);
            }
            else if (c.NeedsCapture)
            {
                _tree.MoveProxy(c.Proxy, c.Capture());
            }
        }

        _dirty.Clear();

        // After bulk changes (a scene built, an island generated) a fresh build searches far faster.
        if (_tree.ChangesSinceRebuild > Math.Max(REBUILD_MIN_CHANGES, _tree.ProxyCount / 2))
        {
            _tree.Rebuild();
        }

        EvaluateContacts();
    }

    /// <summary>Queues a registered collider whose transform or shape changed for the next sync.</summary>
    internal void MarkDirty(Collider collider)
    {
        if (collider.World != this || collider.SyncQueued)
        {
            return;
        }

        collider.SyncQueued = true;
        _dirty.Add(collider);
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Physics.ALL_LAYERS, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (!PrepareRay(ref direction, maxDistance))
        {
            return false;
        }

        var visitor = new RayVisitor(this, origin, direction, layerMask, Physics.HitsTriggers(triggers), Physics.QueriesHitBackfaces, false);
        _tree.RayCast(origin, direction, maxDistance, 0f, ref visitor);
        hit = visitor.Best;
        return visitor.Found;
    }

    /// <summary>
    /// The nearest hit of one ray per origin, all along the same direction, cast on worker threads; a miss leaves
    /// its hit without a collider. Queries only read what the last sync captured, so the results equal casting the
    /// rays one by one.
    /// </summary>
    public void RaycastBatch(Vector3[] origins, int count, Vector3 direction, RaycastHit[] results, float maxDistance, int layerMask = Physics.ALL_LAYERS, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(origins);
        ArgumentNullException.ThrowIfNull(results);
        if (count < 0 || count > origins.Length || count > results.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(count), count, "The count exceeds the origins or the results.");
        }

        if (!PrepareRay(ref direction, maxDistance))
        {
            Array.Clear(results, 0, count);
            return;
        }

        bool hitTriggers = Physics.HitsTriggers(triggers);
        bool backFaces = Physics.QueriesHitBackfaces;
        int chunks = (count + BATCH_CHUNK - 1) / BATCH_CHUNK;
        Parallel.For(0, chunks, chunk =>
        {
            int end = Math.Min(count, (chunk + 1) * BATCH_CHUNK);
            for (int i = chunk * BATCH_CHUNK; i < end; i++)
            {
                var visitor = new RayVisitor(this, origins[i], direction, layerMask, hitTriggers, backFaces, false);
                _tree.RayCast(origins[i], direction, maxDistance, 0f, ref visitor);
                results[i] = visitor.Found ? visitor.Best : default;
            }
        });
    }

    /// <summary>
    /// The nearest hit on a collider the filter accepts; rejected colliders are passed through. Each accepted hit
    /// shortens the ray, so the walk skips what lies behind it, and the filter is asked only about nearer hits.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, IRaycastFilter filter, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(filter);
        hit = default;
        if (!PrepareRay(ref direction, maxDistance))
        {
            return false;
        }

        var visitor = new RayVisitor(this, origin, direction, layerMask, Physics.HitsTriggers(triggers), Physics.QueriesHitBackfaces, false, filter);
        _tree.RayCast(origin, direction, maxDistance, 0f, ref visitor);
        hit = visitor.Best;
        return visitor.Found;
    }

    /// <summary>Every collider along the ray, one hit each (its nearest), nearest first.</summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, Span<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = Physics.ALL_LAYERS, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        if (!PrepareRay(ref direction, maxDistance) || results.Length == 0)
        {
            return 0;
        }

        _hits.Clear();
        var visitor = new RayVisitor(this, origin, direction, layerMask, Physics.HitsTriggers(triggers), Physics.QueriesHitBackfaces, true);
        _tree.RayCast(origin, direction, maxDistance, 0f, ref visitor);
        return CopyNearest(results);
    }

    /// <summary>
    /// A sphere moved along the ray; the nearest collider it meets. A collider that the sphere already overlaps at
    /// the start is hit at distance 0, at the origin, with the normal against the direction.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Physics.ALL_LAYERS, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (!PrepareRay(ref direction, maxDistance) || !(radius >= 0f))
        {
            return false;
        }

        var visitor = new SweepVisitor(this, origin, direction, radius, layerMask, Physics.HitsTriggers(triggers), Physics.QueriesHitBackfaces, false);
        _tree.RayCast(origin, direction, maxDistance, radius, ref visitor);
        hit = visitor.Best;
        return visitor.Found;
    }

    /// <summary>Every collider the moving sphere meets, one hit each, nearest first (see <see cref="SphereCast"/>).</summary>
    public int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, Span<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = Physics.ALL_LAYERS, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        if (!PrepareRay(ref direction, maxDistance) || !(radius >= 0f) || results.Length == 0)
        {
            return 0;
        }

        _hits.Clear();
        var visitor = new SweepVisitor(this, origin, direction, radius, layerMask, Physics.HitsTriggers(triggers), Physics.QueriesHitBackfaces, true);
        _tree.RayCast(origin, direction, maxDistance, radius, ref visitor);
        return CopyNearest(results);
    }

    /// <summary>Colliders touching the sphere, nearest (by their bounds) first.</summary>
    public int OverlapSphereNonAlloc(Vector3 position, float radius, Span<Collider?> results, int layerMask = Physics.ALL_LAYERS, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        if (!(radius >= 0f) || results.Length == 0)
        {
            return 0;
        }

        return Overlap(ConvexShape.Sphere(position, radius), Aabb.FromCenterExtents(position, new Vector3(radius)), position, results, layerMask, triggers);
    }

    /// <summary>
    /// Every collider touching the sphere, in slot order (the same order for the same colliders, whatever the tree's
    /// shape); <paramref name="results"/> is replaced by a larger array when it cannot hold them all, so no collider is
    /// dropped. Nothing is sorted, so the cost stays linear in the colliders found.
    /// </summary>
    public int OverlapSphereAll(Vector3 position, float radius, ref Collider?[] results, int layerMask = Physics.ALL_LAYERS, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        if (!(radius >= 0f))
        {
            return 0;
        }

        var found = CollectInSlotOrder(ConvexShape.Sphere(position, radius), Aabb.FromCenterExtents(position, new Vector3(radius)), layerMask, triggers);
        if (found.Length > results.Length)
        {
            results = new Collider?[Math.Max(found.Length, results.Length * 2)];
        }

        return CopyColliders(found, results);
    }

    /// <summary>Colliders touching the oriented box, nearest (by their bounds) first.</summary>
    public int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Span<Collider?> results, Quaternion orientation, int layerMask = Physics.ALL_LAYERS, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        if (results.Length == 0)
        {
            return 0;
        }

        var box = new Obb(center, halfExtents, Normalized(orientation));
        return Overlap(ConvexShape.FromBox(box), box.WorldAabb(), center, results, layerMask, triggers);
    }

    public bool CheckSphere(Vector3 position, float radius, int layerMask = Physics.ALL_LAYERS, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        radius >= 0f && Any(ConvexShape.Sphere(position, radius), Aabb.FromCenterExtents(position, new Vector3(radius)), layerMask, triggers);

    public bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = Physics.ALL_LAYERS, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var box = new Obb(center, halfExtents, Normalized(orientation));
        return Any(ConvexShape.FromBox(box), box.WorldAabb(), layerMask, triggers);
    }

    internal void Register(Collider collider)
    {
        _registeredSinceSync++;
        int slot;
        if (_freeSlots.Count > 0)
        {
            slot = _freeSlots[_freeSlots.Count - 1];
            _freeSlots.RemoveLast();
        }
        else
        {
            if (_slotCount == _slots.Length)
            {
                Array.Resize(ref _slots, _slots.Length * 2);
            }

            slot = _slotCount++;
        }

        _slots[slot] = collider;
        collider.Attach(this, slot);
        collider.Transform.Watchers++;
        ColliderCount++;
        MarkDirty(collider);
    }

    // A new island brings many large meshes at once: their hierarchies are built side by side, not one by one as
    // each collider is captured.
    private void BuildNewMeshes()
    {
        for (int i = 0; i < _dirty.Count; i++)
        {
            if (_dirty[i] is MeshCollider { Proxy: < 0, SharedMesh: { } mesh } c && c.World == this && MeshBvhCache.IsMissing(mesh) && !_unbuiltMeshes.Contains(mesh))
            {
                _unbuiltMeshes.Add(mesh);
            }
        }

        if (_unbuiltMeshes.Count > 1)
        {
            MeshBvhCache.BuildAll(_unbuiltMeshes);
        }

        // Holds no mesh alive between syncs.
        _unbuiltMeshes.Clear();
    }

    internal void Unregister(Collider collider)
    {
        if (collider.World != this)
        {
            return;
        }

        if (collider.Proxy >= 0)
        {
            _tree.DestroyProxy(collider.Proxy);
        }

        _slots[collider.Slot] = null;
        _freeSlots.Add(collider.Slot);
        collider.Transform.Watchers--;
        collider.Detach();
        ColliderCount--;
    }

    internal void AddBody(KinematicBody body)
    {
        if (!_bodies.Contains(body))
        {
            _bodies.Add(body);
        }
    }

    internal void RemoveBody(KinematicBody body)
    {
        if (!_bodies.Remove(body))
        {
            return;
        }

        _contactEvents.Clear();
        body.EndAllContacts(_contactEvents);
        DispatchContacts();
    }

    /// <summary>Registered colliders whose synced bounds overlap the box (in no particular order).</summary>
    internal ScratchList<int> BoxCandidates(in Aabb box)
    {
        _boxCandidates.Clear();
        _tree.QueryBox(box, _boxCandidates);
        return _boxCandidates;
    }

    internal Collider? ColliderAt(int slot) => _slots[slot];

    /// <summary>Slots in use so far, free ones included; <see cref="ColliderAt"/> reads each.</summary>
    internal int SlotCount => _slotCount;

    private static bool Accepts(Collider c, int layerMask, bool hitTriggers) =>
        c.InQueries && (layerMask & (1 << c.SceneObject.Layer)) != 0 && (hitTriggers || !c.IsTrigger);

    private static bool PrepareRay(ref Vector3 direction, float maxDistance)
    {
        float lengthSquared = direction.LengthSquared();
        if (!(lengthSquared > 0f) || float.IsInfinity(lengthSquared) || !(maxDistance >= 0f))
        {
            return false;
        }

        direction /= MathF.Sqrt(lengthSquared);
        return true;
    }

    private static Quaternion Normalized(Quaternion q)
    {
        float lengthSquared = q.LengthSquared();
        return lengthSquared > 1e-12f && !float.IsNaN(lengthSquared) ? Quaternion.Normalize(q) : Quaternion.Identity;
    }

    private int CopyNearest(Span<RaycastHit> results)
    {
        var hits = _hits.Span;
        if (hits.Length > results.Length)
        {
            Sorting.SelectSmallest(hits, results.Length, default(HitOrder));
            hits = hits[..results.Length];
        }

        Sorting.Sort(hits, default(HitOrder));
        hits.CopyTo(results);
        return hits.Length;
    }

    private int Overlap(in ConvexShape shape, in Aabb bounds, Vector3 center, Span<Collider?> results, int layerMask, QueryTriggerInteraction triggers)
    {
        var found = Collect(shape, bounds, center, layerMask, triggers);

        // Only the nearest that fit are ordered: a selection puts them in front, the rest stay unsorted.
        if (found.Length > results.Length)
        {
            Sorting.SelectSmallest(found, results.Length, default(KeyOrder));
            found = found[..results.Length];
        }

        found.Sort();
        return CopyColliders(found, results);
    }

    private int CopyColliders(Span<ulong> found, Span<Collider?> results)
    {
        int count = Math.Min(found.Length, results.Length);
        for (int i = 0; i < count; i++)
        {
            results[i] = _slots[(int)(uint)found[i]];
        }

        return count;
    }

    private Span<ulong> Collect(in ConvexShape shape, in Aabb bounds, Vector3 center, int layerMask, QueryTriggerInteraction triggers)
    {
        bool hitTriggers = Physics.HitsTriggers(triggers);
        var candidates = BoxCandidates(bounds);
        _overlaps.Clear();
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = _slots[candidates[i]]!;
            if (Accepts(c, layerMask, hitTriggers) && c.SyncedBounds.Overlaps(bounds) && c.Overlaps(shape, bounds))
            {
                _overlaps.Add(OverlapKey(c.SyncedBounds.DistanceSquared(center), candidates[i]));
            }
        }

        return _overlaps.Span;
    }

    /// <summary>
    /// The accepted colliders' slots in ascending order without a sort: each is marked in a bit set over the slots,
    /// and the marked words are read back (and cleared) from the lowest to the highest.
    /// </summary>
    private Span<ulong> CollectInSlotOrder(in ConvexShape shape, in Aabb bounds, int layerMask, QueryTriggerInteraction triggers)
    {
        bool hitTriggers = Physics.HitsTriggers(triggers);
        var candidates = BoxCandidates(bounds);
        int words = (_slotCount + 63) >> 6;
        if (_slotMarks.Length < words)
        {
            _slotMarks = new ulong[Math.Max(words, _slotMarks.Length * 2)];
        }

        int low = int.MaxValue;
        int high = -1;
        for (int i = 0; i < candidates.Count; i++)
        {
            int slot = candidates[i];
            var c = _slots[slot]!;
            if (Accepts(c, layerMask, hitTriggers) && c.SyncedBounds.Overlaps(bounds) && c.Overlaps(shape, bounds))
            {
                int word = slot >> 6;
                _slotMarks[word] |= 1UL << (slot & 63);
                low = Math.Min(low, word);
                high = Math.Max(high, word);
            }
        }

        _overlaps.Clear();
        for (int word = low; word <= high; word++)
        {
            ulong bits = _slotMarks[word];
            _slotMarks[word] = 0;
            while (bits != 0)
            {
                _overlaps.Add((ulong)((word << 6) + System.Numerics.BitOperations.TrailingZeroCount(bits)));
                bits &= bits - 1;
            }
        }

        return _overlaps.Span;
    }

    /// <summary>
    /// Distance then slot in one number, so the sort moves plain integers: a distance (never negative) has the same
    /// order as its bits, and one that is not a number sorts last.
    /// </summary>
    private static ulong OverlapKey(float distanceSquared, int slot) =>
        ((ulong)BitConverter.SingleToUInt32Bits(float.IsNaN(distanceSquared) ? float.PositiveInfinity : distanceSquared) << 32) | (uint)slot;

    private bool Any(in ConvexShape shape, in Aabb bounds, int layerMask, QueryTriggerInteraction triggers)
    {
        bool hitTriggers = Physics.HitsTriggers(triggers);
        var candidates = BoxCandidates(bounds);
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = _slots[candidates[i]]!;
            if (Accepts(c, layerMask, hitTriggers) && c.SyncedBounds.Overlaps(bounds) && c.Overlaps(shape, bounds))
            {
                return true;
            }
        }

        return false;
    }

    private void EvaluateContacts()
    {
        if (_bodies.Count == 0)
        {
            return;
        }

        _contactEvents.Clear();
        for (int i = 0; i < _bodies.Count; i++)
        {
            _bodies[i].EvaluateContacts(this, _contactEvents);
        }

        DispatchContacts();
    }

    private void DispatchContacts()
    {
        // Handlers run after every pair is known, so that what they change cannot disturb this round.
        int count = _contactEvents.Count;
        for (int i = 0; i < count; i++)
        {
            var e = _contactEvents[i];
            e.Body.Dispatch(e);
        }

        _contactEvents.Clear();
    }

    /// <summary>
    /// The order of <see cref="HitOrder"/>: equal distances go to the lower slot, so a nearest hit does not hang on
    /// the order in which the tree happens to hold the colliders.
    /// </summary>
    private static bool Nearer(in RaycastHit hit, in RaycastHit best) =>
        hit.Distance < best.Distance || (hit.Distance == best.Distance && hit.Collider!.Slot < best.Collider!.Slot);

    private readonly struct KeyOrder : IComparer<ulong>
    {
        public int Compare(ulong x, ulong y) => x.CompareTo(y);
    }

    private readonly struct HitOrder : IComparer<RaycastHit>
    {
        public int Compare(RaycastHit x, RaycastHit y)
        {
            int byDistance = x.Distance.CompareTo(y.Distance);
            return byDistance != 0 ? byDistance : x.Collider!.Slot.CompareTo(y.Collider!.Slot);
        }
    }

    /// <summary>Ray against each collider the walk reaches: keeps the nearest, or gathers all.</summary>
    private struct RayVisitor : IProxyRayVisitor
    {
        private readonly PhysicsWorld _world;
        private readonly Vector3 _origin;
        private readonly Vector3 _direction;
        private readonly int _layerMask;
        private readonly bool _hitTriggers;
        private readonly bool _backFaces;
        private readonly bool _all;
        private readonly IRaycastFilter? _filter;

        public RayVisitor(PhysicsWorld world, Vector3 origin, Vector3 direction, int layerMask, bool hitTriggers, bool backFaces, bool all, IRaycastFilter? filter = null)
        {
            _filter = filter;
            _world = world;
            _origin = origin;
            _direction = direction;
            _layerMask = layerMask;
            _hitTriggers = hitTriggers;
            _backFaces = backFaces;
            _all = all;
            Best = default;
            Found = false;
        }

        public RaycastHit Best;
        public bool Found;

        public float Visit(int data, float maxT)
        {
            var c = _world._slots[data]!;
            if (!Accepts(c, _layerMask, _hitTriggers) || !c.RaycastShape(_origin, _direction, maxT, _backFaces, out var hit))
            {
                return maxT;
            }

            hit.Collider = c;
            if (_all)
            {
                _world._hits.Add(hit);
                return maxT;
            }

            if ((Found && !Nearer(hit, Best)) || (_filter != null && !_filter.Accepts(c)))
            {
                return maxT;
            }

            Best = hit;
            Found = true;
            return hit.Distance;
        }
    }

    /// <summary>Sphere sweep against each collider the walk reaches; an overlap at the start is a hit at distance 0.</summary>
    private struct SweepVisitor : IProxyRayVisitor
    {
        private readonly PhysicsWorld _world;
        private readonly Vector3 _origin;
        private readonly Vector3 _direction;
        private readonly float _radius;
        private readonly int _layerMask;
        private readonly bool _hitTriggers;
        private readonly bool _backFaces;
        private readonly bool _all;
        private readonly ConvexShape _start;
        private readonly Aabb _startBounds;

        public SweepVisitor(PhysicsWorld world, Vector3 origin, Vector3 direction, float radius, int layerMask, bool hitTriggers, bool backFaces, bool all)
        {
            _world = world;
            _origin = origin;
            _direction = direction;
            _radius = radius;
            _layerMask = layerMask;
            _hitTriggers = hitTriggers;
            _backFaces = backFaces;
            _all = all;
            _start = ConvexShape.Sphere(origin, radius);
            _startBounds = Aabb.FromCenterExtents(origin, new Vector3(radius));
            Best = default;
            Found = false;
        }

        public RaycastHit Best;
        public bool Found;

        public float Visit(int data, float maxT)
        {
            var c = _world._slots[data]!;
            if (!Accepts(c, _layerMask, _hitTriggers))
            {
                return maxT;
            }

            RaycastHit hit;
            if (c.SyncedBounds.Overlaps(_startBounds) && c.Overlaps(_start, _startBounds))
            {
                hit = new RaycastHit { Point = _origin, Normal = -_direction, Distance = 0f, TriangleIndex = -1 };
            }
            else if (!c.SphereCastShape(_origin, _direction, _radius, maxT, _backFaces, out hit))
            {
                return maxT;
            }

            hit.Collider = c;
            if (_all)
            {
                _world._hits.Add(hit);
                return maxT;
            }

            if (Found && !Nearer(hit, Best))
            {
                return maxT;
            }

            Best = hit;
            Found = true;
            return hit.Distance;
        }
    }
}
