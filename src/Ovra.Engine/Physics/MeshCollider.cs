/*
 * Answers ray, sphere-sweep and overlap tests against a triangle mesh from a snapshot of its
 * transform and hierarchy. CaptureShape takes the snapshot, so a moved object or changed mesh
 * shows up in these tests only after the next capture; LiveBounds reads the current transform
 * instead. Queries are carried into mesh space to walk the hierarchy. Rays are solved there, while
 * sweeps and overlaps give a visitor each candidate slot and test the triangle in world space. A
 * null _bvh stands for an empty collider.
 */
using System.Numerics;
using Ovra.Engine.Rendering;

namespace Ovra.Engine.Physics;

/// <summary>
/// A triangle mesh in its object's space, any shape (not only convex), tested triangle by triangle through a
/// bounding-volume hierarchy. A triangle's front is the side Cross(b - a, c - a) points to; rays meet back faces
/// only while <see cref="Physics.QueriesHitBackfaces"/> is on. Overlaps test the surface, not the enclosed volume.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _sharedMesh;
    private TriangleBvh? _bvh;
    private Matrix4x4 _toWorld;
    private Matrix4x4 _toLocal;
    private Matrix4x4 _normalToWorld;
    private bool _mirrored;
    private float _localLengthScale;

    /// <summary>The mesh whose triangles form the collider; none means a collider that nothing hits.</summary>
    public Mesh? SharedMesh
    {
        get => _sharedMesh;
        set
        {
            _sharedMesh = value;
            // The tests go on with the hierarchy held in _bvh until CaptureShape runs again.
            MarkShapeChanged();
        }
    }

    internal override Aabb LiveBounds()
    {
        // Get builds the hierarchy when the mesh has none for its current version, so asking for
        // bounds can cost a full build.
        var bvh = _sharedMesh != null ? MeshBvhCache.Get(_sharedMesh) : null;
        if (bvh == null)
        {
            var p = Transform.Position;
            return new Aabb(p, p);
        }

        return Aabb.Transform(bvh.Bounds, Transform.LocalToWorldMatrix);
    }

    private protected override Aabb CaptureShape()
    {
        _toWorld = Transform.LocalToWorldMatrix;
        _bvh = _sharedMesh != null ? MeshBvhCache.Get(_sharedMesh) : null;
        // The inverse is tried last, so after a failure _toLocal may be left from an earlier
        // capture or hold NaN. Setting _bvh to null keeps the tests from using it.
        if (_bvh == null || _bvh.TriangleCount == 0 || !Matrix4x4.Invert(_toWorld, out _toLocal))
        {
            // Without (valid) triangles, or squashed flat by a zero scale, there is nothing to hit.
            _bvh = null;
            var p = _toWorld.Translation;
            return new Aabb(p, p);
        }

        // The inverse transpose keeps normals perpendicular under uneven scale. With scale (2, 1,
        // 1) the surface direction (1, -1, 0) becomes (2, -1, 0) and the normal (1, 1, 0) becomes
        // (0.5, 1, 0), whose dot product is still 0.
        _normalToWorld = Matrix4x4.Transpose(_toLocal);
        _mirrored = _toWorld.GetDeterminant() < 0f;

        // An upper bound on how much the inverse stretches a length (its Frobenius norm), for growing boxes in mesh space.
        _localLengthScale = MathF.Sqrt(
            (_toLocal.M11 * _toLocal.M11) + (_toLocal.M12 * _toLocal.M12) + (_toLocal.M13 * _toLocal.M13) +
            (_toLocal.M21 * _toLocal.M21) + (_toLocal.M22 * _toLocal.M22) + (_toLocal.M23 * _toLocal.M23) +
            (_toLocal.M31 * _toLocal.M31) + (_toLocal.M32 * _toLocal.M32) + (_toLocal.M33 * _toLocal.M33));
        return Aabb.Transform(_bvh.Bounds, _toWorld);
    }

    internal override bool RaycastShape(Vector3 origin, Vector3 dir, float maxDistance, bool hitBackFaces, out RaycastHit hit)
    {
        hit = default;
        if (_bvh == null)
        {
            return false;
        }

        // The local direction keeps the world length scale, so t is a world distance.
        var localOrigin = Vector3.Transform(origin, _toLocal);
        var localDir = Vector3.TransformNormal(dir, _toLocal);
        // Both ray and triangles are in mesh space here, with the mesh's own winding, so a
        // mirroring transform needs no swap as it does in SweepVisitor.
        if (!_bvh.Raycast(localOrigin, localDir, maxDistance, hitBackFaces, out float t, out int slot))
        {
            return false;
        }

        hit = new RaycastHit
        {
            Point = origin + (dir * t),
            Normal = FacingNormal(slot, dir),
            Distance = t,
            TriangleIndex = _bvh.OriginalIndex(slot),
        };
        return true;
    }

    internal override bool SphereCastShape(Vector3 origin, Vector3 dir, float radius, float maxDistance, bool hitBackFaces, out RaycastHit hit)
    {
        hit = default;
        if (_bvh == null)
        {
            return false;
        }

        var sweep = new SweepVisitor
        {
            Collider = this,
            Origin = origin,
            Dir = dir,
            Radius = radius,
            Best = maxDistance,
            HitBackFaces = hitBackFaces,
            Slot = -1,
        };
        var localOrigin = Vector3.Transform(origin, _toLocal);
        var localDir = Vector3.TransformNormal(dir, _toLocal);
        // The radius has to be in mesh units. Under a uniform scale of 2 the inverse has 0.5 on
        // its diagonal, so the norm is sqrt(0.75), about 0.87, where 0.5 would do: the walk may
        // visit extra triangles but leaves out none the sphere could reach.
        _bvh.QuerySegment(localOrigin, localDir, maxDistance, radius * _localLengthScale, ref sweep);
        if (sweep.Slot < 0)
        {
            return false;
        }

        hit = new RaycastHit
        {
            Point = sweep.Point,
            Normal = sweep.Normal,
            Distance = sweep.Best,
            TriangleIndex = _bvh.OriginalIndex(sweep.Slot),
        };
        return true;
    }

    internal override bool Overlaps(in ConvexShape shape, in Aabb shapeBounds)
    {
        if (_bvh == null || !shapeBounds.Overlaps(SyncedBounds))
        {
            return false;
        }

        // The box around a turned box can be larger than the shape needs, so it only picks
        // candidates; the visitor's exact test decides.
        var localBounds = Aabb.Transform(shapeBounds, _toLocal);
        var visitor = new OverlapVisitor { Collider = this, Shape = shape, LocalBounds = localBounds };
        _bvh.Query(localBounds, ref visitor);
        return visitor.Found;
    }

    internal override bool Touches(Collider other)
    {
        if (other is not MeshCollider mesh)
        {
            // Other kinds of collider must test themselves against a mesh; one that handed the
            // pair back here would recurse without end.
            return other.Touches(this);
        }

        if (_bvh == null || mesh._bvh == null || !SyncedBounds.Overlaps(mesh.SyncedBounds))
        {
            return false;
        }

        var visitor = new MeshPairVisitor { Collider = this, Other = mesh };
        _bvh.Query(Aabb.Transform(mesh.SyncedBounds, _toLocal), ref visitor);
        return visitor.Found;
    }

    private void WorldTriangle(int slot, out Vector3 a, out Vector3 b, out Vector3 c)
    {
        _bvh!.GetTriangle(slot, out a, out b, out c);
        a = Vector3.Transform(a, _toWorld);
        b = Vector3.Transform(b, _toWorld);
        c = Vector3.Transform(c, _toWorld);
    }

    private Vector3 FacingNormal(int slot, Vector3 dir)
    {
        _bvh!.GetTriangle(slot, out var a, out var b, out var c);
        var n = RayTests.SafeNormalize(Vector3.TransformNormal(Vector3.Cross(b - a, c - a), _normalToWorld), -dir);
        // The normal is turned against the ray, so a hit on a back face reports the side the ray
        // came from.
        return Vector3.Dot(n, dir) > 0f ? -n : n;
    }

    private struct SweepVisitor : ITriangleVisitor
    {
        public MeshCollider Collider;
        public Vector3 Origin;
        public Vector3 Dir;
        public float Radius;
        public float Best;
        public bool HitBackFaces;
        public int Slot;
        public Vector3 Point;
        public Vector3 Normal;

        public bool Visit(TriangleBvh bvh, int slot)
        {
            Collider.WorldTriangle(slot, out var a, out var b, out var c);
            // A mirroring transform reverses the winding in world space; swap back so the front stays the same side.
            if (Collider._mirrored)
            {
                (b, c) = (c, b);
            }

            // Best is also the sweep limit, so each hit shortens the search for the triangles
            // after it. The Slot test admits a first hit at exactly maxDistance, where t < Best is
            // false; on a later tie the triangle visited first stays.
            if (SweepTests.SphereTriangle(Origin, Dir, Radius, a, b, c, Best, HitBackFaces, out float t, out var normal, out var point) &&
                (Slot < 0 || t < Best))
            {
                Best = t;
                Slot = slot;
                Normal = normal;
                Point = point;
            }

            return true;
        }
    }

    private struct OverlapVisitor : ITriangleVisitor
    {
        public MeshCollider Collider;
        public ConvexShape Shape;
        public Aabb LocalBounds;
        public bool Found;

        public bool Visit(TriangleBvh bvh, int slot)
        {
            // Leaves hold several triangles; skip those whose own box misses the query before the exact test.
            bvh.GetTriangle(slot, out var a, out var b, out var c);
            if (!new Aabb(Vector3.Min(a, Vector3.Min(b, c)), Vector3.Max(a, Vector3.Max(b, c))).Overlaps(LocalBounds))
            {
                return true;
            }

            var m = Collider._toWorld;
            // The exact test runs in world space, where Shape is given, so an uneven scale cannot
            // distort that shape.
            Found = OverlapTests.Convex(ConvexShape.Triangle(Vector3.Transform(a, m), Vector3.Transform(b, m), Vector3.Transform(c, m)), Shape);
            // False ends the walk at the first overlap; going on would let a later miss overwrite
            // Found.
            return !Found;
        }
    }

    private struct MeshPairVisitor : ITriangleVisitor
    {
        public MeshCollider Collider;
        public MeshCollider Other;
        public bool Found;

        public bool Visit(TriangleBvh bvh, int slot)
        {
            Collider.WorldTriangle(slot, out var a, out var b, out var c);
            var bounds = new Aabb(Vector3.Min(a, Vector3.Min(b, c)), Vector3.Max(a, Vector3.Max(b, c)));
            // The other mesh walks its own hierarchy for this one triangle, so a second walk runs
            // inside the first; bounds must be in world space for it.
            Found = Other.Overlaps(ConvexShape.Triangle(a, b, c), bounds);
            return !Found;
        }
    }
}
