using System.Numerics;

namespace Ovra.Engine.Input.Processors;

/// <summary>
/// "normalize(min=…,max=…)": a float mapped from min..max onto 0..1; a 2D value made unit length (zero stays zero).
/// </summary>
internal sealed class NormalizeProcessor : InputProcessor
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

    internal override float ProcessFloat(float value, InputControl? control) => _max > _min ? (value - _min) / (_max - _min) : 0f;

    internal override Vector2 ProcessVector2(Vector2 value, InputControl? control)
    {
        var length = value.Length();
        return length > 1e-6f ? value / length : Vector2.Zero;
    }
}
