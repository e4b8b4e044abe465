namespace Ovra.Engine.UI;

/// <summary>The fonts labels measure and draw with, and the regional form their Han characters take.</summary>
public static class FontLibrary
{
    private static IFontMetrics _metrics = new ChainFontMetrics();

    public static IFontMetrics Metrics
    {
        get => _metrics;
        set
        {
            _metrics = value;
            MetricsVersion++;
        }
    }

    /// <summary>Changes when the metrics are replaced or the region changes, so labels measure again.</summary>
    public static int MetricsVersion { get; private set; }

    /// <summary>
    /// The regional form of Han characters the texts are in ("JP", "KR", "SC" or "TC"): the font chain puts that
    /// region's faces first.
    /// </summary>
    public static string CjkRegion { get; private set; } = "JP";

    public static void SetCjkRegion(string region)
    {
        if (region != CjkRegion)
        {
            CjkRegion = region;
            MetricsVersion++;
        }
    }
}
