using System.Numerics;
using Ovra.Core.Cameras;
using Ovra.Core.ManagerSystem;
using Ovra.Engine.Timing;

namespace Ovra.UI.Tutorial;

/// <summary>The player moved the camera for a while, turned it through an angle, or zoomed through a height, summed frame by frame.</summary>
public sealed class CameraMovementRequirement : ScriptableRequirement
{
    public enum RequirementType
    {
        Move = 0,
        Rotate = 1,
        Zoom = 2,
    }

    private const float SAME_ROTATION_DOT = 0.999999f;

    private Vector3 _startPosition;
    private Quaternion _startRotation = Quaternion.Identity;
    private float _movementTimer;
    private float _totalRotationAmount;
    private float _totalZoomAmount;

    public RequirementType Type { get; set; }

    /// <summary>Seconds of movement input.</summary>
    public float MovementInputTimeRequirement { get; set; }

    /// <summary>Degrees.</summary>
    public float RotationRequirement { get; set; }

    /// <summary>Units of camera height.</summary>
    public float ZoomRequirement { get; set; }

    public override void BeginTracking()
    {
        if (Camera() is { } camera)
        {
            _startPosition = camera.CameraObject.Transform.Position;
            _startRotation = camera.CameraObject.Transform.Rotation;
        }

        _movementTimer = 0f;
        _totalRotationAmount = 0f;
        _totalZoomAmount = 0f;
    }

    public override void ResetTracking()
    {
        _startPosition = Vector3.Zero;
        _startRotation = Quaternion.Identity;
        _movementTimer = 0f;
        _totalRotationAmount = 0f;
    }

    public override bool IsFullfilled()
    {
        if (Camera() is not { } camera)
        {
            return false;
        }

        switch (Type)
        {
            case RequirementType.Move:
                if (camera.IsMoving())
                {
                    _movementTimer += Time.UnscaledDeltaTime;
                }

                return _movementTimer >= MovementInputTimeRequirement;
            case RequirementType.Rotate:
                // A turn too small to measure in one frame is kept for the next, so slow turning adds up too.
                Quaternion rotation = camera.CameraObject.Transform.Rotation;
                float angle = AngleBetween(_startRotation, rotation);
                if (angle > 0f)
                {
                    _totalRotationAmount += angle;
                    _startRotation = rotation;
                }

                return _totalRotationAmount > RotationRequirement;
            default:
                Vector3 position = camera.CameraObject.Transform.Position;
                _totalZoomAmount += MathF.Abs(position.Y - _startPosition.Y);
                _startPosition = position;
                return _totalZoomAmount > ZoomRequirement;
        }
    }

    /// <summary>Degrees between two rotations; 0 for rotations that are all but equal.</summary>
    public static float AngleBetween(Quaternion a, Quaternion b)
    {
        float dot = MathF.Abs(Quaternion.Dot(a, b));
        return dot > SAME_ROTATION_DOT ? 0f : 2f * MathF.Acos(MathF.Min(dot, 1f)) * (180f / MathF.PI);
    }

    private static CameraManager? Camera() => RootManager.HasInstance ? RootManager.FindManager<CameraManager>() : null;
}
