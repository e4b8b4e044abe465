/*
 * Names the four directions with fixed values from 0 to 3.
 */
namespace Ovra.UI.General;

public enum NeigbourDirection
{
    Left = 0,
    Right = 1,
    Up = 2,
    Down = 3,
}
