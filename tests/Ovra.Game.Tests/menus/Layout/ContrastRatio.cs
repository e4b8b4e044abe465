using Ovra.Engine;

namespace Ovra.Game.Tests.Menus.Layout;

/// <summary>The ratio of relative luminances as the accessibility guidelines define it (1 to 21).</summary>
public static class ContrastRatio
{
    public static double Of(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static double Luminance(Color c) => (0.2126 * Linear(c.R)) + (0.7152 * Linear(c.G)) + (0.0722 * Linear(c.B));

    private static double Linear(float channel) => channel <= 0.03928 ? channel / 12.92 : Math.Pow((channel + 0.055) / 1.055, 2.4);
}
