/*
 * Names four directions of movement: left, right, up and down.
 */
namespace Ovra.Engine.UI;

public enum MoveDirection
{
    Left,
    Right,
    Up,
    Down,
}
