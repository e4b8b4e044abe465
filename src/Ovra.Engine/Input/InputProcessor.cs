using System.Numerics;

namespace Ovra.Engine.Input;

/// <summary>
/// Changes a binding's or an action's value on its way to the reader. Processors are registered by name and named
/// in the data as "name" or "name(param=value,…)".
/// </summary>
public abstract class InputProcessor
{
    private protected InputProcessor()
    {
    }

    /// <summary>Takes one authored parameter; false when the processor has no parameter of that name.</summary>
    public virtual bool SetParameter(string name, float value) => false;

    internal abstract float ProcessFloat(float value, InputControl? control);

    internal abstract Vector2 ProcessVector2(Vector2 value, InputControl? control);
}
