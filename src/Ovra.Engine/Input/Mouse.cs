using System.Numerics;

namespace Ovra.Engine.Input;

/// <summary>Mouse state of the current frame; positions are render pixels from the bottom-left, y up.</summary>
public sealed class Mouse
{
    private readonly ButtonStates _buttons = new(5);
    private Vector2 _lastPosition;
    private bool _hasLastPosition;

    public static Mouse Current { get; internal set; } = new();

    public Vector2 Position { get; private set; }

    /// <summary>Movement since the previous frame in pixels.</summary>
    public Vector2 Delta { get; private set; }

    /// <summary>Wheel movement this frame (y: vertical notches, positive away from the user).</summary>
    public Vector2 Scroll { get; private set; }

    public bool IsPresent { get; set; } = true;

    public bool IsDown(MouseButton button) => _buttons.IsDown((int)button);

    public bool WasPressedThisFrame(MouseButton button) => _buttons.WasPressedThisFrame((int)button);

    public bool WasReleasedThisFrame(MouseButton button) => _buttons.WasReleasedThisFrame((int)button);

    public bool AnyButtonPressedThisFrame => _buttons.AnyPressedThisFrame();

    public void SetButton(MouseButton button, bool down) => _buttons.Set((int)button, down);

    /// <summary>A press seen during the frame being prepared, in the order the backend saw it.</summary>
    public void PressButton(MouseButton button) => _buttons.Press((int)button);

    /// <summary>A release seen during the frame being prepared, in the order the backend saw it.</summary>
    public void ReleaseButton(MouseButton button) => _buttons.Release((int)button);

    /// <summary>A click whose press and release both fell inside the frame being prepared.</summary>
    public void TapButton(MouseButton button) => _buttons.Tap((int)button);

    public void SetPosition(Vector2 position) => Position = position;

    public void SetScroll(Vector2 scroll) => Scroll = scroll;

    internal void BeginFrame()
    {
        _buttons.BeginFrame();
        Scroll = Vector2.Zero;
    }

    /// <summary>Ends the backend's writes for the frame: the delta is measured against the last frame's position.</summary>
    internal void CommitFrame()
    {
        Delta = _hasLastPosition ? Position - _lastPosition : Vector2.Zero;
        _lastPosition = Position;
        _hasLastPosition = true;
    }
}
