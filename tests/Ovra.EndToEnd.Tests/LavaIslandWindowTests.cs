using System.Globalization;
using System.Text.RegularExpressions;

namespace Ovra.EndToEnd.Tests;

[Collection(WindowCollection.NAME)]
public sealed partial class LavaIslandWindowTests(VirtualDisplay display)
{
    [WindowFact]
    public void A_Lava_island_shows_a_molten_sea_and_the_spirits_over_its_stones()
    {
        using var run = new ScriptedRun(display, "lava");
        string before = run.File("before.png"), lava = run.File("lava.png");
        var log = run.Play(true,
            "--wait-playing",
            "--capture-at", before + "@+30",
            "--press", "F1@+5",
            "--type", "GenerateIslandIn Lava 7\\n@+5",
            "--press", "F1@+5",
            "--hold", "R:18@+200",
            "--capture-at", lava + "@+60");
        var text = string.Join("\n", log);

        var made = log.Select(l => GeneratedLine().Match(l)).FirstOrDefault(m => m.Success);
        Assert.True(made != null, "the console made no Lava island\n" + text);
        int spirits = int.Parse(made!.Groups["spirits"].Value, CultureInfo.InvariantCulture);
        Assert.True(spirits > 0 && made.Groups["shown"].Value == made.Groups["spirits"].Value, made.Value);

        // The open sea beside the island: blue on the first island, the glow of molten rock on the Lava one.
        var sea = PngImage.Load(before).Mean(0.8, 0.35, 0.86, 0.45);
        var molten = PngImage.Load(lava).Mean(0.8, 0.35, 0.86, 0.45);
        Assert.True(sea.B > sea.R + 40, $"the first island's sea is not blue: {sea}");
        Assert.True(molten.R > molten.B + 15 && molten.R > molten.G, $"the Lava sea is not molten: {molten}");

        // The spirits' pale wisps are the only cool colour on a Lava island.
        Assert.True(Wisps(PngImage.Load(lava)) > 10, "no spirit shows over the island");
        Assert.DoesNotContain(log, l => l.StartsWith("Error", StringComparison.Ordinal));
    }

    private static int Wisps(PngImage image)
    {
        var count = 0;
        for (var y = (int)(0.15 * image.Height); y < (int)(0.85 * image.Height); y++)
        {
            for (var x = (int)(0.1 * image.Width); x < (int)(0.9 * image.Width); x++)
            {
                var p = image.Pixel(x, y);
                if (p.G > p.R + 35 && p.B > p.R + 30)
                {
                    count++;
                }
            }
        }

        return count;
    }

    [GeneratedRegex(@"Developer console: Generated \w+ in Lava with (?<spirits>\d+) spirits, (?<shown>\d+) shown\.")]
    private static partial Regex GeneratedLine();
}
