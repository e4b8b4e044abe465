using System.Globalization;
using System.Text.RegularExpressions;

namespace Ovra.EndToEnd.Tests;

/// <summary>
/// A house stays readable against the island it stands on in every biome, at noon and at night: the mean colour of
/// its middle differs from the ground around it by at least <see cref="MIN_CONTRAST"/> in CIE L*a*b* (a difference of
/// about 10 is told at a glance; the houses measure 40 to 70 at noon and 14 to 19 at night).
/// </summary>
[Collection(WindowCollection.NAME)]
public sealed partial class BiomeContrastWindowTests(VirtualDisplay display)
{
    private const double MIN_CONTRAST = 10;
    private const string NOON = "0.3";
    private const string NIGHT = "0.83";

    [WindowFact]
    public void A_house_stands_out_from_the_island_in_every_biome_at_noon_and_at_night()
    {
        using var run = new ScriptedRun(display, "contrast");
        string[] biomes = ["Temperate", "Tundra", "Tropical", "Lava"];
        var steps = new List<string> { "--wait-playing" };
        foreach (string biome in biomes)
        {
            // The house is raised once the island is there; at night the same house is read again.
            steps.AddRange(["--island", $"{biome}:{NOON}@+1", "--stand", "Cottage@+1", "--capture-at", run.File($"{biome}-noon.png") + "@+5"]);
            steps.AddRange(["--island", $"{biome}:{NIGHT}@+1", "--capture-at", run.File($"{biome}-night.png") + "@+5"]);
        }

        var log = run.Play(false, [.. steps]);
        Assert.DoesNotContain(log, l => l.StartsWith("Error", StringComparison.Ordinal));
        var houses = log.Select(l => Stood().Match(l)).Where(m => m.Success).Select(Box).ToList();
        Assert.Equal(biomes.Length, houses.Count);

        var readings = new List<(string Name, double Contrast)>();
        for (int i = 0; i < biomes.Length; i++)
        {
            foreach (string time in new[] { "noon", "night" })
            {
                readings.Add(($"{biomes[i]} at {time}", Contrast(PngImage.Load(run.File($"{biomes[i]}-{time}.png")), houses[i])));
            }
        }

        Assert.True(readings.All(r => r.Contrast >= MIN_CONTRAST), string.Join("; ", readings.Select(r => $"{r.Name}: {r.Contrast:0}")));
    }

    /// <summary>The house's middle against the ground on its left, right and below, beyond a gap of half its width.</summary>
    private static double Contrast(PngImage image, (int X0, int Y0, int X1, int Y1) box)
    {
        // The log gives screen pixels from the bottom; the image's rows run from the top.
        var house = (Left: box.X0, Top: image.Height - box.Y1, Right: box.X1, Bottom: image.Height - box.Y0);
        int w = house.Right - house.Left, h = house.Bottom - house.Top;
        var middle = Mean(image, house.Left + (w / 4), house.Top + (3 * h / 10), house.Right - (w / 4), house.Top + (8 * h / 10));
        var left = Mean(image, house.Left - (3 * w / 2), house.Top + (h / 2), house.Left - (w / 2), house.Bottom);
        var right = Mean(image, house.Right + (w / 2), house.Top + (h / 2), house.Right + (3 * w / 2), house.Bottom);
        var below = Mean(image, house.Left, house.Bottom + (h / 4), house.Right, house.Bottom + (3 * h / 4));
        var ground = ((left.R + right.R + below.R) / 3, (left.G + right.G + below.G) / 3, (left.B + right.B + below.B) / 3);
        var a = Lab(middle);
        var b = Lab(ground);
        return Math.Sqrt(Math.Pow(a.L - b.L, 2) + Math.Pow(a.A - b.A, 2) + Math.Pow(a.B - b.B, 2));
    }

    /// <summary>CIE L*a*b* (D65) of an sRGB colour, so a difference reads as the eye sees it in the dark as in the light.</summary>
    private static (double L, double A, double B) Lab((double R, double G, double B) c)
    {
        static double Linear(double v) => (v /= 255) <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        static double F(double t) => t > 216.0 / 24389 ? Math.Cbrt(t) : ((24389.0 / 27 * t) + 16) / 116;
        double r = Linear(c.R), g = Linear(c.G), b = Linear(c.B);
        double x = F(((0.4124 * r) + (0.3576 * g) + (0.1805 * b)) / 0.95047);
        double y = F((0.2126 * r) + (0.7152 * g) + (0.0722 * b));
        double z = F(((0.0193 * r) + (0.1192 * g) + (0.9505 * b)) / 1.08883);
        return ((116 * y) - 16, 500 * (x - y), 200 * (y - z));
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
