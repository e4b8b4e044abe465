/*
 * Turns the current state of the keyboard, mouse, gamepad or touchscreen into a uniform reading
 * for one control. The source chooses the device state, the index chooses the key, button or touch
 * contact, and the part chooses a component of a vector. Public reads branch on the control type:
 * vectors go through ReadWholeVector, the others through ReadScalar, which itself falls back to
 * ReadWholeVector for a part of a vector. Nothing is cached, so each read reflects the devices at
 * that moment. An absent gamepad reads as rest.
 */
using System.Numerics;
using Ovra.Engine.UI.Immediate;

namespace Ovra.Engine.Input;

/// <summary>
/// One readable control of a device, named by a path such as "&lt;Keyboard&gt;/space" or "&lt;Mouse&gt;/scroll/y".
/// Vector controls can be read whole or by a part: x, y, or one direction (up, down, left, right; never negative).
/// </summary>
public sealed class InputControl
{
    /// <summary>
    /// The comparison is inclusive, so a trigger at 0.5 counts as pressed and one at 0.49 does not.
    /// </summary>
    public const float PRESS_POINT = 0.5f;

    /// <summary>
    /// Part selectors for vector sources. X and Y keep their sign, while the four directions clamp
    /// the opposite side to zero.
    /// </summary>
    internal const int WHOLE = -1;
    internal const int X = 0;
    internal const int Y = 1;
    internal const int UP = 2;
    internal const int DOWN = 3;
    internal const int LEFT = 4;
    internal const int RIGHT = 5;

    private readonly InputControlSource _source;
    /// <summary>
    /// Meaning depends on the source: a Key, MouseButton or GamepadButton cast to int, or the touch
    /// contact number. Other sources ignore it.
    /// </summary>
    private readonly int _index;
    private readonly int _part;

    /// <summary>
    /// Stores its arguments unchecked, so type, source and part have to agree. A Vector2 control
    /// whose source is missing from ReadWholeVector, for example, would read zero forever.
    /// </summary>
    internal InputControl(string path, InputDeviceKind device, InputControlType type, InputControlSource source, int index, int part, string displayName)
    {
        Path = path;
        Device = device;
        ControlType = type;
        _source = source;
        _index = index;
        _part = part;
        DisplayName = displayName;
    }

    /// <summary>The canonical path of the control.</summary>
    public string Path { get; }

    public InputDeviceKind Device { get; }

    public InputControlType ControlType { get; }

    /// <summary>A person's name for the control ("Enter", "Left Button", "Wheel").</summary>
    public string DisplayName { get; }

    /// <summary>True for controls that stand for a whole device's activity ("any key").</summary>
    internal bool IsAggregate => _source is InputControlSource.AnyKey or InputControlSource.GamepadAnyButton;

    /// <summary>
    /// Covers position and delta of mouse and touch, but not the scroll wheel.
    /// </summary>
    internal bool IsPointerMotion => _source is InputControlSource.MousePosition or InputControlSource.MouseDelta or InputControlSource.TouchPosition or InputControlSource.TouchDelta;

    /// <summary>True when the touch contact behind this control is the mouse standing in for a finger.</summary>
    public bool IsMouseStandIn => _source is InputControlSource.TouchPress or InputControlSource.TouchPosition or InputControlSource.TouchDelta && Contact.IsFromMouse;

    /// <summary>
    /// A vector collapses to its length, so direction and sign are lost: (0.6, -0.8) reads as 1. An
    /// axis keeps its sign.
    /// </summary>
    public float ReadFloat() => ControlType == InputControlType.Vector2 ? ReadVector2().Length() : ReadScalar();

    /// <summary>
    /// A scalar control lands in X with Y at zero, so a held key reads as (1, 0).
    /// </summary>
    public Vector2 ReadVector2() => ControlType == InputControlType.Vector2 ? ReadWholeVector() : new Vector2(ReadScalar(), 0f);

    /// <summary>How far the control is actuated, 0 at rest.</summary>
    public float Magnitude => ControlType == InputControlType.Vector2 ? ReadWholeVector().Length() : MathF.Abs(ReadScalar());

    /// <summary>
    /// Built on Magnitude, so a signed axis at -0.7 is pressed just as one at 0.7 is. This is a
    /// level that holds over frames, unlike the two edge properties below.
    /// </summary>
    public bool IsPressed => Magnitude >= PRESS_POINT;

    /// <summary>
    /// Press edges come from the devices' own tracking, not from comparing Magnitude with
    /// PRESS_POINT; triggers ask for their GamepadButton counterpart. Sticks, the whole d-pad,
    /// pointer motion and scroll have no edge and give false. Keys give false while the overlay has
    /// keyboard focus.
    /// </summary>
    public bool WasPressedThisFrame => _source switch
    {
        InputControlSource.Key => !KeyboardCaptured && Keyboard.Current.WasPressedThisFrame((Key)_index),
        InputControlSource.AnyKey => !KeyboardCaptured && Keyboard.Current.AnyKeyPressedThisFrame,
        InputControlSource.MouseButton => Mouse.Current.WasPressedThisFrame((MouseButton)_index),
        InputControlSource.GamepadButton => Gamepad.Current.IsPresent && Gamepad.Current.WasPressedThisFrame((GamepadButton)_index),
        InputControlSource.GamepadAnyButton => Gamepad.Current.IsPresent && Gamepad.Current.AnyButtonPressedThisFrame,
        InputControlSource.GamepadLeftTrigger => Gamepad.Current.IsPresent && Gamepad.Current.WasPressedThisFrame(GamepadButton.LeftTrigger),
        InputControlSource.GamepadRightTrigger => Gamepad.Current.IsPresent && Gamepad.Current.WasPressedThisFrame(GamepadButton.RightTrigger),
        InputControlSource.TouchPress => Contact.WasPressedThisFrame,
        _ => false,
    };

    /// <summary>
    /// Mirrors the press edges, except that the two aggregate sources have no release edge and fall
    /// to the default false.
    /// </summary>
    public bool WasReleasedThisFrame => _source switch
    {
        InputControlSource.Key => !KeyboardCaptured && Keyboard.Current.WasReleasedThisFrame((Key)_index),
        InputControlSource.MouseButton => Mouse.Current.WasReleasedThisFrame((MouseButton)_index),
        InputControlSource.GamepadButton => Gamepad.Current.IsPresent && Gamepad.Current.WasReleasedThisFrame((GamepadButton)_index),
        InputControlSource.GamepadLeftTrigger => Gamepad.Current.IsPresent && Gamepad.Current.WasReleasedThisFrame(GamepadButton.LeftTrigger),
        InputControlSource.GamepadRightTrigger => Gamepad.Current.IsPresent && Gamepad.Current.WasReleasedThisFrame(GamepadButton.RightTrigger),
        InputControlSource.TouchPress => Contact.WasReleasedThisFrame,
        _ => false,
    };

    public override string ToString() => Path;

    // A text window of the immediate-mode overlay holds the keys while it is typed into.
    private static bool KeyboardCaptured => ImmediateOverlay.Current.HasKeyboardFocus;

    /// <summary>
    /// Index 0 is the primary touch and any other index the secondary. Only meaningful for touch
    /// sources, because other sources use the index differently.
    /// </summary>
    private TouchContact Contact => _index == 0 ? Touchscreen.Current.PrimaryTouch : Touchscreen.Current.SecondaryTouch;

    /// <summary>
    /// Called only for controls that are not Vector2. Buttons give 0 or 1, triggers their analogue
    /// travel, and everything else is a part of a vector handled by the default case.
    /// </summary>
    private float ReadScalar()
    {
        switch (_source)
        {
            case InputControlSource.Key:
                // Captured keys read as up, so typing into the overlay does not also drive
                // actions.
                return !KeyboardCaptured && Keyboard.Current.IsDown((Key)_index) ? 1f : 0f;
            case InputControlSource.AnyKey:
                return !KeyboardCaptured && Keyboard.Current.AnyKeyDown ? 1f : 0f;
            case InputControlSource.MouseButton:
                return Mouse.Current.IsPresent && Mouse.Current.IsDown((MouseButton)_index) ? 1f : 0f;
            case InputControlSource.GamepadButton:
                return Gamepad.Current.IsPresent && Gamepad.Current.IsDown((GamepadButton)_index) ? 1f : 0f;
            case InputControlSource.GamepadAnyButton:
                return Gamepad.Current.IsPresent && Gamepad.Current.AnyButtonDown ? 1f : 0f;
            case InputControlSource.GamepadLeftTrigger:
                return Gamepad.Current.IsPresent ? Gamepad.Current.LeftTrigger : 0f;
            case InputControlSource.GamepadRightTrigger:
                return Gamepad.Current.IsPresent ? Gamepad.Current.RightTrigger : 0f;
            case InputControlSource.TouchPress:
                return Contact.IsPressed ? 1f : 0f;
            default:
                var v = ReadWholeVector();
                // With a stick at (0.3, -0.8), Y gives -0.8, DOWN gives 0.8, UP gives 0 and RIGHT
                // gives 0.3. Max with zero keeps directions from going negative, so opposite
                // directions are never both actuated.
                return _part switch
                {
                    X => v.X,
                    Y => v.Y,
                    UP => MathF.Max(0f, v.Y),
                    DOWN => MathF.Max(0f, -v.Y),
                    LEFT => MathF.Max(0f, -v.X),
                    RIGHT => MathF.Max(0f, v.X),
                    _ => v.Length(),
                };
        }
    }

    /// <summary>
    /// A new vector source needs an arm here, or it silently reads as zero through the default.
    /// </summary>
    private Vector2 ReadWholeVector() => _source switch
    {
        InputControlSource.MousePosition => Mouse.Current.Position,
        InputControlSource.MouseDelta => Mouse.Current.Delta,
        InputControlSource.MouseScroll => Mouse.Current.Scroll,
        InputControlSource.GamepadLeftStick => Gamepad.Current.IsPresent ? Gamepad.Current.LeftStick : Vector2.Zero,
        InputControlSource.GamepadRightStick => Gamepad.Current.IsPresent ? Gamepad.Current.RightStick : Vector2.Zero,
        InputControlSource.GamepadDpad => Gamepad.Current.IsPresent ? Gamepad.Current.Dpad : Vector2.Zero,
        InputControlSource.TouchPosition => Contact.Position,
        InputControlSource.TouchDelta => Contact.Delta,
        _ => Vector2.Zero,
    };
}
