using System.Numerics;

namespace Ovra.Engine.Input;

/// <summary>One finger on the touchscreen: pressed, where (bottom-left pixels), and whether the mouse stands in for it.</summary>
public sealed class TouchContact
{
    private bool _previous;
    private Vector2 _previousPosition;
    private bool _pressedEdge;
    private bool _releasedEdge;

    public bool IsPressed { get; private set; }

    public Vector2 Position { get; private set; }

    /// <summary>True when the contact is the mouse standing in for a finger rather than a real touchscreen.</summary>
    public bool IsFromMouse { get; private set; }

    /// <summary>A pressed contact that comes from a real touchscreen.</summary>
    public bool IsRealTouch => IsPressed && !IsFromMouse;

    /// <summary>Movement since the previous frame while the contact stays down; zero in the frame it lands.</summary>
    public Vector2 Delta => IsPressed && _previous ? Position - _previousPosition : Vector2.Zero;

    /// <summary>The contact landed this frame, also when it lifted again before the frame was read.</summary>
    public bool WasPressedThisFrame => (IsPressed && !_previous) || _pressedEdge;

    /// <summary>The contact lifted this frame, also when it had landed only in this frame.</summary>
    public bool WasReleasedThisFrame => (!IsPressed && _previous) || _releasedEdge;

    /// <summary>Sets the contact for the frame being prepared; a released contact keeps its last position.</summary>
    public void Set(bool pressed, Vector2 position, bool fromMouse)
    {
        IsPressed = pressed;
        if (pressed)
        {
            Position = position;
            IsFromMouse = fromMouse;
        }
    }

    /// <summary>A landing seen during the frame being prepared, in the order the backend saw it.</summary>
    public void Press(Vector2 position, bool fromMouse)
    {
        _pressedEdge = true;
        Set(true, position, fromMouse);
    }

    /// <summary>A lift seen during the frame being prepared, in the order the backend saw it.</summary>
    public void Release()
    {
        _releasedEdge = true;
        IsPressed = false;
    }

    internal void BeginFrame()
    {
        _previous = IsPressed;
        _previousPosition = Position;
        _pressedEdge = false;
        _releasedEdge = false;
    }
}
