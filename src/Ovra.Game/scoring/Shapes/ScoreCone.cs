/*
 * Scores a building against those standing inside a cone below this shape. GetScore has
 * CollectBuildings refresh the covered set, then sums ScoreCovered over it. A physics sphere query
 * yields the candidates, and HasCornerInside makes the exact test on each box. The set and the
 * collider list are borrowed from pools in OnCreated and handed back in OnDestroyed, so neither
 * may be used outside that span.
 */
using System.Numerics;
using Ovra.Buildings;
using Ovra.Core.Utility;
using Ovra.Engine.Physics;
using Ovra.Engine.Timing;
using Ovra.Tools;

namespace Ovra.Scores;

/// <summary>A score area shaped as a cone opening downwards from the shape's position: radius R at depth 60.</summary>
public sealed class ScoreCone : BaseScoreShape
{
    public const float HEIGHT = 60f;
    public const float RADIUS = 80f;
    public const int HIT_BUFFER_SIZE = 512;

    /// <summary>
    /// Shared by all cones; entries are set to null as they are read, so no collider stays
    /// referenced between calls.
    /// </summary>
    private static readonly Collider?[] _hits = new Collider?[HIT_BUFFER_SIZE];

    private PooledHashset<BuildingReference> _collectedBuildings = null!;
    private PooledList<Collider> _colliders = null!;
    private float _lastTimeStamp = -999f;

    public override PooledList<Collider> Colliders => _colliders;

    public IReadOnlyCollection<BuildingReference> CollectedBuildings => _collectedBuildings;

    public override int GetScore(BuildingSetting building, BuildingToolState state, float radiusMod, float coneMod)
    {
        CollectBuildings(coneMod);
        int sum = 0;
        foreach (BuildingReference reference in _collectedBuildings)
        {
            sum += ScoreCovered(building, state, reference, coneMod);
        }

        return sum;
    }

    /// <summary>Finds the buildings with a box corner inside the cone; at most once per frame.</summary>
    public void CollectBuildings(float coneMod)
    {
        float now = Time.TimeSinceSceneLoad;
        // The set is reused within a frame whatever coneMod is passed, so the first call of the
        // frame decides the width.
        if (MathF.Abs(_lastTimeStamp - now) <= float.Epsilon)
        {
            return;
        }

        _lastTimeStamp = now;
        _collectedBuildings.Clear();
        Vector3 apex = Transform.Position;
        Vector3 axis = -Transform.Up;
        float radius = RADIUS * coneMod;
        int count = Physics.OverlapSphereNonAlloc(apex + axis * (HEIGHT - radius / 2f), radius, _hits, BuildingManager.BuildingMask);
        for (int i = 0; i < count; i++)
        {
            Collider hit = _hits[i]!;
            _hits[i] = null;
            if (hit is not BoxCollider box)
            {
                continue;
            }

            BuildingReference? reference = box.SceneObject.GetComponentInParent<BuildingReference>();
            // Rejects colliders without a building as well as hidden buildings. A building with
            // several boxes is added once, as soon as one box passes.
            if (reference?.Building is not { IsHidden: false } || _collectedBuildings.Contains(reference) || !HasCornerInside(box, apex, axis, radius))
            {
                continue;
            }

            _collectedBuildings.Add(reference);
        }
    }

    protected override void OnCreated()
    {
        _collectedBuildings = PooledHashset<BuildingReference>.Get();
        _colliders = PooledList<Collider>.Get();
        SceneObject.GetComponentsInChildren(_colliders, includeInactive: true);
    }

    protected override void OnDestroyed()
    {
        _collectedBuildings.Dispose();
        _colliders.Dispose();
    }

    private static bool HasCornerInside(BoxCollider box, Vector3 apex, Vector3 axis, float radius)
    {
        Vector3 half = box.Size / 2f;
        for (int corner = 0; corner < 8; corner++)
        {
            // The three low bits of corner choose the signs: corner 5, binary 101, is +X, -Y, +Z.
            var local = new Vector3(
                (corner & 1) == 0 ? -half.X : half.X,
                (corner & 2) == 0 ? -half.Y : half.Y,
                (corner & 4) == 0 ? -half.Z : half.Z);
            Vector3 offset = box.Transform.TransformPoint(box.Center + local) - apex;
            float depth = Vector3.Dot(offset, axis);
            // The allowed distance from the axis grows with depth: at depth 30 with radius 80 it
            // is 40. The axis must have unit length for the dot product to be a depth.
            if (depth > 0f && depth < HEIGHT && (offset - axis * depth).Length() < depth / HEIGHT * radius)
            {
                return true;
            }
        }

        return false;
    }
}
