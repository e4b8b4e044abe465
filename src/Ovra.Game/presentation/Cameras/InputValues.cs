using System.Numerics;

namespace Ovra.Core.Cameras;

/// <summary>One frame's camera input: digital axes, pointer deltas, the enabler flags and the two fingers.</summary>
public struct InputValues
{
    public float Zoom;
    public float HorizontalRotation;
    public float VerticalRotation;
    public float HorizontalMove;
    public float VerticalMove;
    public bool OrientationIsDown;
    public bool OrientationWasUp;
    public bool DragMoveDown;
    public float ZoomRelative;
    public float HorizontalRotationRelative;
    public float VerticalRotationRelative;
    public float HorizontalDragMoveRelative;
    public float VerticalDragMoveRelative;
    public bool PrimaryTouchContact;
    public bool SecondaryTouchContact;

    /// <summary>Screen pixels.</summary>
    public Vector2 PrimaryFingerPosition;

    /// <summary>Screen pixels.</summary>
    public Vector2 SecondaryFingerPosition;
}
