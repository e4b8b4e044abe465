/*
 * Tells InputControl which device state to read; keys, single buttons and touch members also need
 * its index.
 */
namespace Ovra.Engine.Input;

/// <summary>Where a control reads its state.</summary>
internal enum InputControlSource
{
    Key,
    AnyKey,
    MouseButton,
    MousePosition,
    MouseDelta,
    MouseScroll,
    GamepadButton,
    GamepadAnyButton,
    GamepadLeftStick,
    GamepadRightStick,
    GamepadDpad,
    GamepadLeftTrigger,
    GamepadRightTrigger,
    TouchPress,
    TouchPosition,
    TouchDelta,
}
