using System.Numerics;
using Ovra.Engine.Hosting;
using Ovra.Engine.Input;
using Ovra.Engine.Platform;
using Ovra.Engine.UI;
using Rl = Raylib_cs.Raylib;
using RaylibButton = Raylib_cs.MouseButton;

namespace Ovra.Engine.Raylib.Devices;

/// <summary>Reads the window's keyboard, mouse and size into the engine each frame.</summary>
internal sealed class RaylibDevices : IDeviceBackend
{
    // Engine buttons in order; the thumb buttons are GLFW's buttons 4 (back) and 5 (forward).
    private static readonly RaylibButton[] Buttons =
    {
        RaylibButton.Left, RaylibButton.Right, RaylibButton.Middle, RaylibButton.Extra, RaylibButton.Side,
    };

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

        for (var codepoint = Rl.GetCharPressed(); codepoint > 0; codepoint = Rl.GetCharPressed())
        {
            AddCodepoint(keyboard, codepoint);
        }

        var mouse = Mouse.Current;
        mouse.SetPosition(ToEnginePixels(Rl.GetMousePosition(), width, height));
        for (var b = 0; b < Buttons.Length; b++)
        {
            mouse.SetButton((MouseButton)b, Rl.IsMouseButtonDown(Buttons[b]));
        }

        mouse.SetScroll(Rl.GetMouseWheelMoveV());
        RaylibGamepadTouchPoller.Poll();
        ApplyCursor();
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
