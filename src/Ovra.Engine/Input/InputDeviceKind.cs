/*
 * Names the kinds of input device, with None as the default value.
 */
namespace Ovra.Engine.Input;

public enum InputDeviceKind
{
    None = 0,
    Keyboard,
    Mouse,
    Gamepad,
    Touchscreen,
}
