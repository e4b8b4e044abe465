using System.Numerics;
using Ovra.Buildings;
using Ovra.Core.Utility;
using Ovra.Engine.Physics;

namespace Ovra.Tools.BuildingToolValidators;

/// <summary>The preview's ground probes must find ground, or the building may lean on a steep surface.</summary>
public sealed class ValidateGrounded : BuildingToolValidator
{
    private const float STEEP_RAY_LIFT = 0.5f;
    private const float STEEP_RAY_LENGTH = 1f;

    private readonly List<GroundPoint> _points = new();
    private float _steepAngleMin = 0.3f;
    private float _steepAngleMax = 0.95f;
    private float _lastValidYPos;

    public bool AllowSteepPlacement { get; set; }

    public int SteepMask { get; set; }

    /// <summary>Lower bound (exclusive) on the cosine of the slope for steep placement.</summary>
    public float SteepAngleMin
    {
        get => _steepAngleMin;
        set => _steepAngleMin = value;
    }

    /// <summary>Upper bound (exclusive) on the cosine of the slope for steep placement.</summary>
    public float SteepAngleMax
    {
        get => _steepAngleMax;
        set => _steepAngleMax = value;
    }

    /// <summary>
    /// The lowest ground height of the last successful ordinary check. A preview without probes finds no height;
    /// the value then is the preview's own height, so the lowest-ground snap leaves it where it is.
    /// </summary>
    public float LastValidYPos => _lastValidYPos;

    public override void OnToolStart(BuildingToolState state) => Gather(state);

    public override void OnNewVariation(BuildingToolState state) => Gather(state);

    public override void OnToolEnd() => _points.Clear();

    /// <summary>Every probe hits ground now (anti-ground probes count as hitting).</summary>
    public bool AllPointOverGround()
    {
        foreach (GroundPoint point in _points)
        {
            if (!point.IsHittingGround())
            {
                return false;
            }
        }

        return true;
    }

    public override bool Validate(BuildingToolState state)
    {
        if (AllowSteepPlacement)
        {
            return IsValidSteepPlacement(state);
        }

        using PooledHashset<int> allGroups = PooledHashset<int>.Get();
        using PooledHashset<int> groupsWithGround = PooledHashset<int>.Get();
        float lowest = float.MaxValue;
        foreach (GroundPoint point in _points)
        {
            int group = point.GroupIndex;
            if (group >= 0)
            {
                allGroups.Add(group);
            }

            bool passed = point.DoCheck(out float height);
            if (passed && group >= 0)
            {
                groupsWithGround.Add(group);
            }

            if (!passed && group < 0)
            {
                return false;
            }

            lowest = MathF.Min(lowest, height);
        }

        if (allGroups.Count != groupsWithGround.Count)
        {
            return false;
        }

        _lastValidYPos = lowest == float.MaxValue ? state.Transform!.Position.Y : lowest;
        return true;
    }

    private bool IsValidSteepPlacement(BuildingToolState state)
    {
        Vector3 origin = state.Transform!.Position + (Vector3.UnitY * STEEP_RAY_LIFT);
        if (!Physics.Raycast(origin, -Vector3.UnitY, out RaycastHit hit, STEEP_RAY_LENGTH, BuildingManager.AllSurfaces))
        {
            return false;
        }

        if (hit.SceneObject == null || (SteepMask & (1 << hit.SceneObject.Layer)) == 0)
        {
            return false;
        }

        float k = Vector3.Dot(hit.Normal, Vector3.UnitY);
        if (!(k > _steepAngleMin && k < _steepAngleMax))
        {
            return false;
        }

        foreach (GroundPoint point in _points)
        {
            if (point.AntiGround && !point.DoCheck(out _))
            {
                return false;
            }
        }

        return true;
    }

    private void Gather(BuildingToolState state)
    {
        _points.Clear();
        state.Building?.GetComponentsInChildren(_points);
    }
}
