/*
 * Names the phases of an input action, with Disabled as the default value.
 */
namespace Ovra.Engine.Input;

public enum InputActionPhase
{
    Disabled = 0,
    Waiting,
    Started,
    Performed,
    Canceled,
}
