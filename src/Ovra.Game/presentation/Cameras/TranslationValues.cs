using System.Numerics;

namespace Ovra.Core.Cameras;

/// <summary>The view: current values damped towards the desired ones, their damping velocities, and the player's speed factors.</summary>
public struct TranslationValues
{
    public float CurrentDistance;
    public float CurrentFieldOfView;

    /// <summary>Euler angles in degrees: x pitch, y yaw, z roll.</summary>
    public Vector3 CurrentRotation;

    public Vector3 CurrentLookPosition;
    public float DesiredDistance;
    public float DesiredFieldOfView;
    public Vector3 DesiredLookPosition;
    public Vector3 DesiredRotation;
    public float ZoomVelocity;
    public float FieldOfViewVelocity;
    public Vector3 MoveVelocity;
    public Vector3 RotationVelocity;
    public float UserSpeedMultiplierMovement;
    public float UserSpeedMultiplierRotation;
    public float UserSpeedMultiplierZoom;
}
