using System.Numerics;

namespace Ovra.Engine.Input;

/// <summary>One finger on the touchscreen: pressed, where (bottom-left pixels), and whether the mouse stands in for it.</summary>
public sealed class TouchContact
{
    private bool _previous;
    private Vector2 _previousPosition;

    public bool IsPressed { get; private set; }

    public Vector2 Position { get; private set; }

    /// <summary>True when the contact is the mouse standing in for a finger rather than a real touchscreen.</summary>
    public bool IsFromMouse { get; private set; }

    /// <summary>A pressed contact that comes from a real touchscreen.</summary>
    public bool IsRealTouch => IsPressed && !IsFromMouse;

    /// <summary>Movement since the previous frame while the contact stays down; zero in the frame it lands.</summary>
    public Vector2 Delta => IsPressed && _previous ? Position - _previousPosition : Vector2.Zero;

    public bool WasPressedThisFrame => IsPressed && !_previous;

    public bool WasReleasedThisFrame => !IsPressed && _previous;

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

    internal void BeginFrame()
    {
        _previous = IsPressed;
        _previousPosition = Position;
    }
}
