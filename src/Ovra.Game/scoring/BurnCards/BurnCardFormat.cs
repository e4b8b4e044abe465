using System.Globalization;

namespace Ovra.BurnCards;

/// <summary>The card tooltips' formatting: decimal integers in the invariant culture.</summary>
internal static class BurnCardFormat
{
    public static string Format(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    /// <summary>The percentage a factor adds, floored: 1.5 gives 50.</summary>
    public static int PercentAbove(float factor) => (int)MathF.Floor(((factor - 1f) * 100f) + 0.0001f);

    /// <summary>The percentage of a fraction, floored: 0.25 gives 25.</summary>
    public static int Percent(float fraction) => (int)MathF.Floor((fraction * 100f) + 0.0001f);
}
