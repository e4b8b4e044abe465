/*
 * Builds the complete table of input controls once, in the static constructor, and looks them up
 * by path afterwards. The small helper methods compose paths and display names and all end in Add,
 * which fills the dictionary used for lookup and the list that keeps registration order. Nothing
 * is added after construction, so a path resolves to the same InputControl object for the life of
 * the process. Callers that resolve a path therefore share the instance, and an unknown path gives
 * null rather than an error.
 */
using System.Text;

namespace Ovra.Engine.Input;

/// <summary>
/// The path vocabulary: "&lt;Device&gt;/control" with an optional part ("/x", "/y", "/up", …). Device and control
/// names match without regard to case. Each path resolves to one shared control.
/// </summary>
public static class InputControlPath
{
    /// <summary>
    /// The comparer makes lookup ignore case, and also makes two paths differing only in case count
    /// as duplicates.
    /// </summary>
    private static readonly Dictionary<string, InputControl> Controls = new(StringComparer.OrdinalIgnoreCase);
    /// <summary>
    /// Kept beside the dictionary because a Dictionary does not promise an enumeration order.
    /// </summary>
    private static readonly List<InputControl> Ordered = new();

    /// <summary>
    /// The order of calls here is the order of AllControls. The field initialisers above run first,
    /// so both collections exist by now. An exception in this body would make every later use of
    /// the class fail with a TypeInitializationException.
    /// </summary>
    static InputControlPath()
    {
        // Keyboard paths are derived from the enum member names, so renaming a Key member changes
        // its path and stops bindings saved with the old one from resolving.
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key != Key.None)
            {
                Add(new InputControl("<Keyboard>/" + KeyControlName(key), InputDeviceKind.Keyboard, InputControlType.Button, InputControlSource.Key, (int)key, InputControl.WHOLE, KeyDisplayName(key)));
            }
        }

        // The index is unused by this source, hence 0.
        Add(new InputControl("<Keyboard>/anyKey", InputDeviceKind.Keyboard, InputControlType.Button, InputControlSource.AnyKey, 0, InputControl.WHOLE, "Any Key"));

        AddMouseButton("leftButton", MouseButton.Left, "Left Button");
        AddMouseButton("rightButton", MouseButton.Right, "Right Button");
        AddMouseButton("middleButton", MouseButton.Middle, "Middle Button");
        AddMouseButton("forwardButton", MouseButton.Forward, "Forward Button");
        AddMouseButton("backButton", MouseButton.Back, "Back Button");
        AddVector(InputDeviceKind.Mouse, "<Mouse>/position", InputControlSource.MousePosition, 0, "Position");
        AddVector(InputDeviceKind.Mouse, "<Mouse>/delta", InputControlSource.MouseDelta, 0, "Delta");
        AddVector(InputDeviceKind.Mouse, "<Mouse>/scroll", InputControlSource.MouseScroll, 0, "Wheel");

        AddGamepadButton("buttonSouth", GamepadButton.South, "Button South");
        AddGamepadButton("buttonEast", GamepadButton.East, "Button East");
        AddGamepadButton("buttonWest", GamepadButton.West, "Button West");
        AddGamepadButton("buttonNorth", GamepadButton.North, "Button North");
        AddGamepadButton("leftShoulder", GamepadButton.LeftShoulder, "Left Shoulder");
        AddGamepadButton("rightShoulder", GamepadButton.RightShoulder, "Right Shoulder");
        AddGamepadButton("leftStickPress", GamepadButton.LeftStickPress, "Left Stick Press");
        AddGamepadButton("rightStickPress", GamepadButton.RightStickPress, "Right Stick Press");
        AddGamepadButton("start", GamepadButton.Start, "Start");
        AddGamepadButton("select", GamepadButton.Select, "Select");
        // The four d-pad directions are registered as real buttons, which gives them press and
        // release edges that a vector part would not have.
        AddGamepadButton("dpad/up", GamepadButton.DpadUp, "D-Pad Up");
        AddGamepadButton("dpad/down", GamepadButton.DpadDown, "D-Pad Down");
        AddGamepadButton("dpad/left", GamepadButton.DpadLeft, "D-Pad Left");
        AddGamepadButton("dpad/right", GamepadButton.DpadRight, "D-Pad Right");
        Add(new InputControl("<Gamepad>/leftTrigger", InputDeviceKind.Gamepad, InputControlType.Button, InputControlSource.GamepadLeftTrigger, 0, InputControl.WHOLE, "Left Trigger"));
        Add(new InputControl("<Gamepad>/rightTrigger", InputDeviceKind.Gamepad, InputControlType.Button, InputControlSource.GamepadRightTrigger, 0, InputControl.WHOLE, "Right Trigger"));
        Add(new InputControl("<Gamepad>/anyButton", InputDeviceKind.Gamepad, InputControlType.Button, InputControlSource.GamepadAnyButton, 0, InputControl.WHOLE, "Any Button"));
        // Added alone instead of through AddVector, which would register "/up", "/down", "/left"
        // and "/right" a second time and throw on the duplicate paths. As a result the d-pad has
        // no "/x" or "/y" path.
        Add(new InputControl("<Gamepad>/dpad", InputDeviceKind.Gamepad, InputControlType.Vector2, InputControlSource.GamepadDpad, 0, InputControl.WHOLE, "D-Pad"));
        AddVector(InputDeviceKind.Gamepad, "<Gamepad>/leftStick", InputControlSource.GamepadLeftStick, 0, "Left Stick");
        AddVector(InputDeviceKind.Gamepad, "<Gamepad>/rightStick", InputControlSource.GamepadRightStick, 0, "Right Stick");

        // The index must match the one InputControl uses to choose a contact: 0 for primary, 1 for
        // secondary.
        AddTouch("primaryTouch", 0, "Primary Touch");
        AddTouch("secondaryTouch", 1, "Secondary Touch");
    }

    /// <summary>Every control of the vocabulary, in a fixed order (keyboard, mouse, gamepad, touch).</summary>
    public static IReadOnlyList<InputControl> AllControls => Ordered;

    /// <summary>The control named by the path, or null when the vocabulary has no such path.</summary>
    public static InputControl? TryResolve(string? path)
    {
        // Null, empty and blank paths count as unbound and skip the lookup, which would throw on
        // null.
        if (string.IsNullOrWhiteSpace(path))
        {
            return null;
        }

        // Only the ends are trimmed; a space inside the path makes it a different path and the
        // lookup fails.
        return Controls.TryGetValue(path.Trim(), out var control) ? control : null;
    }

    /// <summary>A person's name for the control behind a path; the path itself when it names no control.</summary>
    public static string ToDisplayString(string? path)
    {
        var control = TryResolve(path);
        // Falls back in two steps: an unknown path is returned as it was given, untrimmed, and
        // null becomes an empty string.
        return control?.DisplayName ?? path ?? string.Empty;
    }

    /// <summary>
    /// Makes the last segment of a keyboard path: "Digit7" becomes "7", and "LeftShift" becomes
    /// "leftShift". Only the first letter is lowered.
    /// </summary>
    internal static string KeyControlName(Key key)
    {
        var name = key.ToString();
        if (name.StartsWith("Digit", StringComparison.Ordinal))
        {
            return name["Digit".Length..];
        }

        return char.ToLowerInvariant(name[0]) + name[1..];
    }

    /// <summary>
    /// Splits the enum name into words for display, so "LeftShift" becomes "Left Shift", while a
    /// digit key shows just its digit.
    /// </summary>
    private static string KeyDisplayName(Key key)
    {
        var name = key.ToString();
        if (name.StartsWith("Digit", StringComparison.Ordinal))
        {
            return name["Digit".Length..];
        }

        // The extra 4 is room for inserted spaces; the builder grows if more are needed.
        var text = new StringBuilder(name.Length + 4);
        for (var i = 0; i < name.Length; i++)
        {
            var c = name[i];
            // A word starts at an upper-case letter or at the first digit of a run, so "Numpad0"
            // becomes "Numpad 0". The test for 'F' keeps "F12" whole: 1 follows F, and 2 follows a
            // digit. The i > 0 check prevents a leading space and guards name[i - 1].
            var wordStart = i > 0 && (char.IsUpper(c) || (char.IsDigit(c) && !char.IsDigit(name[i - 1]) && name[i - 1] != 'F'));
            if (wordStart)
            {
                text.Append(' ');
            }

            text.Append(c);
        }

        return text.ToString();
    }

    private static void AddMouseButton(string name, MouseButton button, string display) =>
        Add(new InputControl("<Mouse>/" + name, InputDeviceKind.Mouse, InputControlType.Button, InputControlSource.MouseButton, (int)button, InputControl.WHOLE, display));

    private static void AddGamepadButton(string name, GamepadButton button, string display) =>
        Add(new InputControl("<Gamepad>/" + name, InputDeviceKind.Gamepad, InputControlType.Button, InputControlSource.GamepadButton, (int)button, InputControl.WHOLE, display));

    /// <summary>
    /// Registers fifteen controls for each contact: the press, plus seven each for position and
    /// delta. The press takes the bare display name.
    /// </summary>
    private static void AddTouch(string name, int index, string display)
    {
        Add(new InputControl("<Touchscreen>/" + name + "/press", InputDeviceKind.Touchscreen, InputControlType.Button, InputControlSource.TouchPress, index, InputControl.WHOLE, display));
        AddVector(InputDeviceKind.Touchscreen, "<Touchscreen>/" + name + "/position", InputControlSource.TouchPosition, index, display + " Position");
        AddVector(InputDeviceKind.Touchscreen, "<Touchscreen>/" + name + "/delta", InputControlSource.TouchDelta, index, display + " Delta");
    }

    /// <summary>
    /// Registers the whole vector and its six parts. All seven share source and index and differ
    /// only in type and part, so they read the same device state.
    /// </summary>
    private static void AddVector(InputDeviceKind device, string path, InputControlSource source, int index, string display)
    {
        Add(new InputControl(path, device, InputControlType.Vector2, source, index, InputControl.WHOLE, display));
        Add(new InputControl(path + "/x", device, InputControlType.Axis, source, index, InputControl.X, display + " X"));
        // The vertical scroll axis is shown simply as "Wheel", the same name as the whole scroll
        // vector, so display names are not unique.
        Add(new InputControl(path + "/y", device, InputControlType.Axis, source, index, InputControl.Y, source == InputControlSource.MouseScroll ? display : display + " Y"));
        Add(new InputControl(path + "/up", device, InputControlType.Axis, source, index, InputControl.UP, display + " Up"));
        Add(new InputControl(path + "/down", device, InputControlType.Axis, source, index, InputControl.DOWN, display + " Down"));
        Add(new InputControl(path + "/left", device, InputControlType.Axis, source, index, InputControl.LEFT, display + " Left"));
        Add(new InputControl(path + "/right", device, InputControlType.Axis, source, index, InputControl.RIGHT, display + " Right"));
    }

    private static void Add(InputControl control)
    {
        // Dictionary.Add throws on a repeated path, which stops a clash from silently replacing a
        // control. It runs before the list is touched, so the two collections stay in step.
        Controls.Add(control.Path, control);
        Ordered.Add(control);
    }
}
