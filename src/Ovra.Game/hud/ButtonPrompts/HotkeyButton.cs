namespace Ovra.UI.ButtonPrompts;

/// <summary>The gamepad buttons an on-screen prompt can show and test.</summary>
public enum HotkeyButton
{
    HotkeySouth = 0,
    HotkeyNorth = 1,
    HotkeyWest = 2,
    HotkeyEast = 3,
    HotkeyLeftBump = 4,
    HotkeyRightBump = 5,
    HotkeyLeftTrigger = 6,
    HotkeyRightTrigger = 7,
    HotkeyDPadLeft = 8,
    HotkeyDPadRight = 9,
    HotkeyDPadUp = 10,
    HotkeyDPadDown = 11,
    HotkeyLeftStickClick = 12,
    HotkeyRightStickClick = 13,
}
