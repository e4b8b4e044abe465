/*
 * Passes values through Gamepad's radial dead zone, with limits that start at Gamepad's defaults
 * and can be replaced by name.
 */
using System.Numerics;

namespace Ovra.Engine.Input.Processors;

/// <summary>"stickDeadzone(min=…,max=…)": the radial dead zone on 2D values, the same ramp on a float's size.</summary>
internal sealed class StickDeadzoneProcessor : InputProcessor
{
    private float _min = Gamepad.DEFAULT_DEAD_ZONE_MIN;
    private float _max = Gamepad.DEFAULT_DEAD_ZONE_MAX;

    public override bool SetParameter(string name, float value)
    {
        switch (name)
        {
            case "min":
                _min = value;
                return true;
            case "max":
                _max = value;
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// The float travels as a vector along x, so its length is the absolute value: -0.5 becomes
    /// (-0.5, 0) with length 0.5, and X is read back as the result.
    /// </summary>
    internal override float ProcessFloat(float value, InputControl? control) => Gamepad.ApplyRadialDeadZone(new Vector2(value, 0f), _min, _max).X;

    internal override Vector2 ProcessVector2(Vector2 value, InputControl? control) => Gamepad.ApplyRadialDeadZone(value, _min, _max);
}
