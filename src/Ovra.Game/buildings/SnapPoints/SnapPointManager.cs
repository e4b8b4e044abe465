/*
 * Keeps placed snap points in a quad tree of squares on the x/z plane and works out how far a
 * preview must shift for its point to meet a placed one. Initialize or Reset must build the tree
 * first; without it, adding and removing do nothing and checks return false. The CheckOverlap
 * forms all lead to Check, which queries the tree, filters with IsEligible and takes either the
 * first fit or the best one, depending on whether a building setting was given. The offset is
 * check position minus candidate position, so it has to be subtracted from the preview's position,
 * as KeepsGrounded does.
 */
using System.Numerics;
using Ovra.Core.Input;
using Ovra.Core.ManagerSystem;
using Ovra.Core.Spatial;
using Ovra.Core.Utility;
using Ovra.Engine;
using Ovra.Tools;
using Ovra.Tools.BuildingToolValidators;

namespace Ovra.Buildings;

/// <summary>
/// The snap points of every placed building, in a quad tree over the island's ground plane, and the checks that
/// tell the building tool where a preview's snap point meets a placed one.
/// </summary>
public sealed class SnapPointManager : IManager
{
    public const int QUAD_SIZE = 1024;
    public const int QUAD_HALF_SIZE = 512;

    private const int LEAF_LIMIT = 16;
    private const float ROTATION_TOLERANCE = 0.01f;

    private readonly SnapPointManagerSettings _settings;
    private QuadTreeNode<SnapPoint>? _points;

    public SnapPointManager(SnapPointManagerSettings settings)
    {
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
    }

    public float ColliderShrinkAmount => _settings.ColliderShrinkAmount;

    public float ColliderShrinkAmountPlacement => _settings.ColliderShrinkAmountPlacement;

    public IEnumerator<string?>? Initialize()
    {
        _points = NewTree();
        return null;
    }

    public IEnumerator<string?>? Destroy()
    {
        Clear();
        return null;
    }

    public void Update()
    {
    }

    public void Clear()
    {
        _points?.Dispose();
        _points = null;
    }

    /// <summary>Empties the index for a new island.</summary>
    public void Reset()
    {
        Clear();
        _points = NewTree();
    }

    /// <summary>
    /// The stored square uses the keyboard size even while a controller is in use; the controller
    /// size changes only the query. It is taken from the point's position at this moment, so a
    /// point that moves later must be removed and added again to be found at its new place.
    /// </summary>
    public void AddPoint(SnapPoint point) => _points?.Insert(point, point.GetBounds2D(_settings.SizeKeyboard));

    public void RemovePoint(SnapPoint point) => _points?.Remove(point);

    /// <summary>The first placed point that lines up with <paramref name="checkPoint"/>.</summary>
    public bool CheckOverlap(SnapPoint checkPoint, out Vector3 overlapAmount) =>
        Check(checkPoint, null, null, out overlapAmount, out _);

    /// <summary>The first lined-up point whose offset keeps every ground point of the preview over ground.</summary>
    public bool CheckOverlap(SnapPoint checkPoint, BuildingToolState state, out Vector3 overlapAmount) =>
        Check(checkPoint, null, state ?? throw new ArgumentNullException(nameof(state)), out overlapAmount, out _);

    /// <summary>The nearest lined-up point, preferring points on buildings of <paramref name="setting"/> (or the city).</summary>
    public bool CheckOverlap(SnapPoint checkPoint, BuildingSetting setting, out Vector3 overlapAmount, out bool outputOfSameType) =>
        Check(checkPoint, setting ?? throw new ArgumentNullException(nameof(setting)), null, out overlapAmount, out outputOfSameType);

    /// <summary>As the type-preferring form, taking only offsets that keep the preview grounded.</summary>
    public bool CheckOverlap(SnapPoint checkPoint, BuildingSetting setting, BuildingToolState state, out Vector3 overlapAmount, out bool outputOfSameType) =>
        Check(checkPoint, setting ?? throw new ArgumentNullException(nameof(setting)), state ?? throw new ArgumentNullException(nameof(state)), out overlapAmount, out outputOfSameType);

    private static QuadTreeNode<SnapPoint> NewTree() => new(new Rect(-QUAD_HALF_SIZE, -QUAD_HALF_SIZE, QUAD_SIZE, QUAD_SIZE), LEAF_LIMIT);

    private static bool IsMatching(BuildingSetting setting, SnapPoint candidate)
    {
        // A candidate without a building gives null here and cannot match, since the setting is
        // never null at the call.
        BuildingSetting? other = candidate.Building?.Setting;
        return ReferenceEquals(other, setting) || (setting.SnapSnapPointsToCity && other != null && other.CountAsCityForSnapPoints);
    }

    /// <summary>
    /// Height is dropped, so a snap shifts the preview only in the ground plane. A check point at x
    /// 5 and a candidate at x 4.7 give 0.3, and moving the preview by -0.3 joins them.
    /// </summary>
    private static Vector3 Offset(Vector3 check, Vector3 candidate) => new(check.X - candidate.X, 0f, check.Z - candidate.Z);

    private float SnapSize => InputManager.UsingController() ? _settings.SizeController : _settings.SizeKeyboard;

    private bool Check(SnapPoint checkPoint, BuildingSetting? setting, BuildingToolState? state, out Vector3 overlapAmount, out bool outputOfSameType)
    {
        overlapAmount = Vector3.Zero;
        outputOfSameType = false;
        if (_points == null)
        {
            return false;
        }

        float s = SnapSize;
        Vector3 checkPosition = checkPoint.Transform.Position;
        Vector3 start = Vector3.Zero;
        ValidateGrounded? grounded = null;
        if (state != null)
        {
            start = state.Transform!.Position;
            if (state.Tool == null || !state.Tool.TryToGetValidator(out grounded))
            {
                throw new InvalidOperationException("The grounded snap check needs the tool's ground rule.");
            }
        }

        bool found = false;
        float bestLength = float.MaxValue;
        using PooledHashset<SnapPoint> candidates = _points.Query(checkPoint.GetBounds2D(s));
        foreach (SnapPoint candidate in candidates)
        {
            if (!IsEligible(checkPoint, checkPosition, candidate, s))
            {
                continue;
            }

            Vector3 offset = Offset(checkPosition, candidate.Transform.Position);
            // Without a setting there is no ranking: the first eligible candidate in the query's
            // order wins, provided it passes the ground test when one was asked for.
            if (setting == null)
            {
                if (grounded == null || KeepsGrounded(state!, grounded, start, offset))
                {
                    overlapAmount = offset;
                    return true;
                }

                continue;
            }

            bool matching = IsMatching(setting, candidate);
            // Once a matching point is held, a non-matching one can no longer replace it, however
            // near it lies.
            if (found && outputOfSameType && !matching)
            {
                continue;
            }

            float length = offset.Length();
            // A tie keeps the earlier candidate. Comparing lengths before the ground test spares
            // moving the preview for a point that could not win.
            if (found && !(length < bestLength))
            {
                continue;
            }

            if (grounded != null && !KeepsGrounded(state!, grounded, start, offset))
            {
                continue;
            }

            found = true;
            bestLength = length;
            overlapAmount = offset;
            outputOfSameType |= matching;
        }

        if (!found)
        {
            overlapAmount = Vector3.Zero;
        }

        return found;
    }

    /// <summary>
    /// Yaws are compared after reduction to the grid, so 10 and 100 degrees fit each other on the
    /// 90-degree grid. The distance includes height, which the flat query ignores: with a snap size
    /// of 0.5 the limit is 1 unit, so a point 3 units straight above is refused.
    /// </summary>
    private static bool IsEligible(SnapPoint checkPoint, Vector3 checkPosition, SnapPoint candidate, float s) =>
        candidate.DegreeType == checkPoint.DegreeType
        && MathF.Abs(candidate.RotationDelta - checkPoint.RotationDelta) <= ROTATION_TOLERANCE
        && Vector3.Distance(candidate.Transform.Position, checkPosition) <= 2f * s;

    /// <summary>
    /// Tries the offset on the preview itself, because the ground rule takes no position as an
    /// argument, and then puts it back. Each trial begins from the same start, so offsets do not
    /// add up from one candidate to the next.
    /// </summary>
    private static bool KeepsGrounded(BuildingToolState state, ValidateGrounded grounded, Vector3 start, Vector3 offset)
    {
        state.Transform!.Position = start - offset;
        bool over = grounded.AllPointOverGround();
        state.Transform.Position = start;
        return over;
    }
}
