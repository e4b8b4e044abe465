using System.Numerics;
using Ovra.Engine.Input;
using Ovra.Engine.Platform;

namespace Ovra.Engine.Hosting;

/// <summary>
/// The headless devices: tests set what is held, where the pointer is, and one-frame events; each frame takes them.
/// </summary>
public sealed class ScriptedDevices : IDeviceBackend
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private static readonly GamepadButton[] AllGamepadButtons = Enum.GetValues<GamepadButton>();

    private readonly HashSet<Key> _keys = new();
    private readonly HashSet<MouseButton> _buttons = new();
    private readonly HashSet<Key> _keyTaps = new();
    private readonly HashSet<MouseButton> _buttonTaps = new();
    private readonly HashSet<MouseButton> _buttonRepresses = new();
    private readonly HashSet<GamepadButton> _gamepadButtons = new();
    private readonly (bool Down, Vector2 Position, bool FromMouse)[] _touches = new (bool, Vector2, bool)[2];
    private readonly (bool Tapped, Vector2 Position, bool FromMouse)[] _touchTaps = new (bool, Vector2, bool)[2];
    private Vector2 _scroll;
    private string _typed = string.Empty;

    public Vector2 MousePosition { get; set; }

    public bool MousePresent { get; set; } = true;

    public bool GamepadPresent { get; set; }

    /// <summary>Raw stick positions, before the gamepad's dead zone.</summary>
    public Vector2 LeftStick { get; set; }

    public Vector2 RightStick { get; set; }

    public float LeftTrigger { get; set; }

    public float RightTrigger { get; set; }

    /// <summary>Whether the scripted machine has a real touchscreen.</summary>
    public bool TouchscreenPresent { get; set; }

    public int ScreenWidth { get; set; } = 1280;

    public int ScreenHeight { get; set; } = 720;

    public void KeyDown(Key key) => _keys.Add(key);

    public void KeyUp(Key key) => _keys.Remove(key);

    public void MouseDown(MouseButton button) => _buttons.Add(button);

    public void MouseUp(MouseButton button) => _buttons.Remove(button);

    /// <summary>A key pressed and released within the next frame.</summary>
    public void TapKeyOnce(Key key) => _keyTaps.Add(key);

    /// <summary>A click pressed and released within the next frame.</summary>
    public void ClickOnce(MouseButton button) => _buttonTaps.Add(button);

    /// <summary>The held button released and pressed again within the next frame; it stays held.</summary>
    public void RepressOnce(MouseButton button) => _buttonRepresses.Add(button);

    public void GamepadDown(GamepadButton button) => _gamepadButtons.Add(button);

    public void GamepadUp(GamepadButton button) => _gamepadButtons.Remove(button);

    /// <summary>Puts finger 0 (primary) or 1 (secondary) down, or moves it; <paramref name="fromMouse"/> marks the mouse standing in.</summary>
    public void TouchDown(int finger, Vector2 position, bool fromMouse = false) => _touches[finger] = (true, position, fromMouse);

    public void TouchUp(int finger) => _touches[finger].Down = false;

    /// <summary>Finger 0 or 1 landing at a point and lifting again within the next frame.</summary>
    public void TouchTapOnce(int finger, Vector2 position, bool fromMouse = false) => _touchTaps[finger] = (true, position, fromMouse);

    /// <summary>Wheel movement delivered in the next frame only.</summary>
    public void ScrollOnce(Vector2 scroll) => _scroll += scroll;

    /// <summary>Text delivered as typed characters in the next frame only.</summary>
    public void TypeOnce(string text) => _typed += text;

    public void ReleaseAll()
    {
        _keys.Clear();
        _buttons.Clear();
        _gamepadButtons.Clear();
        _touches[0].Down = false;
        _touches[1].Down = false;
        LeftStick = Vector2.Zero;
        RightStick = Vector2.Zero;
        LeftTrigger = 0f;
        RightTrigger = 0f;
    }

    public void Poll()
    {
        Screen.SetSize(ScreenWidth, ScreenHeight);
        var keyboard = Keyboard.Current;
        foreach (var key in AllKeys)
        {
            keyboard.SetKey(key, _keys.Contains(key));
        }

        foreach (var key in _keyTaps)
        {
            keyboard.TapKey(key);
        }

        _keyTaps.Clear();

        foreach (var c in _typed)
        {
            keyboard.AddTypedCharacter(c);
        }

        _typed = string.Empty;
        var mouse = Mouse.Current;
        mouse.IsPresent = MousePresent;
        mouse.SetPosition(MousePosition);
        for (var b = MouseButton.Left; b <= MouseButton.Back; b++)
        {
            mouse.SetButton(b, _buttons.Contains(b));
        }

        foreach (var button in _buttonTaps)
        {
            mouse.TapButton(button);
        }

        _buttonTaps.Clear();
        foreach (var button in _buttonRepresses)
        {
            mouse.ReleaseButton(button);
            mouse.PressButton(button);
        }

        _buttonRepresses.Clear();
        mouse.SetScroll(_scroll);
        _scroll = Vector2.Zero;

        var gamepad = Gamepad.Current;
        gamepad.IsPresent = GamepadPresent;
        foreach (var button in AllGamepadButtons)
        {
            gamepad.SetButton(button, _gamepadButtons.Contains(button));
        }

        gamepad.SetLeftStick(LeftStick);
        gamepad.SetRightStick(RightStick);
        gamepad.SetTriggers(LeftTrigger, RightTrigger);

        var touch = Touchscreen.Current;
        touch.IsPresent = TouchscreenPresent;
        for (var finger = 0; finger < 2; finger++)
        {
            var contact = finger == 0 ? touch.PrimaryTouch : touch.SecondaryTouch;
            contact.Set(_touches[finger].Down, _touches[finger].Position, _touches[finger].FromMouse);
            if (_touchTaps[finger].Tapped)
            {
                contact.Press(_touchTaps[finger].Position, _touchTaps[finger].FromMouse);
                contact.Release();
                _touchTaps[finger].Tapped = false;
            }
        }
    }
}
