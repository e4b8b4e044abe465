/*
 * Multiplies input by per-axis factors that start at 1, so a parameter left unset changes nothing.
 */
using System.Numerics;

namespace Ovra.Engine.Input.Processors;

/// <summary>"scale(factor=f)", or "scale(x=…,y=…)" for 2D values.</summary>
internal sealed class ScaleProcessor : InputProcessor
{
    private float _x = 1f;
    private float _y = 1f;

    public override bool SetParameter(string name, float value)
    {
        switch (name)
        {
            // Overwrites both axes, so order matters: x=3 then factor=2 gives 2 and 2, while
            // factor=2 then x=3 gives 3 and 2.
            case "factor":
                _x = value;
                _y = value;
                return true;
            case "x":
                _x = value;
                return true;
            case "y":
                _y = value;
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// A float uses the x factor alone.
    /// </summary>
    internal override float ProcessFloat(float value, InputControl? control) => value * _x;

    internal override Vector2 ProcessVector2(Vector2 value, InputControl? control) => new(value.X * _x, value.Y * _y);
}
