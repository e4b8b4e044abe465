using Ovra.Core.ManagerSystem;
using Ovra.Engine;
using Ovra.Engine.Scenes;

namespace Ovra.Buildings;

/// <summary>A spot in building art where a neighbour of the same kind and facing may join it.</summary>
public sealed class SnapPoint : Component
{
    private SnapDegree _degreeType;
    private Building? _building;
    private float _rotationDelta;

    public enum SnapDegree
    {
        Degrees90 = 0,
        Degrees60 = 1,
    }

    public SnapDegree DegreeType
    {
        get => _degreeType;
        set => _degreeType = value;
    }

    /// <summary>The placed building that owns the point; none on a preview.</summary>
    public Building? Building => _building;

    /// <summary>The point's yaw reduced onto its grid, in degrees.</summary>
    public float RotationDelta => _rotationDelta;

    /// <summary>Stores the yaw of the world rotation, in [0, 360), modulo the grid step.</summary>
    public void UpdateRotationDelta()
    {
        float yaw = Mathf.Repeat(Transform.EulerAngles.Y, 360f);
        switch (_degreeType)
        {
            case SnapDegree.Degrees90:
                _rotationDelta = yaw % 90f;
                break;
            case SnapDegree.Degrees60:
                _rotationDelta = yaw % 60f;
                break;
        }
    }

    /// <summary>Binds the point to its placed building and registers it until the building is removed.</summary>
    public void Initialize(Building building)
    {
        _building = building;
        building.OnRemovedTrigger += OnRemoved;
        RootManager.GetManager<SnapPointManager>().AddPoint(this);
    }

    public void OnRemoved() => RootManager.GetManager<SnapPointManager>().RemovePoint(this);

    /// <summary>The square of half-size <paramref name="size"/> around the point in the ground plane (y is world z).</summary>
    public Rect GetBounds2D(float size)
    {
        var p = Transform.Position;
        return new Rect(p.X - size, p.Z - size, 2f * size, 2f * size);
    }

    protected override void OnCreated()
    {
        Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        UpdateRotationDelta();
    }
}
