/*
 * Generates a Lava island through the developer console in a running game, then checks it twice:
 * the console's log line, read by GeneratedLine, must report its spirits as shown, and the sea's
 * colour must turn from blue to a red glow between two captures.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Ovra.EndToEnd.Tests;

[Collection(WindowCollection.NAME)]
public sealed partial class LavaIslandWindowTests(VirtualDisplay display)
{
    [WindowFact]
    public void A_Lava_island_shows_a_molten_sea_with_every_spirit_shown()
    {
        using var run = new ScriptedRun(display, "lava");
        string before = run.File("before.png"), lava = run.File("lava.png");
        // The second F1 closes the console before the last capture, which waits longer to let the
        // new island appear.
        var log = run.Play(true,
            "--wait-playing",
            "--capture-at", before + "@+30",
            "--press", "F1@+5",
            "--type", "GenerateIslandIn Lava 7\\n@+5",
            "--press", "F1@+5",
            "--capture-at", lava + "@+240");
        var text = string.Join("\n", log);

        var made = log.Select(l => GeneratedLine().Match(l)).FirstOrDefault(m => m.Success);
        Assert.True(made != null, "the console made no Lava island\n" + text);
        int spirits = int.Parse(made!.Groups["spirits"].Value, CultureInfo.InvariantCulture);
        // The count must be above zero because 0 of 0 shown would also be equal.
        Assert.True(spirits > 0 && made.Groups["shown"].Value == made.Groups["spirits"].Value, made.Value);

        // The open sea far beyond the island, at the top left of the start view (the island fills its middle): blue on
        // the first island, the glow of molten rock on the Lava one.
        var sea = PngImage.Load(before).Mean(0.0, 0.0, 0.25, 0.05);
        var molten = PngImage.Load(lava).Mean(0.0, 0.0, 0.25, 0.05);
        Assert.True(sea.B > sea.R + 40, $"the first island's sea is not blue: {sea}");
        Assert.True(molten.R > molten.B + 15 && molten.R > molten.G, $"the Lava sea is not molten: {molten}");

        Assert.DoesNotContain(log, l => l.StartsWith("Error", StringComparison.Ordinal));
    }

    /// <summary>
    /// "with 5 spirits, 4 shown" still matches, so a shortfall fails on the counts and the message
    /// quotes the line.
    /// </summary>
    [GeneratedRegex(@"Developer console: Generated \w+ in Lava with (?<spirits>\d+) spirits, (?<shown>\d+) shown\.")]
    private static partial Regex GeneratedLine();
}
