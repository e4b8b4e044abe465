using System.Numerics;
using Ovra.Engine.Assets;

namespace Ovra.Core.Cameras;

/// <summary>The orbit camera's tuning: limits, speeds, curves over the zoom distance, smooth times and the idle drift.</summary>
public sealed class CameraManagerSettings : DataAsset
{
    /// <summary>World height of the look point.</summary>
    public float FloorHeight;

    public Vector2 DstMinMax;
    public Vector2 FieldOfViewMinMax;

    /// <summary>Pitch limits in degrees.</summary>
    public Vector2 AngleXMinMax;

    /// <summary>Pitch limits while the photo-mode page is the open menu page.</summary>
    public Vector2 PhotoModeAngleXMinMax;

    /// <summary>The distance range mapped to 0..1 for the move-speed curves.</summary>
    public Vector2 DstMinMaxSpeedFraction;

    /// <summary>Hide and lock the cursor while orbiting.</summary>
    public bool LockMouseWhenRotating;

    /// <summary>x: yaw, y: pitch; per unit of pointer delta.</summary>
    public Vector2 RotationSpeedRelative;

    /// <summary>x: yaw, y: pitch; per second of axis input.</summary>
    public Vector2 RotationSpeedDigital;

    public float ZoomSpeedRelative;
    public float ZoomSpeedDigital;
    public float FieldOfViewSpeedRelative;
    public float FieldOfViewSpeedDigital;
    public bool MoveCameraZoomEnabled;
    public bool FieldOfViewZoomEnabled;
    public float MoveSpeed;
    public Curve MoveSpeedDstCurve = new();
    public float DragMoveSpeed;
    public Curve DragMoveSpeedDstCurve = new();
    public float ZoomSmooth;
    public float MoveSmooth;
    public float RotateSmooth;

    /// <summary>Pinch change in pixels at or below which a frame's pinch is ignored.</summary>
    public float TouchZoomThreshold = 20f;

    /// <summary>Twist change in degrees at or below which a frame's twist is ignored.</summary>
    public float TouchRotateThreshold = 3f;

    public Vector2 UserSpeedMinMaxMultiplierMovement;
    public Vector2 UserSpeedMinMaxMultiplierRotation;
    public Vector2 UserSpeedMinMaxMultiplierZoom;

    /// <summary>Edge-pan margin as a fraction of the screen height.</summary>
    public float CursorMoveCameraAtScreenPercentage;

    /// <summary>Period of the idle drift in seconds.</summary>
    public float ExtraMovementDuration = 15f;

    /// <summary>Drift offset at full amount.</summary>
    public float ExtraMovementMaxPositionOffset = 3f;

    public Curve ExtraMovementYPosition = new();
    public Curve ExtraMovementXPosition = new();
    public Curve ExtraMovementZPosition = new();
}
