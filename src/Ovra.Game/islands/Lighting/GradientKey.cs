using Ovra.Engine;

namespace Ovra.Lighting;

/// <summary>One colour of a gradient at a day fraction.</summary>
public struct GradientKey
{
    public float Time;
    public Color Color;

    public GradientKey(float time, Color color)
    {
        Time = time;
        Color = color;
    }
}
