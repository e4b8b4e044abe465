namespace Ovra.Engine.Input;

/// <summary>What a control delivers: a button (0 or 1, or a trigger's travel), one axis, or a 2D vector.</summary>
public enum InputControlType
{
    Button = 0,
    Axis,
    Vector2,
}
