namespace Ovra.Engine.Input;

/// <summary>
/// Composite bindings, named in the data "1DAxis" (parts negative, positive), "2DVector" (up, down, left, right)
/// and "OneModifier" (modifier, binding: the binding's value while the modifier is held).
/// </summary>
public enum InputCompositeKind
{
    None = 0,
    Axis1D,
    Vector2D,
    OneModifier,
}
