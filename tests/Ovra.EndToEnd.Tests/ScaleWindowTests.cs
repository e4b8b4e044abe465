/*
 * Starts a scripted game, has it measure three building types on screen once play begins, and
 * reads the heights back from the log lines that the regular expression recognises. The limits are
 * minimums, so taller buildings pass too.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Ovra.EndToEnd.Tests;

[Collection(WindowCollection.NAME)]
public sealed partial class ScaleWindowTests(VirtualDisplay display)
{
    [WindowFact]
    public void At_the_start_view_a_house_stands_30_pixels_tall_and_a_temple_or_city_centre_50()
    {
        using var run = new ScriptedRun(display, "scale");
        var log = run.Play(false, "--wait-playing", "--measure", "Cottage,Temple,CityCenter@+1");
        Assert.DoesNotContain(log, l => l.StartsWith("Error", StringComparison.Ordinal));

        // ToDictionary throws if a type is measured twice; a type with no measure line is absent,
        // reads as 0 below and fails its minimum.
        var heights = log.Select(l => Measured().Match(l)).Where(m => m.Success)
            .ToDictionary(m => m.Groups["type"].Value, m => float.Parse(m.Groups["px"].Value, CultureInfo.InvariantCulture));
        Assert.True(heights.GetValueOrDefault("Cottage") >= 30f, $"the house stands {heights.GetValueOrDefault("Cottage")} px tall");
        Assert.True(heights.GetValueOrDefault("Temple") >= 50f, $"the temple stands {heights.GetValueOrDefault("Temple")} px tall");
        Assert.True(heights.GetValueOrDefault("CityCenter") >= 50f, $"the city centre stands {heights.GetValueOrDefault("CityCenter")} px tall");
    }

    [GeneratedRegex(@"Scripted measure: (?<type>\w+) stands (?<px>[\d.]+) px tall")]
    private static partial Regex Measured();
}
