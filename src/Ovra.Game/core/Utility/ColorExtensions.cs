using Ovra.Engine;

public static class ColorExtensions
{
    /// <summary>"#RRGGBB" (and "AA" with alpha), each channel clamped, scaled to 255 and rounded half to even.</summary>
    public static string ToHex(this Color color, bool includeAlpha)
    {
        string hex = "#" + Channel(color.R) + Channel(color.G) + Channel(color.B);
        return includeAlpha ? hex + Channel(color.A) : hex;
    }

    /// <summary>Exact channel comparison; two NaN channels count as equal.</summary>
    public static bool IsEqual(this Color? a, Color? b)
    {
        if (a == null || b == null)
        {
            return a == null && b == null;
        }

        Color x = a.Value;
        Color y = b.Value;
        return x.R.Equals(y.R) && x.G.Equals(y.G) && x.B.Equals(y.B) && x.A.Equals(y.A);
    }

    public static bool IsEqual(this Color32 a, Color32 b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;

    private static string Channel(float value)
    {
        int level = (int)MathF.Round(Mathf.Clamp01(value) * 255f, MidpointRounding.ToEven);
        return level.ToString("X2");
    }
}
