/*
 * Looks up a colour by walking the keys in list order, so they must be sorted by rising time;
 * without keys the result is white.
 */
using Ovra.Engine;

namespace Ovra.Lighting;

/// <summary>Colours over the day fraction 0..1, blended linearly between keys and held past the ends.</summary>
public sealed class ColorGradient
{
    public List<GradientKey> Keys { get; set; } = new();

    public static ColorGradient Constant(Color color) => new() { Keys = { new GradientKey(0f, color) } };

    public Color Evaluate(float t)
    {
        if (Keys.Count == 0)
        {
            return Color.White;
        }

        if (t <= Keys[0].Time)
        {
            return Keys[0].Color;
        }

        for (int i = 1; i < Keys.Count; i++)
        {
            GradientKey next = Keys[i];
            if (t <= next.Time)
            {
                GradientKey previous = Keys[i - 1];
                float span = next.Time - previous.Time;
                // With keys at 0.2 and 0.6, t = 0.3 gives k = 0.1 / 0.4 = 0.25, a quarter of the
                // way to the next colour.
                float k = span <= 0f ? 1f : (t - previous.Time) / span;
                return Color.LerpUnclamped(previous.Color, next.Color, k);
            }
        }

        return Keys[^1].Color;
    }
}
