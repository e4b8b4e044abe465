using System.Numerics;

namespace Ovra.Engine.Input;

/// <summary>
/// The first gamepad. Sticks are reported after a radial dead zone (y up); triggers read 0..1 and count as pressed
/// from <see cref="TRIGGER_PRESS_POINT"/>.
/// </summary>
public sealed class Gamepad
{
    public const float DEFAULT_DEAD_ZONE_MIN = 0.125f;
    public const float DEFAULT_DEAD_ZONE_MAX = 0.925f;
    public const float TRIGGER_PRESS_POINT = 0.5f;

    private static readonly int ButtonCount = Enum.GetValues<GamepadButton>().Length;

    private readonly ButtonStates _buttons = new(ButtonCount);
    private Vector2 _rawLeftStick;
    private Vector2 _rawRightStick;

    public static Gamepad Current { get; internal set; } = new();

    public bool IsPresent { get; set; }

    public float DeadZoneMin { get; set; } = DEFAULT_DEAD_ZONE_MIN;

    public float DeadZoneMax { get; set; } = DEFAULT_DEAD_ZONE_MAX;

    public Vector2 LeftStick => ApplyRadialDeadZone(_rawLeftStick, DeadZoneMin, DeadZoneMax);

    public Vector2 RightStick => ApplyRadialDeadZone(_rawRightStick, DeadZoneMin, DeadZoneMax);

    public float LeftTrigger { get; private set; }

    public float RightTrigger { get; private set; }

    /// <summary>The d-pad as a vector (x right, y up).</summary>
    public Vector2 Dpad => new(
        (IsDown(GamepadButton.DpadRight) ? 1f : 0f) - (IsDown(GamepadButton.DpadLeft) ? 1f : 0f),
        (IsDown(GamepadButton.DpadUp) ? 1f : 0f) - (IsDown(GamepadButton.DpadDown) ? 1f : 0f));

    public bool AnyButtonDown => _buttons.AnyDown();

    public bool AnyButtonPressedThisFrame => _buttons.AnyPressedThisFrame();

    public bool IsDown(GamepadButton button) => _buttons.IsDown((int)button);

    public bool WasPressedThisFrame(GamepadButton button) => _buttons.WasPressedThisFrame((int)button);

    public bool WasReleasedThisFrame(GamepadButton button) => _buttons.WasReleasedThisFrame((int)button);

    public void SetButton(GamepadButton button, bool down) => _buttons.Set((int)button, down);

    public void TapButton(GamepadButton button) => _buttons.Tap((int)button);

    /// <summary>Sets the stick as read from the device, before the dead zone.</summary>
    public void SetLeftStick(Vector2 raw) => _rawLeftStick = raw;

    public void SetRightStick(Vector2 raw) => _rawRightStick = raw;

    /// <summary>Sets a trigger's travel (clamped to 0..1); its button state follows the press point.</summary>
    public void SetTriggers(float left, float right)
    {
        LeftTrigger = Mathf.Clamp01(left);
        RightTrigger = Mathf.Clamp01(right);
        SetButton(GamepadButton.LeftTrigger, LeftTrigger >= TRIGGER_PRESS_POINT);
        SetButton(GamepadButton.RightTrigger, RightTrigger >= TRIGGER_PRESS_POINT);
    }

    /// <summary>
    /// Zero inside <paramref name="min"/>, full length from <paramref name="max"/>, linear between, keeping the
    /// direction, so a stick at rest never drifts and a worn stick still reaches 1.
    /// </summary>
    public static Vector2 ApplyRadialDeadZone(Vector2 value, float min, float max)
    {
        var magnitude = value.Length();
        if (magnitude <= min || magnitude < 1e-6f)
        {
            return Vector2.Zero;
        }

        var scaled = max > min ? (MathF.Min(magnitude, max) - min) / (max - min) : 1f;
        return value / magnitude * scaled;
    }

    internal void BeginFrame() => _buttons.BeginFrame();
}
