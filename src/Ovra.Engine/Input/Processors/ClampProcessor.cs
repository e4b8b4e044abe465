/*
 * Limits input values to a range set by named parameters, 0 to 1 by default, with the 2D form
 * sending each axis through the float form.
 */
using System.Numerics;

namespace Ovra.Engine.Input.Processors;

/// <summary>"clamp(min=…,max=…)": clamps a float, or each component of a 2D value.</summary>
internal sealed class ClampProcessor : InputProcessor
{
    private float _min;
    private float _max = 1f;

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
    /// Math.Clamp throws when min exceeds max, so the upper bound is raised to min: min=2, max=1
    /// turns 0.5 into 2.
    /// </summary>
    internal override float ProcessFloat(float value, InputControl? control) => Math.Clamp(value, _min, MathF.Max(_min, _max));

    internal override Vector2 ProcessVector2(Vector2 value, InputControl? control) => new(ProcessFloat(value.X, control), ProcessFloat(value.Y, control));
}
