namespace Ovra.Engine.Input;

/// <summary>
/// Button: performed when pressed. Value: started when actuated, performed whenever the value changes, cancelled at
/// rest. PassThrough: performed whenever the value changes, with no start or cancel.
/// </summary>
public enum InputActionType
{
    Button = 0,
    Value,
    PassThrough,
}
