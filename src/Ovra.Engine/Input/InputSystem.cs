using System.Numerics;

namespace Ovra.Engine.Input;

/// <summary>
/// Evaluates the enabled actions once per frame, right after the devices were read and the clock advanced, runs
/// interactive rebinding, and tracks which device the player touched last.
/// </summary>
public static class InputSystem
{
    private static readonly List<InputAction> Enabled = new();
    private static readonly List<RebindingOperation> Rebindings = new();
    private static InputAction[] _evaluation = [];
    private static RebindingOperation[] _rebindingPass = [];
    private static bool _enabledChanged;
    private static bool _rebindingsChanged;

    /// <summary>The device with the most recent activity (a press, a movement, a touch); None before any.</summary>
    public static InputDeviceKind LastUsedDevice { get; private set; }

    public static int EnabledActionCount => Enabled.Count;

    /// <summary>The frame's input step: device activity, rebinding listeners, then every enabled action.</summary>
    public static void Update()
    {
        UpdateLastUsedDevice();
        if (_rebindingsChanged)
        {
            _rebindingPass = Rebindings.ToArray();
            _rebindingsChanged = false;
        }

        foreach (var operation in _rebindingPass)
        {
            operation.Update();
        }

        if (_enabledChanged)
        {
            _evaluation = Enabled.ToArray();
            _enabledChanged = false;
        }

        foreach (var action in _evaluation)
        {
            if (action.Enabled)
            {
                action.Evaluate();
            }
        }
    }

    internal static void Register(InputAction action)
    {
        Enabled.Add(action);
        _enabledChanged = true;
    }

    internal static void Unregister(InputAction action)
    {
        Enabled.Remove(action);
        _enabledChanged = true;
    }

    internal static void AddRebinding(RebindingOperation operation)
    {
        Rebindings.Add(operation);
        _rebindingsChanged = true;
    }

    internal static void RemoveRebinding(RebindingOperation operation)
    {
        Rebindings.Remove(operation);
        _rebindingsChanged = true;
    }

    /// <summary>Forgets every enabled action and listener, as a fresh engine starts.</summary>
    internal static void Reset()
    {
        foreach (var operation in Rebindings.ToArray())
        {
            operation.Dispose();
        }

        foreach (var action in Enabled.ToArray())
        {
            action.Disable();
        }

        Enabled.Clear();
        Rebindings.Clear();
        _evaluation = [];
        _rebindingPass = [];
        _enabledChanged = false;
        _rebindingsChanged = false;
        LastUsedDevice = InputDeviceKind.None;
    }

    private static void UpdateLastUsedDevice()
    {
        var keyboard = Keyboard.Current;
        var mouse = Mouse.Current;
        var gamepad = Gamepad.Current;
        var touch = Touchscreen.Current;
        if (keyboard.AnyKeyPressedThisFrame)
        {
            LastUsedDevice = InputDeviceKind.Keyboard;
        }

        var realTouch = touch.PrimaryTouch.IsRealTouch || touch.SecondaryTouch.IsRealTouch;
        if (mouse.IsPresent && !realTouch && (mouse.AnyButtonPressedThisFrame || mouse.Delta != Vector2.Zero || mouse.Scroll != Vector2.Zero))
        {
            LastUsedDevice = InputDeviceKind.Mouse;
        }

        if (gamepad.IsPresent && (gamepad.AnyButtonPressedThisFrame || gamepad.LeftStick != Vector2.Zero || gamepad.RightStick != Vector2.Zero || gamepad.LeftTrigger > 0f || gamepad.RightTrigger > 0f))
        {
            LastUsedDevice = InputDeviceKind.Gamepad;
        }

        if (realTouch)
        {
            LastUsedDevice = InputDeviceKind.Touchscreen;
        }
    }
}
