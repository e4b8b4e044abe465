/*
 * Turns the preview's own colliders into overlap queries and rejects the spot at the first foreign
 * hit. OnToolStart and OnNewVariation gather the boxes, spheres and snap points, and Validate
 * reads those lists on each test. Its queries share one hit buffer, so the hits of one are judged
 * before the next query runs. When enough snap points line up, the boxes are narrowed first, which
 * leaves room for a snapped neighbour. OnToolStart must come before Validate, because only it
 * fetches the snap point manager.
 */
using System.Numerics;
using Ovra.Buildings;
using Ovra.Core.ManagerSystem;
using Ovra.Code.Buildings;
using Ovra.Engine.Physics;
using Ovra.Engine.Scenes;

namespace Ovra.Tools.BuildingToolValidators;

/// <summary>
/// The preview must not overlap other buildings. Queries are built from the preview's box and sphere shapes at
/// the spot under test, so they need no physics sync while the tool moves the preview between tests.
/// </summary>
public sealed class ValidateAgainstBuildings : BuildingToolValidator
{
    public const int HIT_BUFFER_SIZE = 128;

    /// <summary>
    /// Reused by every query; only the entries below the returned count belong to the latest one.
    /// </summary>
    private readonly Collider?[] _hits = new Collider?[HIT_BUFFER_SIZE];
    private readonly List<BoxCollider> _boxColliders = new();
    private readonly List<SphereCollider> _sphereColliders = new();
    private readonly List<SnapPoint> _points = new();
    private bool _haveSnapPoints;
    private SnapPointManager? _snapPointManager;
    private float _colliderSizeMod;

    /// <summary>What counts as another building.</summary>
    public int BuildingMask { get; set; }

    /// <summary>Lined-up snap points needed before the boxes are narrowed.</summary>
    public int SnapPointLimit => 3;

    public override void OnToolStart(BuildingToolState state)
    {
        _snapPointManager = RootManager.GetManager<SnapPointManager>();
        Gather(state);
    }

    public override void OnNewVariation(BuildingToolState state) => Gather(state);

    public override void OnToolEnd()
    {
        _boxColliders.Clear();
        _sphereColliders.Clear();
        _points.Clear();
        _haveSnapPoints = false;
        Array.Clear(_hits);
    }

    public override bool Validate(BuildingToolState state)
    {
        _colliderSizeMod = 0f;
        // Two lined-up points leave the boxes at full size and a third narrows them. Spheres keep
        // their size either way.
        if (_haveSnapPoints && CountLinedUpSnapPoints(state) >= SnapPointLimit)
        {
            _colliderSizeMod = _snapPointManager!.ColliderShrinkAmountPlacement;
        }

        Transform root = state.Transform!.Root;
        foreach (BoxCollider box in _boxColliders)
        {
            Transform t = box.Transform;
            Vector3 scale = t.LossyScale;
            Vector3 size = box.Size;
            // The amount comes off the full width and depth, half from each side, and never off
            // the height. A box 2 wide at scale 1 with an amount of 0.2 gets (2 - 0.2) / 2 = 0.9.
            // The clamp holds a box thinner than the amount at 0 instead of letting it go
            // negative.
            var halfExtents = new Vector3(
                MathF.Max(0f, (size.X * scale.X) - _colliderSizeMod) / 2f,
                size.Y * scale.Y / 2f,
                MathF.Max(0f, (size.Z * scale.Z) - _colliderSizeMod) / 2f);
            int count = Physics.OverlapBoxNonAlloc(t.TransformPoint(box.Center), halfExtents, _hits, t.Rotation, BuildingMask);
            if (IsBlocked(count, root))
            {
                return false;
            }
        }

        foreach (SphereCollider sphere in _sphereColliders)
        {
            Transform t = sphere.Transform;
            int count = Physics.OverlapSphereNonAlloc(t.TransformPoint(sphere.Center), sphere.Radius * t.LossyScale.Y, _hits, BuildingMask);
            if (IsBlocked(count, root))
            {
                return false;
            }
        }

        return true;
    }

    private int CountLinedUpSnapPoints(BuildingToolState state)
    {
        // A type that also carries the grounded rule is checked with the overload that receives
        // the tool state.
        bool grounded = state.Tool != null && state.Tool.TryToGetValidator<ValidateGrounded>(out _);
        int count = 0;
        foreach (SnapPoint point in _points)
        {
            point.UpdateRotationDelta();
            bool lined = grounded
                ? _snapPointManager!.CheckOverlap(point, state, out _)
                : _snapPointManager!.CheckOverlap(point, out _);
            if (lined)
            {
                count++;
            }
        }

        return count;
    }

    private bool IsBlocked(int count, Transform previewRoot)
    {
        for (int i = 0; i < count; i++)
        {
            Transform hitRoot = _hits[i]!.Transform.Root;
            // Roots are compared because the hit may be any child collider of the preview.
            if (ReferenceEquals(hitRoot, previewRoot))
            {
                continue;
            }

            BuildingReference? reference = hitRoot.SceneObject.GetComponent<BuildingReference>();
            // Only hideable buildings are passed over; a hit whose root has no building reference
            // still blocks.
            if (reference?.Building != null && reference.Building.IsHideable)
            {
                continue;
            }

            return true;
        }

        return false;
    }

    private void Gather(BuildingToolState state)
    {
        _boxColliders.Clear();
        _sphereColliders.Clear();
        foreach (Collider collider in state.Colliders)
        {
            if (collider.SceneObject.GetComponent<IgnoreColliderInBuildingTool>() != null)
            {
                continue;
            }

            // Colliders of other shapes join neither list, so they never block a placement here.
            if (collider is BoxCollider box)
            {
                _boxColliders.Add(box);
            }
            else if (collider is SphereCollider sphere)
            {
                _sphereColliders.Add(sphere);
            }
        }

        _points.Clear();
        // Without a preview object the list stays empty, which switches the narrowing off.
        state.Building?.GetComponentsInChildren(_points);
        _haveSnapPoints = _points.Count > 0;
    }
}
