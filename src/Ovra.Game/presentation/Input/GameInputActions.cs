/*
 * Holds the strings by which InputManager finds actions in the action asset. The lookup goes by
 * the string, not the constant's name, and its result is cached on first use. A string without a
 * matching action throws when it is first read, so a rename has to be made here and in the asset
 * together. The read method must suit the action's value: GetButton and GetAxis read a float,
 * GetAxis2D a Vector2.
 */
namespace Ovra.Core.Input;

/// <summary>The names of the actions of the input action asset; every read of input names one of these.</summary>
public static class GameInputActions
{
    /// <summary>
    /// InputManager zeroes a timer when this triggers and adds frame time while it is held;
    /// ValidConfirmTime compares that timer with a limit, 0.2 s by default. After a 0.3 s hold it
    /// stays false, even once released, until the next press.
    /// </summary>
    public const string CONFIRM = "Confirm";

    public const string CANCEL = "Cancel";

    public const string ENABLE_CAMERA_DRAG_ORBIT = "Enable Camera Orbit";

    public const string ENABLE_CAMERA_DRAG_MOVE = "Enable Camera Drag";

    public const string MOVE_HORIZONTAL = "Move Horizontal";

    public const string MOVE_VERTICAL = "Move Vertical";

    public const string ROTATE_HORIZONTAL = "Rotate Horizontal";

    public const string ROTATE_HORIZONTAL_RELATIVE = "Rotate Horizontal Relative";

    public const string ROTATE_VERTICAL = "Rotate Vertical";

    public const string ROTATE_VERTICAL_RELATIVE = "Rotate Vertical Relative";

    public const string ZOOM = "Zoom";

    public const string ZOOM_RELATIVE = "Zoom Relative";

    public const string PC_ANY = "PC Any";

    /// <summary>
    /// Polled in each InputManager update while a gamepad is present. A trigger, like a stick off
    /// centre, calls ChangeInputMode, which selects pointer mode and raises OnInputSourceChanged
    /// with Gamepad false.
    /// </summary>
    public const string GAMEPAD_ANY = "Gamepad Any";

    public const string FREE_FLIGHT_MOVE = "Free Flight Move";

    public const string DRAG_MOVE_HORIZONTAL_RELATIVE = "Drag Move Horizontal Relative";

    public const string DRAG_MOVE_VERTICAL_RELATIVE = "Drag Move Vertical Relative";

    public const string UI_NAVIGATE_RIGHT = "UI Navigate Right";

    public const string UI_NAVIGATE_LEFT = "UI Navigate Left";

    public const string UI_NAVIGATE_UP = "UI Navigate Up";

    public const string UI_NAVIGATE_DOWN = "UI Navigate Down";

    public const string ROTATE_BUILDING = "Rotate Building";

    public const string OPEN_MAIN_MENU = "Open Main Menu";

    public const string ENABLE_CAMERA_ZOOM_IN_BUILDING_TOOL = "Enable Camera Zoom Build Tool";

    public const string TOGGLE_BUILDING_MODE_GAMEPAD = "Toggle Building Mode Gamepad";

    public const string GAMEPAD_HOTKEY_LEFT_STICK_CLICK = "Gamepad Hotkey Left Stick Click";

    public const string GAMEPAD_HOTKEY_LEFT_SHOULDER = "Gamepad Hotkey Left Shoulder";

    public const string GAMEPAD_HOTKEY_RIGHT_SHOULDER = "Gamepad Hotkey Right Shoulder";

    public const string GAMEPAD_HOTKEY_NORTH = "Gamepad Hotkey North";

    public const string GAMEPAD_HOTKEY_WEST = "Gamepad Hotkey West";

    public const string GAMEPAD_HOTKEY_LEFT_TRIGGER = "Gamepad Hotkey Left Trigger";

    public const string GAMEPAD_HOTKEY_RIGHT_TRIGGER = "Gamepad Hotkey Right Trigger";

    public const string GAMEPAD_HOTKEY_RIGHT_STICK_CLICK = "Gamepad Hotkey Right Stick Click";

    public const string TOOLBAR_MODE_SWITCH_SHORTCUT = "Toolbar Switch Shortcut";

    public const string KEYBOARD_SHORTCUT_1 = "Keyboard Shortcut 1";

    public const string KEYBOARD_SHORTCUT_2 = "Keyboard Shortcut 2";

    public const string KEYBOARD_SHORTCUT_3 = "Keyboard Shortcut 3";

    public const string KEYBOARD_SHORTCUT_4 = "Keyboard Shortcut 4";

    public const string KEYBOARD_SHORTCUT_5 = "Keyboard Shortcut 5";

    public const string KEYBOARD_SHORTCUT_6 = "Keyboard Shortcut 6";

    public const string KEYBOARD_SHORTCUT_7 = "Keyboard Shortcut 7";

    public const string KEYBOARD_SHORTCUT_8 = "Keyboard Shortcut 8";

    public const string KEYBOARD_SHORTCUT_9 = "Keyboard Shortcut 9";

    public const string KEYBOARD_SHORTCUT_0 = "Keyboard Shortcut 0";

    public const string SANDBOX_DEMOLISH = "Sandbox Demolish";

    public const string SANDBOX_CHANGE_BUILDING = "Sandbox Change Building";

    public const string SANDBOX_CHANGE_BUILDING_BACK = "Sandbox Change Building Back";

    public const string UNDO_SHORTCUT = "Undo Shortcut";

    public const string SANDBOX_MODIFY_BUILDING_HEIGHT = "Sandbox Modify Building Height";

    public const string SANDBOX_MODIFY_BUILDING_SCALE = "Sandbox Modify Building Scale";

    /// <summary>
    /// Read as a Vector2 in screen pixels. For a real finger, MousePositionManager raises Y by a
    /// fifth of the screen height times the camera's zoom factor: 216 pixels at height 1080 and
    /// factor 1.
    /// </summary>
    public const string PRIMARY_FINGER_POSITION = "Primary Finger Position";

    /// <summary>
    /// While its value is above 0, MousePositionManager picks at the primary finger position
    /// instead of the mouse. The control behind it also tells a real finger from the mouse standing
    /// in for one.
    /// </summary>
    public const string PRIMARY_TOUCH_CONTACT = "Primary Touch Contact";

    public const string PRIMARY_TOUCH_HOLD = "Primary Touch Hold";

    public const string SECONDARY_FINGER_POSITION = "Secondary Finger Position";

    public const string SECONDARY_TOUCH_CONTACT = "Secondary Touch Contact";

    public const string SHOW_UI_PHOTO_MODE = "Show UI";
}
