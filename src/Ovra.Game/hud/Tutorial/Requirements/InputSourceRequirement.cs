using Ovra.Core.Input;

namespace Ovra.UI.Tutorial;

/// <summary>The player uses keyboard and mouse, or the gamepad.</summary>
public sealed class InputSourceRequirement : ScriptableRequirement
{
    public enum InputRequirement
    {
        KeyboardMouse = 0,
        Gamepad = 1,
    }

    public InputRequirement Input { get; set; }

    public override bool IsFullfilled() => InputManager.UsingController() == (Input == InputRequirement.Gamepad);
}
