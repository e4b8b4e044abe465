namespace Ovra.Engine.UI;

/// <summary>Insets of a layout group's content, in canvas units.</summary>
public struct Padding
{
    public float Left;
    public float Right;
    public float Top;
    public float Bottom;

    public Padding(float left, float right, float top, float bottom)
    {
        Left = left;
        Right = right;
        Top = top;
        Bottom = bottom;
    }

    public static Padding All(float v) => new(v, v, v, v);
}
