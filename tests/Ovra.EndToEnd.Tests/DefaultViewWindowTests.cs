using System.Globalization;
using System.Text.RegularExpressions;

namespace Ovra.EndToEnd.Tests;

/// <summary>
/// The view a player plays in shows the town: a house at the look point stands at least 30 px tall at 1280×720 at
/// the start view and zoomed out as far as the camera goes, and at every time of day, under the midday sun as in the
/// dark of night, and wherever the sun stands in its turn about the island (its shaded side towards the camera or
/// side-on), its silhouette keeps a luminance contrast of 3:1 (the ratio of relative luminances, each plus 0.05)
/// against the ground around it.
/// </summary>
[Collection(WindowCollection.NAME)]
public sealed partial class DefaultViewWindowTests(VirtualDisplay display)
{
    private const int MIN_HOUSE_PIXELS = 30;
    private const double MIN_CONTRAST = 3;

    // Below this every reading of a run means the house was not in the picture.
    private const double UNSEEN_CONTRAST = 1.2;

    // The whole day in twelfths, with sunrise (the lit windows fading out), the hour before sunset as the windows light
    // up, sunset itself and the last dark before dawn.
    private static readonly string[] Times =
        ["0", "0.04", "0.083", "0.17", "0.25", "0.33", "0.42", "0.5", "0.58", "0.63", "0.67", "0.75", "0.83", "0.92", "0.97"];

    // The sun's turn about the island in eighths, under the high sun of midday and the low one of the afternoon and sunset.
    private static readonly string[] SunTurns =
        [.. new[] { "0.3", "0.5", "0.63" }.SelectMany(t => new[] { 0, 45, 90, 135, 180, 225, 270, 315 }.Select(turn => $"{t}:{turn}"))];

    [WindowFact]
    public void A_house_at_the_look_point_stands_30_pixels_tall_at_the_start_view_and_zoomed_all_the_way_out()
    {
        using var run = new ScriptedRun(display, "default-view");

        // F zooms out; held long enough at any frame rate to reach the widest view.
        var log = run.Play(false, "--wait-playing", "--stand", "Cottage@+1", "--hold", "F:240@+1", "--stand", "Cottage@+1", "--measure", "Cottage@+1");
        Assert.DoesNotContain(log, l => l.StartsWith("Error", StringComparison.Ordinal));
        var houses = log.Select(l => Stood().Match(l)).Where(m => m.Success).Select(Box).ToList();
        Assert.Equal(2, houses.Count);
        string widest = Assert.Single(log, l => l.StartsWith("Scripted measure: Cottage", StringComparison.Ordinal));
        Assert.Contains("degrees wide", widest, StringComparison.Ordinal);

        Assert.True(houses[0].Y1 - houses[0].Y0 >= MIN_HOUSE_PIXELS, $"at the start view the house stands {houses[0].Y1 - houses[0].Y0} px tall");
        Assert.True(houses[1].Y1 - houses[1].Y0 >= MIN_HOUSE_PIXELS, $"zoomed out the house stands {houses[1].Y1 - houses[1].Y0} px tall ({widest})");
    }

    [WindowFact]
    public void A_house_keeps_a_luminance_contrast_of_three_to_one_against_the_ground_at_every_time_of_day()
    {
        AssertReadable(Times, "day-contrast");
    }

    [WindowFact]
    public void A_house_keeps_a_luminance_contrast_of_three_to_one_with_the_sun_at_every_turn_about_it()
    {
        AssertReadable(SunTurns, "turn-contrast");
    }

    private void AssertReadable(string[] lights, string name)
    {
        // A run whose every capture reads near 1:1 did not show the house at all (seen once in four runs on a machine
        // loaded three times over, cause not found): such a run is played once more; any other reading counts.
        var readings = Readings(lights, name);
        if (readings.All(r => r.Contrast < UNSEEN_CONTRAST))
        {
            readings = Readings(lights, name + "-again");
        }

        Assert.True(readings.All(r => r.Contrast >= MIN_CONTRAST), string.Join("; ", readings.Select(r => $"{r.Light}: {r.Contrast:0.00}")));
    }

    /// <summary>The house read under each light, a time of day with, where given, the sun's turn ("TIME" or "TIME:TURN").</summary>
    private List<(string Light, double Contrast)> Readings(string[] lights, string name)
    {
        using var run = new ScriptedRun(display, name);
        var steps = new List<string> { "--wait-playing", "--island", $"Temperate:{lights[0]}@+1", "--stand", "Cottage@+1" };
        for (int i = 0; i < lights.Length; i++)
        {
            steps.AddRange(["--island", $"Temperate:{lights[i]}@+1", "--capture-at", run.File($"light-{i}.png") + "@+5"]);
        }

        var log = run.Play(false, [.. steps]);
        Assert.DoesNotContain(log, l => l.StartsWith("Error", StringComparison.Ordinal));
        var house = Box(Stood().Match(Assert.Single(log, l => Stood().IsMatch(l))));
        return lights.Select((light, i) => (Light: light, Contrast: Contrast(PngImage.Load(run.File($"light-{i}.png")), house))).ToList();
    }

    /// <summary>The house's middle against the ground on its left, right and below, beyond a gap of half its width.</summary>
    private static double Contrast(PngImage image, (int X0, int Y0, int X1, int Y1) box)
    {
        // The log gives screen pixels from the bottom; the image's rows run from the top.
        var house = (Left: box.X0, Top: image.Height - box.Y1, Right: box.X1, Bottom: image.Height - box.Y0);
        int w = house.Right - house.Left, h = house.Bottom - house.Top;
        double middle = Luminance(Mean(image, house.Left + (w / 4), house.Top + (3 * h / 10), house.Right - (w / 4), house.Top + (8 * h / 10)));
        double ground = (Luminance(Mean(image, house.Left - (3 * w / 2), house.Top + (h / 2), house.Left - (w / 2), house.Bottom))
            + Luminance(Mean(image, house.Right + (w / 2), house.Top + (h / 2), house.Right + (3 * w / 2), house.Bottom))
            + Luminance(Mean(image, house.Left, house.Bottom + (h / 4), house.Right, house.Bottom + (3 * h / 4)))) / 3;
        return (Math.Max(middle, ground) + 0.05) / (Math.Min(middle, ground) + 0.05);
    }

    /// <summary>Relative luminance of an sRGB colour.</summary>
    private static double Luminance((double R, double G, double B) c)
    {
        static double Linear(double v) => (v /= 255) <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return (0.2126 * Linear(c.R)) + (0.7152 * Linear(c.G)) + (0.0722 * Linear(c.B));
    }

    private static (double R, double G, double B) Mean(PngImage image, int left, int top, int right, int bottom) =>
        image.Mean((double)left / image.Width, (double)top / image.Height, (double)right / image.Width, (double)bottom / image.Height);

    private static (int X0, int Y0, int X1, int Y1) Box(Match m)
    {
        int Read(string name) => int.Parse(m.Groups[name].Value, CultureInfo.InvariantCulture);
        return (Read("x0"), Read("y0"), Read("x1"), Read("y1"));
    }

    [GeneratedRegex(@"Scripted stand: Cottage stands at \([^)]*\), on screen from \((?<x0>-?\d+), (?<y0>-?\d+)\) to \((?<x1>-?\d+), (?<y1>-?\d+)\)")]
    private static partial Regex Stood();
}
