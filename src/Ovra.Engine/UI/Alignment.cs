namespace Ovra.Engine.UI;

/// <summary>Where content sits in a box: three rows from the top, three columns from the left.</summary>
public enum Alignment
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}
