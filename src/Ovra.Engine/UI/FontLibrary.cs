namespace Ovra.Engine.UI;

/// <summary>
/// The fonts labels measure and draw with, and the characters the game's texts need, so a backend can load only
/// those code points of large (CJK) faces. <see cref="CodepointsVersion"/> changes whenever the set grows.
/// </summary>
public static class FontLibrary
{
    private static readonly HashSet<int> Required = new();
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

    /// <summary>Changes when the metrics are replaced, so labels measure again.</summary>
    public static int MetricsVersion { get; private set; }

    public static int CodepointsVersion { get; private set; }

    public static IReadOnlyCollection<int> RequiredCodepoints => Required;

    /// <summary>
    /// The regional form of Han characters the texts are in ("JP", "KR", "SC" or "TC"): a CJK font collection draws
    /// with its face for that region. Changing it counts as a change of the needed characters and of the metrics.
    /// </summary>
    public static string CjkRegion { get; private set; } = "JP";

    public static void SetCjkRegion(string region)
    {
        if (region != CjkRegion)
        {
            CjkRegion = region;
            CodepointsVersion++;
            MetricsVersion++;
        }
    }

    /// <summary>Notes every character of a text (a localization table, a player name) as needed.</summary>
    public static void RequestCodepoints(string text)
    {
        var grew = false;
        foreach (var rune in text.EnumerateRunes())
        {
            grew |= Required.Add(rune.Value);
        }

        if (grew)
        {
            CodepointsVersion++;
        }
    }

    /// <summary>The needed characters outside ASCII, for a backend's glyph loading.</summary>
    public static int[] NonAsciiCodepoints()
    {
        var list = new List<int>();
        foreach (var cp in Required)
        {
            if (cp > 0x7F)
            {
                list.Add(cp);
            }
        }

        list.Sort();
        return list.ToArray();
    }
}
