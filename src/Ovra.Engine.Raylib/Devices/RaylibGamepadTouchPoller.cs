using System.Numerics;
using Ovra.Engine.Input;
using Rl = Raylib_cs.Raylib;
using RlAxis = Raylib_cs.GamepadAxis;
using RlButton = Raylib_cs.GamepadButton;
using RlMouseButton = Raylib_cs.MouseButton;

namespace Ovra.Engine.Raylib.Devices;

/// <summary>
/// Reads the first gamepad and the first two touch points into the engine's devices. The device backend calls
/// <see cref="Poll"/> once per frame after the window size is known.
/// </summary>
public static class RaylibGamepadTouchPoller
{
    private const int GAMEPAD = 0;

    private static readonly (GamepadButton Engine, RlButton Raylib)[] Buttons =
    {
        (GamepadButton.South, RlButton.RightFaceDown),
        (GamepadButton.East, RlButton.RightFaceRight),
        (GamepadButton.West, RlButton.RightFaceLeft),
        (GamepadButton.North, RlButton.RightFaceUp),
        (GamepadButton.LeftShoulder, RlButton.LeftTrigger1),
        (GamepadButton.RightShoulder, RlButton.RightTrigger1),
        (GamepadButton.LeftStickPress, RlButton.LeftThumb),
        (GamepadButton.RightStickPress, RlButton.RightThumb),
        (GamepadButton.Start, RlButton.MiddleRight),
        (GamepadButton.Select, RlButton.MiddleLeft),
        (GamepadButton.DpadUp, RlButton.LeftFaceUp),
        (GamepadButton.DpadDown, RlButton.LeftFaceDown),
        (GamepadButton.DpadLeft, RlButton.LeftFaceLeft),
        (GamepadButton.DpadRight, RlButton.LeftFaceRight),
    };

    public static void Poll()
    {
        PollGamepad();
        PollTouch();
    }

    private static void PollGamepad()
    {
        var gamepad = Gamepad.Current;
        gamepad.IsPresent = Rl.IsGamepadAvailable(GAMEPAD);
        if (!gamepad.IsPresent)
        {
            foreach (var (engine, _) in Buttons)
            {
                gamepad.SetButton(engine, false);
            }

            gamepad.SetLeftStick(Vector2.Zero);
            gamepad.SetRightStick(Vector2.Zero);
            gamepad.SetTriggers(0f, 0f);
            return;
        }

        foreach (var (engine, raylib) in Buttons)
        {
            gamepad.SetButton(engine, Rl.IsGamepadButtonDown(GAMEPAD, raylib));
        }

        // Raylib's stick y grows downwards; the engine's grows upwards.
        gamepad.SetLeftStick(new Vector2(Rl.GetGamepadAxisMovement(GAMEPAD, RlAxis.LeftX), -Rl.GetGamepadAxisMovement(GAMEPAD, RlAxis.LeftY)));
        gamepad.SetRightStick(new Vector2(Rl.GetGamepadAxisMovement(GAMEPAD, RlAxis.RightX), -Rl.GetGamepadAxisMovement(GAMEPAD, RlAxis.RightY)));

        // Triggers rest at -1 and travel to 1.
        gamepad.SetTriggers(
            (Rl.GetGamepadAxisMovement(GAMEPAD, RlAxis.LeftTrigger) + 1f) * 0.5f,
            (Rl.GetGamepadAxisMovement(GAMEPAD, RlAxis.RightTrigger) + 1f) * 0.5f);
    }

    // On the desktop raylib reports the held left button as touch point 0 at the cursor. That point is left out: the
    // first contact follows the engine's left button instead, with the presses and releases the device backend saw,
    // so the contact standing in for the mouse clicks as the mouse does.
    private static void PollTouch()
    {
        var touch = Touchscreen.Current;
        var renderWidth = Math.Max(1, Rl.GetRenderWidth());
        var renderHeight = Math.Max(1, Rl.GetRenderHeight());
        var count = Rl.GetTouchPointCount();
        var mouseWindow = Rl.GetMousePosition();
        var mouseLeft = Rl.IsMouseButtonDown(RlMouseButton.Left);
        for (var i = 0; i < 2; i++)
        {
            var contact = i == 0 ? touch.PrimaryTouch : touch.SecondaryTouch;
            var window = i < count ? Rl.GetTouchPosition(i) : default;
            var isMouse = i == 0 && count == 1 && mouseLeft && Vector2.DistanceSquared(window, mouseWindow) < 1f;
            if (i < count && !isMouse)
            {
                touch.IsPresent = true;
                contact.Set(true, ToEnginePixels(window, renderWidth, renderHeight), false);
            }
            else if (i == 0)
            {
                FollowMouse(contact, Mouse.Current);
            }
            else
            {
                contact.Set(false, contact.Position, contact.IsFromMouse);
            }
        }
    }

    private static void FollowMouse(TouchContact contact, Mouse mouse)
    {
        var pressed = mouse.WasPressedThisFrame(MouseButton.Left);
        var released = mouse.WasReleasedThisFrame(MouseButton.Left);
        var down = mouse.IsDown(MouseButton.Left);
        if (released && down)
        {
            contact.Release();
        }

        if (pressed)
        {
            contact.Press(mouse.Position, true);
        }

        if (released && !down)
        {
            contact.Release();
        }

        if (!pressed && !released)
        {
            contact.Set(down, mouse.Position, true);
        }
    }

    /// <summary>Window coordinates (top-left origin, y down) to render pixels from the bottom-left, y up.</summary>
    private static Vector2 ToEnginePixels(Vector2 window, int renderWidth, int renderHeight)
    {
        var screenWidth = Math.Max(1, Rl.GetScreenWidth());
        var screenHeight = Math.Max(1, Rl.GetScreenHeight());
        return new Vector2(window.X * renderWidth / screenWidth, renderHeight - (window.Y * renderHeight / screenHeight));
    }
}
