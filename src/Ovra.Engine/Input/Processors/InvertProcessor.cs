/*
 * Flips the sign of a float or of both 2D components, and declares no parameters itself.
 */
using System.Numerics;

namespace Ovra.Engine.Input.Processors;

/// <summary>"invert": negates the value.</summary>
internal sealed class InvertProcessor : InputProcessor
{
    internal override float ProcessFloat(float value, InputControl? control) => -value;

    internal override Vector2 ProcessVector2(Vector2 value, InputControl? control) => -value;
}
