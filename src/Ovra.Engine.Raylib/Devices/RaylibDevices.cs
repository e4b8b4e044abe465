using System.Numerics;
using Ovra.Engine.Hosting;
using Ovra.Engine.Input;
using Ovra.Engine.Platform;
using Ovra.Engine.UI;
using Rl = Raylib_cs.Raylib;
using KeyboardKey = Raylib_cs.KeyboardKey;
using RaylibButton = Raylib_cs.MouseButton;

namespace Ovra.Engine.Raylib.Devices;

/// <summary>
/// Reads the window's keyboard, mouse and size into the engine each frame. Raylib samples each button once per frame,
/// which loses a click whose press and release both fall between two samples, so the presses and releases are taken
/// from events instead: keys from raylib's queue of pressed keys, mouse buttons from the display's raw button events
/// (<see cref="RawButtonEvents"/>), where the display has them.
/// </summary>
internal sealed class RaylibDevices : IDeviceBackend, IDisposable
{
    // Engine buttons in order; the thumb buttons are GLFW's buttons 4 (back) and 5 (forward).
    private static readonly RaylibButton[] Buttons =
    {
        RaylibButton.Left, RaylibButton.Right, RaylibButton.Middle, RaylibButton.Extra, RaylibButton.Side,
    };

    private readonly RawButtonEvents? _rawButtons = RawButtonEvents.TryOpen();
    private readonly bool[] _held = new bool[Buttons.Length];
    private readonly bool[] _hasEvents = new bool[Buttons.Length];

    public void Poll()
    {
        var width = Rl.GetRenderWidth();
        var height = Rl.GetRenderHeight();
        Screen.SetSize(width, height);

        var keyboard = Keyboard.Current;
        foreach (var (key, raylibKey) in KeyMap.Pairs)
        {
            keyboard.SetKey(key, Rl.IsKeyDown(raylibKey));
        }

        // A key in this frame's queue that is already up again was pressed and released between two polls.
        for (var pressed = Rl.GetKeyPressed(); pressed != 0; pressed = Rl.GetKeyPressed())
        {
            if (KeyMap.TryGetKey((KeyboardKey)pressed, out var key) && !keyboard.IsDown(key))
            {
                keyboard.TapKey(key);
            }
        }

        for (var codepoint = Rl.GetCharPressed(); codepoint > 0; codepoint = Rl.GetCharPressed())
        {
            AddCodepoint(keyboard, codepoint);
        }

        var mouse = Mouse.Current;
        mouse.SetPosition(ToEnginePixels(Rl.GetMousePosition(), width, height));
        PollButtons(mouse);
        mouse.SetScroll(Rl.GetMouseWheelMoveV());
        RaylibGamepadTouchPoller.Poll();
        ApplyCursor();
    }

    public void Dispose() => _rawButtons?.Dispose();

    // The raw events are read after raylib's own, so they have seen at least what raylib saw. A button with events in
    // this frame follows them in order: a press counts while the window has the focus and the pointer is in it (the
    // display reports presses on every window), a release whenever the button is held. A button without events takes
    // raylib's sample, which also covers a display that sends no raw events and the click that focuses the window.
    private void PollButtons(Mouse mouse)
    {
        Array.Clear(_hasEvents);
        _rawButtons?.Read();
        var events = _rawButtons != null ? _rawButtons.Events : default;
        foreach (var (button, _) in events)
        {
            _hasEvents[(int)button] = true;
        }

        for (var b = 0; b < Buttons.Length; b++)
        {
            if (!_hasEvents[b])
            {
                _held[b] = Rl.IsMouseButtonDown(Buttons[b]);
            }

            mouse.SetButton((MouseButton)b, _held[b]);
        }

        if (events.IsEmpty)
        {
            return;
        }

        var inWindow = Rl.IsWindowFocused() && Rl.IsCursorOnScreen();
        foreach (var (button, down) in events)
        {
            var b = (int)button;
            if (down && !_held[b] && inWindow)
            {
                _held[b] = true;
                mouse.PressButton(button);
            }
            else if (!down && _held[b])
            {
                _held[b] = false;
                mouse.ReleaseButton(button);
            }
        }
    }

    private bool _cursorHidden;
    private CursorLockMode _cursorLock;

    // The game requests the cursor's visibility and capture; the window applies them only when they change. A lock
    // holds the pointer in the window and hides it; the window layer cannot confine a free pointer, so a confined
    // one moves freely.
    private void ApplyCursor()
    {
        var locked = Cursor.LockState == CursorLockMode.Locked;
        if (Cursor.LockState != _cursorLock)
        {
            var wasLocked = _cursorLock == CursorLockMode.Locked;
            _cursorLock = Cursor.LockState;
            if (locked != wasLocked)
            {
                if (locked)
                {
                    Rl.DisableCursor();
                }
                else
                {
                    Rl.EnableCursor();
                }

                // Both calls also set the pointer's visibility.
                _cursorHidden = locked;
            }
        }

        // A cursor image is drawn with the interface; the system pointer would show under it.
        var hide = !Cursor.Visible || locked || SoftwareCursor.ActiveImage != null;
        if (hide == _cursorHidden)
        {
            return;
        }

        _cursorHidden = hide;
        if (hide)
        {
            Rl.HideCursor();
        }
        else
        {
            Rl.ShowCursor();
        }
    }

    /// <summary>Window coordinates (top-left origin, y down, screen units) to render pixels from the bottom-left, y up.</summary>
    private static Vector2 ToEnginePixels(Vector2 window, int renderWidth, int renderHeight)
    {
        var screenWidth = Math.Max(1, Rl.GetScreenWidth());
        var screenHeight = Math.Max(1, Rl.GetScreenHeight());
        var x = window.X * renderWidth / screenWidth;
        var y = window.Y * renderHeight / screenHeight;
        return new Vector2(x, renderHeight - y);
    }

    private static void AddCodepoint(Keyboard keyboard, int codepoint)
    {
        if (codepoint <= 0xFFFF)
        {
            keyboard.AddTypedCharacter((char)codepoint);
            return;
        }

        if (codepoint <= 0x10FFFF)
        {
            var v = codepoint - 0x10000;
            keyboard.AddTypedCharacter((char)(0xD800 + (v >> 10)));
            keyboard.AddTypedCharacter((char)(0xDC00 + (v & 0x3FF)));
        }
    }
}
