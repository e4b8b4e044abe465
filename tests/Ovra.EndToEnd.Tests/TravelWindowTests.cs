/*
 * Plays one scripted game from its first island to the next, then judges the journey by the log
 * and by three captured frames. The log comes first, so a journey that never happened fails with
 * the log's text before a picture is loaded.
 */
using System.Text.RegularExpressions;

namespace Ovra.EndToEnd.Tests;

/// <summary>A scripted run reaches the island's target, travels through the windows between islands and plays the next island.</summary>
[Collection(WindowCollection.NAME)]
public sealed partial class TravelWindowTests : IDisposable
{
    // The candidate buttons' face colour in the next-island window.
    private static readonly (int R, int G, int B) CandidateColour = (242, 232, 204);

    private readonly ScriptedRun _run;

    public TravelWindowTests(VirtualDisplay display) => _run = new ScriptedRun(display, "travel");

    [WindowFact]
    public void Reaching_the_target_and_confirming_the_ring_travels_to_a_new_island_that_is_drawn()
    {
        var before = _run.File("before.png");
        var offer = _run.File("offer.png");
        var after = _run.File("after.png");
        // The offer is captured between the two clicks on the same candidate, and the second wait
        // holds the last capture back until the game is being played again.
        var log = _run.Play(false,
            "--wait-playing",
            "--capture-at", before + "@+5",
            "--add-score", "150@+5",
            "--click", "Island Ring Button@+10",
            "--click", "Yes@+5",
            "--click", "Next Island 1@+5",
            "--capture-at", offer + "@+20",
            "--click", "Next Island 1@+5",
            "--wait-playing",
            "--capture-at", after + "@+30");

        var text = string.Join("\n", log);
        Assert.Contains(log, l => l.Contains("travel open: True", StringComparison.Ordinal));
        var travelled = TravelledLine().Match(text);
        Assert.True(travelled.Success, "The game never reached the next island.\n" + text);
        Assert.DoesNotContain(log, l => l.StartsWith("Error", StringComparison.Ordinal));

        var choice = PngImage.Load(offer);
        int faces = 0;
        // Samples every second pixel of every second row in the middle of the frame: at 1280×720
        // that is 144 rows of 384, or 55,296 samples, so each face counted stands for about four
        // pixels.
        for (var y = choice.Height * 30 / 100; y < choice.Height * 70 / 100; y += 2)
        {
            for (var x = choice.Width * 20 / 100; x < choice.Width * 80 / 100; x += 2)
            {
                var (r, g, b) = choice.Pixel(x, y);
                // The three channel differences are summed: 13 off in each gives 39 and counts, 14
                // gives 42 and does not.
                if (Math.Abs(r - CandidateColour.R) + Math.Abs(g - CandidateColour.G) + Math.Abs(b - CandidateColour.B) < 40)
                {
                    faces++;
                }
            }
        }

        Assert.True(faces > 2000, $"Only {faces} pixels of the candidates' colour in the next-island window.\n{text}");

        var first = PngImage.Load(before);
        var last = PngImage.Load(after);
        WorldFrame.AssertShowsTheWorld(last);
        // The first island would also pass as a drawn world, so the last frame must differ from
        // the one taken before the journey.
        var change = PngImage.MeanDifference(first, last, last.Width / 2, last.Height / 2, last.Height / 3);
        Assert.True(change > 10, $"The new island looks like the old one (mean difference {change:0.0}).\n{text}");
    }

    [GeneratedRegex(@"Travelled to island 1: \S+ in \w+, target \d+\.")]
    private static partial Regex TravelledLine();

    public void Dispose() => _run.Dispose();
}
