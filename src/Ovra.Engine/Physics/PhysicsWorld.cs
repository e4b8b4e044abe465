using System.Numerics;

namespace Ovra.Engine.Physics;

/// <summary>
/// The colliders of one scene and the queries on them. Queries see colliders as of the last
/// <see cref="SyncTransforms"/> (the engine syncs once a frame after the late updates). Every query writes into
/// buffers the caller owns; results that do not fit are dropped, nearest kept, and the count written is returned.
/// Layer masks are bit sets over <see cref="Scenes.SceneObject.Layer"/>.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly AabbTree _tree = new();
    private readonly List<KinematicBody> _bodies = new();
    private readonly ScratchList<int> _freeSlots = new(16);
    private readonly ScratchList<int> _boxCandidates = new(64);
    private readonly ScratchList<SegmentCandidate> _segmentCandidates = new(64);
    private readonly ScratchList<RaycastHit> _hits = new(64);
    private readonly ScratchList<OverlapEntry> _overlaps = new(64);
    private readonly ScratchList<ContactEvent> _contactEvents = new(16);
    private Collider?[] _slots = new Collider?[64];
    private int _slotCount;

    /// <summary>Colliders registered with this world (enabled at least once and not destroyed).</summary>
    public int ColliderCount { get; private set; }

    /// <summary>Pushes every collider's current transform and shape to the queries, then updates contacts.</summary>
    public void SyncTransforms()
    {
        for (int i = 0; i < _slotCount; i++)
        {
            var c = _slots[i];
            if (c == null)
            {
                continue;
            }

            if (c.Proxy < 0)
            {
                c.Proxy = _tree.CreateProxy(c.Capture(), i);
            }
            else if (c.NeedsCapture)
            {
                _tree.MoveProxy(c.Proxy, c.Capture());
            }
        }

        EvaluateContacts();
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Physics.ALL_LAYERS, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (!PrepareRay(ref direction, maxDistance))
        {
            return false;
        }

        bool hitTriggers = Physics.HitsTriggers(triggers);
        bool backFaces = Physics.QueriesHitBackfaces;
        var candidates = SegmentCandidates(origin, direction, maxDistance, 0f);
        float best = maxDistance;
        bool found = false;
        for (int i = 0; i < candidates.Length; i++)
        {
            if (candidates[i].Entry > best)
            {
                break;
            }

            var c = _slots[candidates[i].Data]!;
            if (Accepts(c, layerMask, hitTriggers) && c.RaycastShape(origin, direction, best, backFaces, out var h) && (!found || h.Distance < best))
            {
                h.Collider = c;
                hit = h;
                best = h.Distance;
                found = true;
            }
        }

        return found;
    }

    /// <summary>Every collider along the ray, one hit each (its nearest), nearest first.</summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, Span<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = Physics.ALL_LAYERS, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        if (!PrepareRay(ref direction, maxDistance) || results.Length == 0)
        {
            return 0;
        }

        bool hitTriggers = Physics.HitsTriggers(triggers);
        bool backFaces = Physics.QueriesHitBackfaces;
        var candidates = SegmentCandidates(origin, direction, maxDistance, 0f);
        _hits.Clear();
        for (int i = 0; i < candidates.Length; i++)
        {
            var c = _slots[candidates[i].Data]!;
            if (Accepts(c, layerMask, hitTriggers) && c.RaycastShape(origin, direction, maxDistance, backFaces, out var h))
            {
                h.Collider = c;
                _hits.Add(h);
            }
        }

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

        bool hitTriggers = Physics.HitsTriggers(triggers);
        bool backFaces = Physics.QueriesHitBackfaces;
        var candidates = SegmentCandidates(origin, direction, maxDistance, radius);
        var start = ConvexShape.Sphere(origin, radius);
        var startBounds = Aabb.FromCenterExtents(origin, new Vector3(radius));
        float best = maxDistance;
        bool found = false;
        for (int i = 0; i < candidates.Length; i++)
        {
            if (candidates[i].Entry > best)
            {
                break;
            }

            var c = _slots[candidates[i].Data]!;
            if (Accepts(c, layerMask, hitTriggers) && Sweep(c, origin, direction, radius, best, backFaces, start, startBounds, out var h) && (!found || h.Distance < best))
            {
                hit = h;
                best = h.Distance;
                found = true;
            }
        }

        return found;
    }

    /// <summary>Every collider the moving sphere meets, one hit each, nearest first (see <see cref="SphereCast"/>).</summary>
    public int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, Span<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = Physics.ALL_LAYERS, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        if (!PrepareRay(ref direction, maxDistance) || !(radius >= 0f) || results.Length == 0)
        {
            return 0;
        }

        bool hitTriggers = Physics.HitsTriggers(triggers);
        bool backFaces = Physics.QueriesHitBackfaces;
        var candidates = SegmentCandidates(origin, direction, maxDistance, radius);
        var start = ConvexShape.Sphere(origin, radius);
        var startBounds = Aabb.FromCenterExtents(origin, new Vector3(radius));
        _hits.Clear();
        for (int i = 0; i < candidates.Length; i++)
        {
            var c = _slots[candidates[i].Data]!;
            if (Accepts(c, layerMask, hitTriggers) && Sweep(c, origin, direction, radius, maxDistance, backFaces, start, startBounds, out var h))
            {
                _hits.Add(h);
            }
        }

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
        ColliderCount++;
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

    private static bool Sweep(Collider c, Vector3 origin, Vector3 direction, float radius, float maxDistance, bool backFaces, in ConvexShape start, in Aabb startBounds, out RaycastHit hit)
    {
        if (c.Overlaps(start, startBounds))
        {
            hit = new RaycastHit { Point = origin, Normal = -direction, Distance = 0f, Collider = c, TriangleIndex = -1 };
            return true;
        }

        if (!c.SphereCastShape(origin, direction, radius, maxDistance, backFaces, out hit))
        {
            return false;
        }

        hit.Collider = c;
        return true;
    }

    private Span<SegmentCandidate> SegmentCandidates(Vector3 origin, Vector3 direction, float maxDistance, float grow)
    {
        _segmentCandidates.Clear();
        _tree.QuerySegment(origin, direction, maxDistance, grow, _segmentCandidates);
        var span = _segmentCandidates.Span;
        Sorting.Sort(span, default(CandidateOrder));
        return span;
    }

    private int CopyNearest(Span<RaycastHit> results)
    {
        var hits = _hits.Span;
        Sorting.Sort(hits, default(HitOrder));
        int count = Math.Min(hits.Length, results.Length);
        hits[..count].CopyTo(results);
        return count;
    }

    private int Overlap(in ConvexShape shape, in Aabb bounds, Vector3 center, Span<Collider?> results, int layerMask, QueryTriggerInteraction triggers)
    {
        bool hitTriggers = Physics.HitsTriggers(triggers);
        var candidates = BoxCandidates(bounds);
        _overlaps.Clear();
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = _slots[candidates[i]]!;
            if (Accepts(c, layerMask, hitTriggers) && c.SyncedBounds.Overlaps(bounds) && c.Overlaps(shape, bounds))
            {
                _overlaps.Add(new OverlapEntry(c, c.SyncedBounds.DistanceSquared(center)));
            }
        }

        var found = _overlaps.Span;
        Sorting.Sort(found, default(OverlapOrder));
        int count = Math.Min(found.Length, results.Length);
        for (int i = 0; i < count; i++)
        {
            results[i] = found[i].Collider;
        }

        return count;
    }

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

    private readonly record struct OverlapEntry(Collider Collider, float Key);

    private readonly struct CandidateOrder : IComparer<SegmentCandidate>
    {
        public int Compare(SegmentCandidate x, SegmentCandidate y)
        {
            int byEntry = x.Entry.CompareTo(y.Entry);
            return byEntry != 0 ? byEntry : x.Data.CompareTo(y.Data);
        }
    }

    private readonly struct HitOrder : IComparer<RaycastHit>
    {
        public int Compare(RaycastHit x, RaycastHit y)
        {
            int byDistance = x.Distance.CompareTo(y.Distance);
            return byDistance != 0 ? byDistance : x.Collider!.Slot.CompareTo(y.Collider!.Slot);
        }
    }

    private readonly struct OverlapOrder : IComparer<OverlapEntry>
    {
        public int Compare(OverlapEntry x, OverlapEntry y)
        {
            int byKey = x.Key.CompareTo(y.Key);
            return byKey != 0 ? byKey : x.Collider.Slot.CompareTo(y.Collider.Slot);
        }
    }
}
