using System.Numerics;
using System.Runtime.CompilerServices;

namespace Ovra.Engine.Input;

/// <summary>
/// A processor of one value type. A float processor applied to a 2D value works on each component; a 2D processor
/// leaves float values alone.
/// </summary>
public abstract class InputProcessor<TValue> : InputProcessor
    where TValue : struct
{
    protected InputProcessor()
    {
        if (typeof(TValue) != typeof(float) && typeof(TValue) != typeof(Vector2))
        {
            throw new NotSupportedException($"Input processors work on float or Vector2 values, not {typeof(TValue).Name}.");
        }
    }

    public abstract TValue Process(TValue value, InputControl? control);

    internal sealed override float ProcessFloat(float value, InputControl? control)
    {
        if (typeof(TValue) != typeof(float))
        {
            return value;
        }

        var result = Process(Unsafe.As<float, TValue>(ref value), control);
        return Unsafe.As<TValue, float>(ref result);
    }

    internal sealed override Vector2 ProcessVector2(Vector2 value, InputControl? control)
    {
        if (typeof(TValue) == typeof(Vector2))
        {
            var result = Process(Unsafe.As<Vector2, TValue>(ref value), control);
            return Unsafe.As<TValue, Vector2>(ref result);
        }

        return new Vector2(ProcessFloat(value.X, control), ProcessFloat(value.Y, control));
    }
}
