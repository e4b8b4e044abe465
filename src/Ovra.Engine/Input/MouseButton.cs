/*
 * Numbers the buttons that Mouse uses as indexes into five states.
 */
namespace Ovra.Engine.Input;

public enum MouseButton
{
    Left = 0,
    Right = 1,
    Middle = 2,
    Forward = 3,
    Back = 4,
}
