using Ovra.Engine.Input;

namespace Ovra.Core.Input;

/// <summary>Leaves the value alone; a binding that carries it is left out of the key-rebinding page.</summary>
public sealed class Unbindable : InputProcessor<float>
{
    public const string NAME = "Unbindable";

    public override float Process(float value, InputControl? control) => value;
}
